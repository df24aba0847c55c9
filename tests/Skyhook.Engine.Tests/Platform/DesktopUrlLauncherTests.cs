/*
 * Checks how an address reaches the desktop's opener program: which program each platform uses,
 * how it is found on a search path, and what arrives as its arguments. The launch tests go through
 * Runtime.Application.OpenUrl with a DesktopUrlLauncher given its own search path, so the opener
 * installed on the machine plays no part. Temporary folders hold the programs to be found, and
 * failures are read back from the runtime's log.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Engine.Tests.Storage;

namespace Skyhook.Engine.Tests.Platform;

public class DesktopUrlLauncherTests
{
    [Theory]
    [InlineData(DesktopPlatform.Linux, "xdg-open")]
    [InlineData(DesktopPlatform.MacOS, "open")]
    [InlineData(DesktopPlatform.Windows, "explorer.exe")]
    public void EachPlatformUsesItsOwnOpener(DesktopPlatform platform, string program) =>
        Assert.Equal(program, DesktopUrlLauncher.Opener(platform).Program);

    /// <summary>
    /// Uri escaping turns spaces, double quotes and backticks into %20, %22 and %60 but leaves $,
    /// &amp;, ;, parentheses and single quotes as they are. Those characters still mean something
    /// to a shell, so the expected text shows that they came through unread.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a?b=1&c=$(touch x);d", "https://example.org/a?b=1&c=$(touch%20x);d")]
    [InlineData("https://example.org/\"quoted\" 'single' `tick`", "https://example.org/%22quoted%22%20'single'%20%60tick%60")]
    [InlineData("http://example.org/--help", "http://example.org/--help")]
    public void TheOpenerGetsTheAddressAsOneArgumentAndNoShellReadsIt(string address, string received)
    {
        if (OperatingSystem.IsWindows())
            return; // the stand-in opener is a shell script
        using var folder = new TempFolder();
        string argsFile = folder.File("args");
        // A stand-in xdg-open that writes each argument it got on a line of its own.
        File.WriteAllText(folder.File("xdg-open"), $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{argsFile}.tmp'\nmv '{argsFile}.tmp' '{argsFile}'\n");
        // Without the execute bit the search would pass over the script and OpenUrl would fail.
        File.SetUnixFileMode(folder.File("xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var rt = new Runtime();
        // The relative entry comes first and has to be skipped for the search to reach the
        // temporary folder.
        rt.Application.UrlLauncher = new DesktopUrlLauncher(DesktopPlatform.Linux, searchPath: "relative:" + folder.Path);

        Assert.True(rt.Application.OpenUrl(address));

        // OpenUrl does not wait for the opener to finish, so the test polls for up to ten seconds.
        // The script writes to a .tmp name and then renames it, so once the file exists its
        // content is complete.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(argsFile) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.Equal([received], File.ReadAllLines(argsFile));
        Assert.Empty(rt.Log.Entries);
        Assert.False(File.Exists(Path.Combine(folder.Path, "x")));
    }

    [Fact]
    public void AMissingOpenerIsOneLogLineThatSaysWhatToInstall()
    {
        using var folder = new TempFolder();
        var rt = new Runtime();
        // The search path is one empty folder, so the opener is missing here even on machines that
        // have it installed.
        rt.Application.UrlLauncher = new DesktopUrlLauncher(DesktopPlatform.Linux, searchPath: folder.Path);

        Assert.False(rt.Application.OpenUrl("https://example.org/rate"));

        var line = Assert.Single(rt.Log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("\"https://example.org/rate\"", line.Text);
        Assert.Contains("xdg-open is not installed (it comes with the xdg-utils package)", line.Text);
        Assert.DoesNotContain('\n', line.Text);
    }

    [Fact]
    public void OnlyExecutableFilesInAbsoluteFoldersCountAsTheOpener()
    {
        // Unix file modes cannot be set on Windows, and the search path below is joined with
        // colons.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("dir"));
        Directory.CreateDirectory(folder.File("dir/xdg-open"));         // a folder of that name
        Directory.CreateDirectory(folder.File("plain"));
        File.WriteAllText(folder.File("plain/xdg-open"), "not executable");
        Directory.CreateDirectory(folder.File("real"));
        File.WriteAllText(folder.File("real/xdg-open"), "#!/bin/sh\n");
        File.SetUnixFileMode(folder.File("real/xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // The usable program stands last, so the empty entry, the dot, the folder named xdg-open
        // and the file without an execute bit must each be rejected before it is found.
        string path = string.Join(':', "", ".", folder.File("dir"), folder.File("plain"), folder.File("real"));
        Assert.Equal(folder.File("real/xdg-open"), DesktopUrlLauncher.FindProgram("xdg-open", path, DesktopPlatform.Linux));
        // A file that cannot be executed is not used as a fallback either, and a null search path
        // gives null instead of throwing.
        Assert.Null(DesktopUrlLauncher.FindProgram("xdg-open", folder.File("plain"), DesktopPlatform.Linux));
        Assert.Null(DesktopUrlLauncher.FindProgram("xdg-open", null, DesktopPlatform.Linux));
    }
}
