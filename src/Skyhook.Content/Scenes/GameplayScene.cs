using System.Numerics;
using Skyhook.Content.Levels;
using Skyhook.Content.Levels.Pieces;
using Skyhook.Content.Screens;
using Skyhook.Content.Sounds.Music;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Player;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes;

/// <summary>
/// The gameplay scene: every level of the career (only the current one is switched on), every
/// playable car (only the chosen one wakes), the player rig, the intro cut scene with its fly-by
/// cameras, the HUD and screens, and the game manager that runs the level, with the recorder of
/// the run beside it.
/// </summary>
public static class GameplayScene
{
    public const string Name = GameManager.GameplayScene;

    /// <summary>The scene value of the reward: every win pays this and a random part on top.</summary>
    public const int RewardBase = 50;

    /// <summary>The intro timeline's length, s; the car is held a second longer, then the countdown's "GO!".</summary>
    public const float IntroSeconds = 6f;

    public static void Build(Runtime runtime)
    {
        GameAudioRig.Build(runtime);
        var events = runtime.CreateObject("Event system").AddComponent<EventSystem>();
        events.SendNavigationEvents = false; // the arrows drive; a screen that interrupts play takes them
        if (B.ResourcesSettings?.DefaultGroundDetection is { } registry)
            runtime.Instantiate(registry);
        LevelScenery.Build(runtime);

        var levelsRoot = runtime.CreateObject("Levels");
        var levels = new List<SceneObject>();
        foreach (var course in LevelCatalog.Courses)
        {
            var level = LevelBuilder.Build(runtime, course, levelsRoot.Node).Root;
            level.SetActive(false);
            levels.Add(level);
        }
        var cars = BuildCars(runtime);
        var player = BuildPlayer(runtime);

        var game = runtime.CreateObject("Game manager").AddComponent<GameManager>();
        game.Object.AddComponent<RunRecorder>().Game = game;
        var cutScenes = BuildCutScenes(runtime);
        var canvas = ScreenStyle.Canvas(runtime, "Gameplay canvas");
        var screens = GameplayScreens.Build(runtime, canvas, game);

        game._levels = levels.ToArray();
        game._cars = cars;
        game._playerController = player;
        game._completeUI = screens.Complete;
        game._failUI = screens.Fail;
        game._pauseUI = screens.Pause;
        game._loadingUI = screens.Loading;
        game._controlsType = screens.ControlSets;
        game.nitroComponents = [screens.Boost];
        game.cutSceneManager = cutScenes;
        game.Sound = screens.Sound;
        game.music = screens.Music;
        game.CoinAdd = screens.Coins;
        game.allRewardText = screens.Reward;
        game.rewardAmount = RewardBase;
        game._2xButton = screens.Double;
        game.NextButton = screens.Next;
        game.SkipButton = screens.Skip;
        game.LastLevelBanner = screens.LastLevel;
        cutScenes.Buttons = [screens.Buttons];

        var countdown = canvas.AddComponent<CountdownDisplay>();
        countdown.CutScenes = cutScenes;
        countdown.Number = screens.Countdown;
        canvas.AddComponent<LevelTitleText>().Target = screens.LevelTitle;
    }

    /// <summary>Every playable car, asleep until the player binds to one: tagged as the player's, with the path follower the finish uses.</summary>
    private static CarController[] BuildCars(Runtime runtime)
    {
        var root = runtime.CreateObject("Cars");
        var cars = new List<CarController>();
        foreach (var template in B.GameSettings?.AvailableVehicles ?? [])
        {
            if (template.GetComponent<CarController>() is not { } carTemplate)
                continue;
            var car = runtime.Instantiate(carTemplate, root.Node);
            car.Object.SetActive(false);
            car.Object.Tag = LevelTrigger.PlayerTag;
            var follower = car.Object.AddComponent<PathFollower>();
            follower.Speed = FinishPiece.RideSpeed;
            follower.Enabled = false;
            cars.Add(car);
        }
        return cars.ToArray();
    }

    private static PlayerController? BuildPlayer(Runtime runtime)
    {
        var template = GameSettings.IsMobilePlatform ? B.ResourcesSettings?.PlayerControllerPrefab_ForMobile : B.ResourcesSettings?.PlayerControllerPrefab;
        if (template?.GetComponent<PlayerController>() is not { } prefab)
        {
            runtime.Log.Error("The gameplay scene has no player: the resources settings hold no player controller template.");
            return null;
        }
        var player = runtime.Instantiate(prefab);
        player.Object.SetActive(false);
        return player;
    }

    /// <summary>
    /// The intro: a high sweep in from ahead of the car, a low pass along its side, then back to the
    /// chase view for the countdown. Both shots follow and look at the car.
    /// </summary>
    private static cutSceneManager BuildCutScenes(Runtime runtime)
    {
        var manager = runtime.CreateObject("Cut scenes").AddComponent<cutSceneManager>();
        var intro = runtime.CreateObject("Intro", manager.Node);
        var timeline = intro.AddComponent<TimelinePlayer>();
        timeline.Duration = IntroSeconds;
        var sweep = Shot(runtime, intro, "Sweep shot", new Vector3(26f, 22f, 60f), new Vector3(9f, 6.5f, 15f), 3.4f, 55f);
        var pass = Shot(runtime, intro, "Side shot", new Vector3(-4.6f, 0.9f, 4.5f), new Vector3(-3.8f, 1.5f, -3.2f), 2.2f, 48f);
        var whoosh = runtime.CreateObject("Fly-by sound", intro.Node).AddComponent<AudioSource>();
        whoosh.Clip = GameSounds.FlyBy;
        whoosh.PlayOnActivation = false;
        timeline.Tracks =
        [
            new ActivationTrack(sweep.Object, 0f, 3.4f),
            new ActivationTrack(pass.Object, 3.3f, 5.3f),
            new AudioTrack(whoosh, 0.15f),
        ];
        intro.SetActive(false);
        manager.cutScene1 = intro;
        manager.cams = [sweep, pass];
        return manager;
    }

    private static VirtualCamera Shot(Runtime runtime, SceneObject intro, string name, Vector3 from, Vector3 to, float seconds, float fov)
    {
        var o = runtime.CreateObject(name, intro.Node);
        var camera = o.AddComponent<VirtualCamera>();
        camera.Priority = 20;
        camera.FieldOfView = fov;
        camera.FollowOffset = from;
        var dolly = o.AddComponent<CameraDolly>();
        dolly.Camera = camera;
        dolly.From = from;
        dolly.To = to;
        dolly.Seconds = seconds;
        o.SetActive(false);
        return camera;
    }
}
