/*
 * Drives the main menu through its manager's methods and checks the stored values, the visible
 * objects, the opened addresses and the log. Menu builds the scene around a fresh runtime and runs
 * one frame, after which the manager is ready for calls. Tests read stored values through Store,
 * and opened addresses from a list that Launcher fills in place of a browser.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;
using Skyhook.Engine.UI;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.GameFlow;

[Collection(SharedStateCollection.Name)]
public class MainMenuManagerTests
{
    private sealed class Menu
    {
        public readonly Runtime Runtime = GameStatics.FreshRuntime();
        public readonly MainMenuManager Manager;
        public readonly Label Coins;
        public readonly SceneObject Home, Settings, Highlight0, Highlight1;
        public readonly List<string> Opened = new();

        /// <summary>
        /// The order matters. The caller's values go into the store first, so that the manager
        /// meets them when it starts, and the manager's fields are filled before the first frame,
        /// because its first display of panels, coins and highlights needs them.
        /// </summary>
        public Menu(Action<Runtime>? before = null)
        {
            before?.Invoke(Runtime);
            Runtime.Application.UrlLauncher = new Launcher(Opened);
            AudioRigForTests.Build(Runtime);
            Manager = Runtime.CreateObject("Menu").AddComponent<MainMenuManager>();
            Coins = Runtime.CreateObject("Coins").AddComponent<Label>();
            Home = Runtime.CreateObject("Home");
            Settings = Runtime.CreateObject("Settings");
            Highlight0 = Runtime.CreateObject("Buttons chosen");
            Highlight1 = Runtime.CreateObject("Wheel chosen");
            Manager._panels = [Home, Settings];
            Manager._coisnTexts = [Coins];
            Manager._selectedControlHighlighter = [Highlight0, Highlight1];
            Runtime.RunFrames(1);
        }

        /// <summary>
        /// The view holds only the runtime, so each read gets the value stored at that moment.
        /// </summary>
        public KeyValueStoreView Store => new(Runtime);
    }

    private readonly record struct KeyValueStoreView(Runtime Runtime)
    {
        public int Int(string key) => Runtime.Store.GetInt(key);
        public bool Has(string key) => Runtime.Store.HasKey(key);
    }

    private sealed class Launcher(List<string> opened) : IUrlLauncher
    {
        /// <summary>
        /// AbsoluteUri is the normalised form: a bare host would gain a trailing slash, so the test
        /// uses an address with a path, which comes back unchanged.
        /// </summary>
        public void Open(Uri address) => opened.Add(address.AbsoluteUri);
    }

    // What the store holds before the first frame of the menu, and the coins it then shows and keeps.
    public static TheoryData<string, Action<Runtime>, int> CoinCases => new()
    {
        { "first start", _ => { }, 5000 },
        { "a later visit", r => { r.Store.SetInt("FirstEntry", 1); r.Store.SetInt("Coins", 123); }, 123 },
        { "coins but no first entry", r => r.Store.SetInt("Coins", 80), 5000 },
    };

    /// <summary>
    /// The FirstEntry key decides, not the coins: 80 coins without it become 5000, while 123 coins
    /// with it stay 123.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoinCases))]
    public void TheStartingCoinsAreGrantedOnceAndShown(string what, Action<Runtime> stored, int coins)
    {
        var menu = new Menu(stored);
        // Assert.True is used because it takes a message, so a failure names the case.
        Assert.True(coins == menu.Store.Int("Coins"), what);
        Assert.True(menu.Store.Has("FirstEntry"));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Coins.Text);
        Assert.True(menu.Home.ActiveSelf);
        Assert.False(menu.Settings.ActiveSelf);

        menu.Manager.CoinsUpdation(); // a second update grants nothing more
        Assert.Equal(coins, menu.Store.Int("Coins"));
    }

    [Fact]
    public void ChoosingAControlTypeHighlightsItAndStoresIt()
    {
        var menu = new Menu();
        // With nothing stored, control type 0 is the one highlighted.
        Assert.True(menu.Highlight0.ActiveSelf);

        menu.Manager.ControlsType(1);
        Assert.False(menu.Highlight0.ActiveSelf);
        Assert.True(menu.Highlight1.ActiveSelf);
        Assert.Equal(1, menu.Store.Int("Controls"));

        // There are two highlighters, so 5 is out of range: the call must neither throw nor change
        // the highlight or the stored 1.
        menu.Manager.ControlsType(5);
        Assert.True(menu.Highlight1.ActiveSelf);
        Assert.Equal(1, menu.Store.Int("Controls"));
    }

    [Fact]
    public void PanelsShowOneAtATimeAndBackReturnsHome()
    {
        var menu = new Menu();
        menu.Manager.PanelsManager(menu.Settings);
        Assert.False(menu.Home.ActiveSelf);
        Assert.True(menu.Settings.ActiveSelf);

        menu.Manager.PanelsManager(null); // a panel that is not built yet changes nothing
        Assert.True(menu.Settings.ActiveSelf);

        menu.Manager.Back();
        Assert.True(menu.Home.ActiveSelf);
        Assert.False(menu.Settings.ActiveSelf);
    }

    [Fact]
    public void EachLinkOpensOnlyItsOwnHttpAddress()
    {
        var menu = new Menu();
        menu.Manager.MoreAppsAddress = "https://apps.example/skyhook";
        menu.Manager.PrivacyPolicyAddress = "file:///etc/passwd";
        menu.Manager.RateUsAddress = "";

        menu.Manager.MoreApps();
        menu.Manager.PrivacyPolicy();
        menu.Manager.RateUs();

        // The list holds just the web address: the file address and the empty one never reach the
        // launcher, and each leaves its own log line instead.
        Assert.Equal(new[] { "https://apps.example/skyhook" }, menu.Opened);
        Assert.Contains(menu.Runtime.Log.Entries, e => e.Text.Contains("only http and https", StringComparison.Ordinal));
        Assert.Contains(menu.Runtime.Log.Entries, e => e.Text.Contains("No web address", StringComparison.Ordinal));
    }
}
