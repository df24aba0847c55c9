using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Player;

/// <summary>
/// The free-driving scene controller: it gathers the scene's cars, makes sure the player has one
/// (building the first available car at the first start point when the scene has none), binds a
/// player controller to it, and offers the scene actions the test keys and on-screen buttons
/// call: restart the scene, switch to the next car, and speed time up or slow it down.
/// Split-screen play is not offered; there is one player.
/// </summary>
public class GameController : Singleton<GameController>
{
    public const string RespawnTag = "Respawn";
    public const float MinTimeScale = 0.1f;
    public const float MaxTimeScale = 2f;

    public Label? TimeScaleText;                     // shows the time scale while it is not 1; optional
    public SceneNode[]? StartPositions;              // where a created car is placed; the scene's "Respawn" points when empty
    public List<CarController> AllCars = new();      // cars the player switches between, in order
    public List<VehicleController> AllVehicles = new(); // every vehicle of the scene

    /// <summary>The player's binding root.</summary>
    public InitializePlayer? Player1 { get; private set; }

    /// <summary>The car the player drives (or watches, when an AI drives it).</summary>
    public CarController? PlayerCar1 { get; set; }

    public static bool SplitScreen => false;

    protected override void Start()
    {
        ShowTimeScale();
        if (StartPositions is null || StartPositions.Length == 0)
            StartPositions = Runtime.FindObjectsWithTag(RespawnTag).Select(o => o.Node).ToArray();

        AllCars.RemoveAll(c => !c.Exists());
        AllVehicles = Runtime.FindObjectsOfType<VehicleController>();
        foreach (var vehicle in AllVehicles)
            if (vehicle is CarController car && !AllCars.Contains(car))
                AllCars.Add(car);

        if (PlayerCar1.Exists() || AllCars.Count > 0)
            PlayerCar1 = PlayerCar1.Exists() ? PlayerCar1 : AllCars[0];
        else
            PlayerCar1 = CreateFirstAvailableCar();

        UpdateSelectedCars();
        Runtime.Application.KeepScreenAwake = true;
    }

    private CarController? CreateFirstAvailableCar()
    {
        var template = B.GameSettings?.AvailableVehicles.Select(v => v.Exists() ? v.GetComponent<CarController>() : null).FirstOrDefault(c => c is not null);
        if (template is null)
        {
            Log.Error($"[{Name}] GameController found no car in the scene and none among the available vehicles");
            return null;
        }
        var car = StartPositions is [{ } start, ..]
            ? Runtime.Instantiate(template, start.Position, start.Rotation)
            : Runtime.Instantiate(template);
        AllVehicles.Add(car);
        AllCars.Add(car);
        return car;
    }

    /// <summary>Moves the player on to the next car of the scene; after the last comes the first.</summary>
    public void SetNextCar()
    {
        // A car destroyed since the start would otherwise take the player down with it.
        AllCars.RemoveAll(c => !c.Exists());
        if (AllCars.Count == 0)
            return;
        if (PlayerCar1.Exists())
            PlayerCar1.VehicleSFX?.RemoveStudioListiner();
        int index = PlayerCar1.Exists() ? AllCars.IndexOf(PlayerCar1) + 1 : 1;
        PlayerCar1 = AllCars[index.Repeat(0, AllCars.Count - 1)];
        UpdateSelectedCars();
    }

    public void UpdateSelectedCars() => Player1 = UpdateSelectedCar(Player1, PlayerCar1);

    /// <summary>Binds <paramref name="player"/> (a new player controller when there is none) to <paramref name="car"/>.</summary>
    public InitializePlayer? UpdateSelectedCar(InitializePlayer? player, CarController? car)
    {
        if (!player.Exists())
            player = CreatePlayer();
        if (player is null)
            return null;
        if (player.Initialize(car) && car is not null)
        {
            player.Object.Name = Text.Format("PlayerController_{0}", car.Object.Name);
            Log.Message(Text.Format("Player for {0} is initialized", car.Object.Name));
        }
        return player.Exists() ? player : null;
    }

    private PlayerController? CreatePlayer()
    {
        var resources = B.ResourcesSettings;
        var template = GameSettings.IsMobilePlatform ? resources?.PlayerControllerPrefab_ForMobile : resources?.PlayerControllerPrefab;
        if (template is null || template.GetComponent<PlayerController>() is not { } prefab)
        {
            Log.Error($"[{Name}] GameController has no player controller template in the resources settings");
            return null;
        }
        return Runtime.Instantiate(prefab);
    }

    /// <summary>Reloads the scene as it was authored.</summary>
    public void RestartScene() => Runtime.ReloadActiveScene();

    /// <summary>Changes the time scale by <paramref name="delta"/>, within 0.1..2, in steps of a hundredth.</summary>
    public void ChangeTimeScale(float delta)
    {
        // Rounded so that ten steps up and ten down land exactly where they began.
        Time.TimeScale = MathF.Round(Math.Clamp(Time.TimeScale + delta, MinTimeScale, MaxTimeScale), 2);
        ShowTimeScale();
    }

    private void ShowTimeScale()
    {
        if (!TimeScaleText.Exists())
            return;
        float scale = Time.TimeScale;
        TimeScaleText.Object.SetActive(!MathUtil.Approximately(scale, 1f));
        TimeScaleText.Text = Text.Format("Time scale: {0}", scale);
    }
}
