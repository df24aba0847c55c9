/*
 * Borrows the parent terminal's console before Console.Out is first read, then runs the game.
 */
namespace Skyhook;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return GameApp.Run(args, Console.Out, Console.Error);
    }
}
