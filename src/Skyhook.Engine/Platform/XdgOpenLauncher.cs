using System.Diagnostics;

namespace Skyhook.Engine.Platform;

/// <summary>
/// Opens addresses with xdg-open. No shell is involved: the address is passed as one argument,
/// so nothing in it can change what runs.
/// </summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start)
            ?? throw new InvalidOperationException("xdg-open did not start.");
    }
}
