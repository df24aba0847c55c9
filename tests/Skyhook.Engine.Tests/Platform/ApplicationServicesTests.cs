/*
 * Exercises the application services of a Runtime: opening web addresses, quality levels, the
 * frame rate target and quitting. Every test goes through _rt.Application, whose launcher the
 * constructor replaces with a recording one, so an accepted address ends up in a list instead of a
 * browser. xUnit builds a new instance of the class for each test case, which gives each one an
 * empty log and an empty list.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Tests.Platform;

public class ApplicationServicesTests
{
    private readonly Runtime _rt = new();
    private readonly RecordingLauncher _launcher = new();

    public ApplicationServicesTests() => _rt.Application.UrlLauncher = _launcher;

    [Theory]
    [InlineData("https://example.org/rate?app=skyhook&x=1", "https://example.org/rate?app=skyhook&x=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  https://example.org/a b  ", "https://example.org/a%20b")]
    public void OpensHttpAndHttpsAddressesAsOneArgument(string address, string opened)
    {
        Assert.True(_rt.Application.OpenUrl(address));
        // Comparing the whole list also proves a single launch. The launcher receives a parsed
        // Uri, so the bare host gains its closing slash, outer blanks are gone and the inner space
        // becomes %20.
        Assert.Equal([opened], _launcher.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.org")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("--help")]
    [InlineData("https://")]
    public void AnyOtherAddressIsOnlyLogged(string? address)
    {
        Assert.False(_rt.Application.OpenUrl(address));
        Assert.Empty(_launcher.Opened);
        // A refusal leaves exactly one entry, and creating the Runtime must leave none, or the
        // count would be off.
        Assert.Single(_rt.Log.Entries);
    }

    [Fact]
    public void ALauncherFailureIsLoggedNotThrown()
    {
        // Makes Open throw. OpenUrl has to turn that into a false result and one error entry.
        _launcher.Fail = true;
        Assert.False(_rt.Application.OpenUrl("https://example.org"));
        Assert.Contains("Could not open", Assert.Single(_rt.Log.Errors).Text);
    }

    [Fact]
    public void QualityLevelsClampAndAnnounceChanges()
    {
        var app = _rt.Application;
        var changes = new List<int>();
        app.QualityChanged += changes.Add;

        Assert.Equal(["Low", "Medium", "High"], app.QualityNames);
        Assert.Equal(3, app.QualityLevelCount);
        Assert.Equal("High", app.QualityName);

        // From High, index 2: 0 is announced, the second 0 changes nothing, -4 clamps to 0 and
        // stays silent, and 9 clamps to 2 and is announced. That gives the changes 0, 2.
        app.SetQualityLevel(0);
        app.SetQualityLevel(0);
        app.SetQualityLevel(-4);
        app.SetQualityLevel(9);

        Assert.Equal(2, app.QualityLevel);
        Assert.Equal([0, 2], changes);
    }

    [Fact]
    public void DesktopDefaultsAndQuit()
    {
        var app = _rt.Application;
        Assert.False(app.IsMobilePlatform);
        Assert.Equal(60, app.TargetFrameRate);
        app.TargetFrameRate = 30;
        app.KeepScreenAwake = true;
        Assert.Equal(30, app.TargetFrameRate);

        app.Quit();
        Assert.True(_rt.QuitRequested);
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<string> Opened { get; } = new();
        public bool Fail { get; set; }

        public void Open(Uri address)
        {
            if (Fail)
                throw new InvalidOperationException("xdg-open is not installed");
            Opened.Add(address.AbsoluteUri);
        }
    }
}
