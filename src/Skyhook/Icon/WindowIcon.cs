using Raylib_cs;

namespace Skyhook.Icon;

/// <summary>Gives the open window the game's icon, in the sizes a desktop picks from (task bar, title bar, switcher).</summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] WindowSizes = [16, 32, 48, 64, 128, 256];

    public static void Apply()
    {
        // A macOS window has no icon of its own: the Dock shows the app bundle's.
        if (OperatingSystem.IsMacOS())
            return;
        var images = stackalloc Image[WindowSizes.Length];
        for (int i = 0; i < WindowSizes.Length; i++)
            images[i] = ToRaylib(GameIcon.Draw(WindowSizes[i]));
        try
        {
            Raylib.SetWindowIcons(images, WindowSizes.Length);
        }
        finally
        {
            // The window library keeps its own copy.
            for (int i = 0; i < WindowSizes.Length; i++)
                Raylib.UnloadImage(images[i]);
        }
    }

    // raylib frees image data with free(), so it is allocated with its own allocator.
    private static Image ToRaylib(IconImage icon)
    {
        byte* data = (byte*)Raylib.MemAlloc((uint)icon.Pixels.Length);
        icon.Pixels.CopyTo(new Span<byte>(data, icon.Pixels.Length));
        return new Image
        {
            Data = data,
            Width = icon.Size,
            Height = icon.Size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
