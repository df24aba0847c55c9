using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.UI;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// The main menu: shows one panel at a time (the home panel first), the coin balance (granting
/// the starting coins at the first visit), the sound and music sliders and the choice between
/// the gameplay scene's two control sets, and opens the three web pages. Escape or the pad's B
/// goes back to the home panel.
/// </summary>
public class MainMenuManager : Component
{
    public const string GameplayScene = "Gameplay";

    public SceneObject[] _panels = [];                      // menu panels; element 0 is the start panel
    public Label[] _coisnTexts = [];                        // every coin display of the menu
    public SceneObject?[] _selectedControlHighlighter = []; // highlight of control type 0 and of control type 1
    public Slider? Sound;
    public Slider? music;
    public SceneObject? LoadingPanel;                       // shown while the gameplay scene loads; optional

    // Deployment settings: the web pages of the three link buttons. Only http and https addresses
    // open; an empty one (the rate button's, for now) opens nothing and the log says so.
    public string MoreAppsAddress = "";
    public string PrivacyPolicyAddress = "";
    public string RateUsAddress = "";

    public int LevelCount; // levels of the gameplay scene, for checking the stored level; 0 = not known
    public int CarCount;   // playable cars, for checking the stored car; 0 = not known

    public static MainMenuManager? instance { get; private set; }

    /// <summary>The panel shown now.</summary>
    public SceneObject? CurrentPanel { get; private set; }

    [NonSerialized] private EventSystem? _events;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        StoredStateCheck.Repair(Runtime.Store, Log, LevelCount, CarCount);
        if (AudioManager.instance is { } audio)
        {
            AudioManager.Stop(audio.musicSource2);
            AudioManager.PlayLoop(audio.musicSource);
            AudioManager.Stop(audio.failAudio);
            AudioManager.Stop(audio.winAudio);
        }
        InitializationOfFunctions();
        Sound?.SetValueWithoutNotify(Runtime.Store.GetFloat(StoredKeys.Sound, 1f));
        music?.SetValueWithoutNotify(Runtime.Store.GetFloat(StoredKeys.Music, 1f));
        _events = Runtime.Ui.CurrentEventSystem;
        if (_events is not null)
            _events.Cancelled += Back;
    }

    protected override void OnDestroy()
    {
        if (_events is not null)
            _events.Cancelled -= Back;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void InitializationOfFunctions()
    {
        if (_panels.Length > 0)
            PanelsManager(_panels[0]);
        ControlsType(Runtime.Store.GetInt(StoredKeys.Controls));
        CoinsUpdation();
    }

    /// <summary>Shows <paramref name="panel"/> and hides the others; a panel that is not there changes nothing.</summary>
    public void PanelsManager(SceneObject? panel)
    {
        if (!panel.Exists())
            return;
        PlayPanelSound();
        foreach (var p in _panels)
            if (p.Exists())
                p.SetActive(false);
        panel.SetActive(true);
        CurrentPanel = panel;
        ScreenFocus.Show(Runtime, panel);
    }

    public void ControlsType(int controlType)
    {
        PlayButtonSound();
        if (controlType is not (0 or 1))
            return;
        SetHighlighter(0, controlType == 0);
        SetHighlighter(1, controlType == 1);
        Runtime.Store.SetInt(StoredKeys.Controls, controlType);
    }

    /// <summary>Grants the starting coins at the first visit, then shows the balance everywhere.</summary>
    public void CoinsUpdation()
    {
        var store = Runtime.Store;
        if (!store.HasKey(StoredKeys.FirstEntry))
        {
            store.SetInt(StoredKeys.FirstEntry, 1);
            store.SetInt(StoredKeys.Coins, StoredKeys.StartingCoins);
        }
        string coins = Text.Number(store.GetInt(StoredKeys.Coins));
        foreach (var text in _coisnTexts)
            if (text.Exists())
                text.Text = coins;
    }

    public void SetSound(Slider slider)
    {
        AudioManager.instance?.TurnSoundOn(slider.Value);
        Sound?.SetValueWithoutNotify(slider.Value);
    }

    public void SetMusic(Slider slider)
    {
        AudioManager.instance?.TurnMusicOn(slider.Value);
        music?.SetValueWithoutNotify(slider.Value);
    }

    /// <summary>Starts the stored level: the gameplay scene loads in the background behind the loading panel.</summary>
    public void PlayGame()
    {
        PlayButtonSound();
        if (LoadingPanel.Exists())
            LoadingPanel.SetActive(true);
        Runtime.Time.TimeScale = 1f;
        Runtime.LoadSceneAsync(GameplayScene);
    }

    public void QuitGame() => Runtime.Application.Quit();

    public void MoreApps()
    {
        PlayButtonSound();
        Runtime.Application.OpenUrl(MoreAppsAddress);
    }

    public void PrivacyPolicy()
    {
        PlayButtonSound();
        Runtime.Application.OpenUrl(PrivacyPolicyAddress);
    }

    public void RateUs()
    {
        PlayButtonSound();
        Runtime.Application.OpenUrl(RateUsAddress);
    }

    /// <summary>Escape or B: back to the start panel from any other.</summary>
    public void Back()
    {
        if (_panels.Length > 0 && CurrentPanel != _panels[0] && (LoadingPanel is null || !LoadingPanel.ActiveSelf))
            PanelsManager(_panels[0]);
    }

    private void SetHighlighter(int index, bool on)
    {
        if (index < _selectedControlHighlighter.Length && _selectedControlHighlighter[index].Exists())
            _selectedControlHighlighter[index]!.SetActive(on);
    }

    private static void PlayPanelSound() => AudioManager.Play(AudioManager.instance?.Panelopen);

    private static void PlayButtonSound() => AudioManager.Play(AudioManager.instance?.buttonAudio);
}
