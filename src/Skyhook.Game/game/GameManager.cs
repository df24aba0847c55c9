using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// The gameplay scene's manager. At start it activates the current level, puts the selected car
/// at the level's spawn point, hands it to the player controller, plays the intro and shows the
/// chosen control set. During play it owns the pause, fail, complete and loading screens and
/// their actions (resume, restart, home, next, skip, double coins, the volume sliders), pays the
/// reward, and keeps the run's clock: the fixed step the run began at and how it ended.
/// </summary>
public class GameManager : Component
{
    public const string GameplayScene = "Gameplay";
    public const string MainMenuScene = "MainMenu";

    // ---- UI Data ----
    public SceneObject? _completeUI;
    public SceneObject? _failUI;
    public SceneObject? _pauseUI;
    public SceneObject? _loadingUI;

    // ---- Player Data ----
    public PlayerController? _playerController;
    public CarController[] _cars = [];   // all playable cars, indexed like the shop's ("SelectedCar")
    public SceneNode? _spawnPoint;       // set at start: the first child of the active level object

    // ---- Levels Data ----
    public SceneObject[] _levels = [];   // one object per level, indexed by "CurrentLevel"

    // ---- Controls ----
    public SceneObject[] _controlsType = []; // the two control sets, indexed by "Controls"

    public SceneObject[] nitroComponents = []; // shown while boost is on; element 0 is also hidden by the win
    public cutSceneManager? cutSceneManager;
    public CarController? controler;     // set at start: the car being driven
    public Slider? Sound;
    public Slider? music;
    public Label? CoinAdd;
    public Label[] allRewardText = [];
    public int rewardAmount;             // reward shown and paid; its scene value is the base of each reward
    public Button? _2xButton;
    public int rewarded1;                // the random part of the last reward

    // What the last level's screens leave out: there is no level after it to go to.
    public SceneObject? NextButton;
    public SceneObject? SkipButton;
    public SceneObject? LastLevelBanner; // shown on the complete screen of the last level

    /// <summary>The seed the runtime's random numbers restart from as a run begins, so a replay draws the same ones.</summary>
    public const int DefaultRunSeed = 20240611;

    /// <summary>The seed of this run (a replay sets the recorded one before the scene's first frame).</summary>
    public int RunSeed = DefaultRunSeed;

    /// <summary>False while a replay plays: a pause would stop the recorded frames' time and the run would drift.</summary>
    public bool PauseAllowed = true;

    /// <summary>Lowest and highest (exclusive) random part of a reward.</summary>
    public const int RewardMin = 70, RewardMax = 150;

    public static GameManager? instance { get; private set; }

    /// <summary>The fixed step (see <see cref="Engine.Core.Time.FixedStepCount"/>) that is the run's first; set at start.</summary>
    public long RunStartStep { get; private set; } = -1;

    /// <summary>How the run ended (the first win or fail trigger), and at which step of the run.</summary>
    public RunOutcome Outcome { get; private set; }

    public int EndStep { get; private set; } = -1;

    public Vector3 EndPosition { get; private set; }

    public Quaternion EndRotation { get; private set; } = Quaternion.Identity;

    public bool IsPaused { get; private set; }

    /// <summary>A scene load was asked for; the scene is on its way out.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The level index the scene started with (after any repair of the stored one).</summary>
    public int LevelIndex { get; private set; } = -1;

    public int CarIndex { get; private set; } = -1;

    /// <summary>The run reached its end; the outcome and the car are passed.</summary>
    public event Action<RunOutcome, SceneObject>? RunEnded;

    [NonSerialized] private InitializePlayer? _driver;

    protected override void Awake()
    {
        if (instance is { } other && other.Exists() && other.Runtime == Runtime && !ReferenceEquals(other, this))
            return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Start()
    {
        if (AudioManager.instance is { } audio)
        {
            AudioManager.PlayLoop(audio.musicSource2);
            AudioManager.Stop(audio.musicSource);
            AudioManager.Stop(audio.failAudio);
            AudioManager.Stop(audio.winAudio);
        }
        InitializingData();
        Sound?.SetValueWithoutNotify(Runtime.Store.GetFloat(StoredKeys.Sound, 1f));
        music?.SetValueWithoutNotify(Runtime.Store.GetFloat(StoredKeys.Music, 1f));
        UpdateCoin();
    }

    /// <summary>
    /// Drives the run with <paramref name="driver"/> (a replay, a scripted pilot) instead of the
    /// player's input: it is bound to the car with the player's other components. Call it before
    /// the scene's first frame.
    /// </summary>
    public void UseDriver(InitializePlayer driver) => _driver = driver;

    public void InitializingData()
    {
        var store = Runtime.Store;
        StoredStateCheck.Repair(store, Log, _levels.Length, _cars.Length);
        // The run is counted from the first physics step the car takes, with fresh random numbers.
        RunStartStep = Time.InFixedPhase ? Time.FixedStepCount : Time.FixedStepCount + 1;
        Runtime.Random.Reseed(RunSeed);

        LevelIndex = store.GetInt(StoredKeys.CurrentLevel);
        CarIndex = store.GetInt(StoredKeys.SelectedCar);
        if ((uint)LevelIndex >= (uint)_levels.Length || (uint)CarIndex >= (uint)_cars.Length || !_playerController.Exists())
        {
            Log.Error($"[{Name}] GameManager cannot start level {LevelIndex} with car {CarIndex}: the scene has {_levels.Length} levels, {_cars.Length} cars{(_playerController.Exists() ? "" : " and no player controller")}.");
            return;
        }
        var level = _levels[LevelIndex];
        level.SetActive(true);
        _spawnPoint = level.Node.ChildCount > 0 ? level.Node.GetChild(0) : level.Node;
        var car = _cars[CarIndex];
        _playerController.TargetVehicle = car;
        car.Node.SetPositionAndRotation(_spawnPoint.Position, _spawnPoint.Rotation);
        controler = car;
        cutSceneManager?.enableCutScene(car.Object, true, SceneType.start);
        if (car.GetComponent<RigidBody>() is { } body)
            body.IsKinematic = false;
        InstallDriver();
        _playerController.Object.SetActive(true);
        ControlsType();
        ShowOnlyWhatTheLevelOffers();
    }

    public void UpdateCoin()
    {
        if (CoinAdd.Exists())
            CoinAdd.Text = Text.Number(Runtime.Store.GetInt(StoredKeys.Coins));
    }

    /// <summary>Pays a random reward on top of the base and shows it on the complete screen.</summary>
    public void GetReward() => PayReward(Runtime.Random.Range(RewardMin, RewardMax));

    /// <summary>The reward with its random part given (the draw is separate so it can be chosen in tests).</summary>
    public void PayReward(int randomPart)
    {
        rewarded1 = randomPart;
        rewardAmount += randomPart;
        ShowReward(rewardAmount);
        var store = Runtime.Store;
        store.SetInt(StoredKeys.Coins, store.GetInt(StoredKeys.Coins) + rewardAmount);
        UpdateCoin();
    }

    /// <summary>The complete screen's double button: pays the random part once more, once per win.</summary>
    public void _2Xcoins()
    {
        if (_2xButton.Exists() && !_2xButton.Interactable)
            return;
        var store = Runtime.Store;
        store.SetInt(StoredKeys.Coins, store.GetInt(StoredKeys.Coins) + rewarded1);
        rewarded1 *= 2;
        ShowReward(rewarded1);
        UpdateCoin();
        if (_2xButton.Exists())
            _2xButton.Interactable = false;
    }

    /// <summary>Unlocks the next level when this one is the frontier, then goes on to it.</summary>
    public void SkipLevel()
    {
        var store = Runtime.Store;
        int unlocked = store.GetInt(StoredKeys.UnlockedLevels);
        if (unlocked >= store.GetInt(StoredKeys.CurrentLevel))
            store.SetInt(StoredKeys.UnlockedLevels, Math.Min(unlocked + 1, Math.Max(_levels.Length, 1)));
        Next();
    }

    /// <summary>
    /// Goes on to the next level. After the last level there is none: the index stays on the last
    /// level (its screens offer no next or skip), so it never names a level that does not exist.
    /// </summary>
    public void Next()
    {
        PlayButtonSound();
        var store = Runtime.Store;
        int current = store.GetInt(StoredKeys.CurrentLevel);
        if (store.GetInt(StoredKeys.UnlockedLevels) >= current)
            store.SetInt(StoredKeys.CurrentLevel, _levels.Length > 0 ? Math.Min(current + 1, _levels.Length - 1) : current + 1);
        Leave(GameplayScene);
    }

    public void ControlsType()
    {
        foreach (var set in _controlsType)
            if (set.Exists())
                set.SetActive(false);
        int chosen = Runtime.Store.GetInt(StoredKeys.Controls);
        if ((uint)chosen < (uint)_controlsType.Length && _controlsType[chosen].Exists())
            _controlsType[chosen].SetActive(true);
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

    public void PauseGame()
    {
        if (!PauseAllowed)
            return;
        PlayPanelSound();
        Time.TimeScale = 0f;
        IsPaused = true;
        ShowScreen(_pauseUI);
    }

    public void ResumeGame()
    {
        PlayPanelSound();
        if (_pauseUI.Exists())
            _pauseUI.SetActive(false);
        IsPaused = false;
        Time.TimeScale = 1f;
    }

    public void RestartGame()
    {
        PlayPanelSound();
        Leave(GameplayScene);
    }

    public void Home()
    {
        PlayPanelSound();
        Leave(MainMenuScene);
    }

    /// <summary>Switches the boost effect: the scene's nitro objects and the driven car's flames.</summary>
    public void nitroEffectEnable(bool value)
    {
        foreach (var o in nitroComponents)
            if (o.Exists() && o.ActiveSelf != value)
                o.SetActive(value);
        var vehicle = _playerController.Exists() ? _playerController.TargetVehicle ?? _playerController.Vehicle : null;
        if (vehicle?.nitroParticleEffect is { } flames)
            foreach (var o in flames)
                if (o.Exists() && o.ActiveSelf != value)
                    o.SetActive(value);
    }

    /// <summary>Shows a screen of the scene (fail, complete, pause); the keys then move between its buttons.</summary>
    public void ShowScreen(SceneObject? screen)
    {
        if (screen.Exists())
            screen.SetActive(true);
    }

    /// <summary>The level triggers call this once: the run is over, with this outcome, the car where physics left it.</summary>
    public void EndRun(RunOutcome outcome, SceneObject car)
    {
        if (Outcome != RunOutcome.Unfinished || outcome == RunOutcome.Unfinished)
            return;
        Outcome = outcome;
        EndStep = RunStep;
        EndPosition = car.Node.Position;
        EndRotation = car.Node.Rotation;
        RunEnded?.Invoke(outcome, car);
    }

    /// <summary>Index of the physics step being run, counted from the run's first (0); outside the fixed phase, the last one run.</summary>
    public int RunStep => RunStartStep < 0 ? -1 : (int)(Time.FixedStepCount - RunStartStep);

    protected override void Update()
    {
        if (IsLeaving || !PauseAllowed || (Outcome != RunOutcome.Unfinished && !IsPaused))
            return;
        var input = Runtime.Input;
        bool pauseKey = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.P) || input.GetGamepadButtonDown(GamepadButton.Start);
        if (IsPaused)
        {
            if (pauseKey || input.GetGamepadButtonDown(GamepadButton.B))
                ResumeGame();
        }
        else if (pauseKey && (_failUI is null || !_failUI.ActiveSelf) && (_completeUI is null || !_completeUI.ActiveSelf))
            PauseGame();
    }

    private void Leave(string scene)
    {
        if (IsLeaving)
            return;
        IsLeaving = true;
        ShowScreen(_loadingUI);
        Time.TimeScale = 1f;
        IsPaused = false;
        Runtime.LoadSceneAsync(scene);
        UpdateCoin();
    }

    private void ShowReward(int amount)
    {
        string text = Text.Number(amount);
        foreach (var label in allRewardText)
            if (label.Exists())
                label.Text = text;
    }

    // A replay or a scripted pilot takes the input's place in the player's binding list.
    private void InstallDriver()
    {
        if (_driver is null || !_playerController.Exists())
            return;
        var input = _playerController.GetComponentInChildren<CarControllerInput>(includeInactive: true);
        int at = input is null ? -1 : _playerController.InitializeObjects.IndexOf(input);
        if (at >= 0)
            _playerController.InitializeObjects[at] = _driver;
        else
            _playerController.InitializeObjects.Add(_driver);
        if (input is not null)
            input.Enabled = false;
    }

    private void ShowOnlyWhatTheLevelOffers()
    {
        bool last = LevelIndex >= _levels.Length - 1;
        if (NextButton.Exists())
            NextButton.SetActive(!last);
        if (SkipButton.Exists())
            SkipButton.SetActive(!last);
        if (LastLevelBanner.Exists())
            LastLevelBanner.SetActive(last);
    }

    private static void PlayPanelSound() => AudioManager.Play(AudioManager.instance?.Panelopen);

    private static void PlayButtonSound() => AudioManager.Play(AudioManager.instance?.buttonAudio);

    /// <summary>Forgets the instance so a fresh runtime starts clean (tests).</summary>
    internal static void ForgetInstance() => instance = null;
}
