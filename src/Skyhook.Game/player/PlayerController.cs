using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Player;

/// <summary>
/// The root of one player: binds the player's other components together with itself to a car,
/// flags the car as the player's, and on leaving releases it with its engine stopped.
/// </summary>
public class PlayerController : InitializePlayer
{
    public List<InitializePlayer> InitializeObjects = new(); // the player's other per-player components, bound in list order
    public bool NeedAddAudiolistinerToCar = true; // the game is heard from the bound car while the player drives it

    /// <summary>The player controller most recently created.</summary>
    public static PlayerController? Instance { get; private set; }

    /// <summary>The player got in by <see cref="EnterInCar"/> and may get out again.</summary>
    public bool CanExitFromCar { get; private set; }

    /// <summary>The player has left a car; the argument is that car.</summary>
    public event Action<CarController>? OnExitAction;

    protected override void Awake() => Instance = this;

    /// <summary>The existing player controller, or a new one from the platform's template; null when there is no template.</summary>
    public static PlayerController? GetOrCreatePlayerController()
    {
        if (Instance.Exists())
            return Instance;
        var resources = B.ResourcesSettings;
        var template = GameSettings.IsMobilePlatform ? resources?.PlayerControllerPrefab_ForMobile : resources?.PlayerControllerPrefab;
        var runtime = Runtime.Current;
        if (runtime is null || template is null || template.GetComponent<PlayerController>() is not { } prefab)
        {
            runtime?.Log.Error("There is no player controller template in the resources settings.");
            return null;
        }
        Instance = runtime.Instantiate(prefab);
        return Instance;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        if (!base.Initialize(vehicle))
        {
            Destroy(Object);
            return false;
        }
        foreach (var part in InitializeObjects)
            if (part.Exists())
                part.Initialize(vehicle);
        Vehicle!.IsPlayerVehicle = true;
        if (Car is { } car && NeedAddAudiolistinerToCar)
            car.VehicleSFX?.AddStudioListiner();
        return true;
    }

    public override void Uninitialize()
    {
        if (Car is { } car)
        {
            if (NeedAddAudiolistinerToCar)
                car.VehicleSFX?.RemoveStudioListiner();
            car.StopEngine();
        }
        if (Vehicle is { } vehicle)
            vehicle.IsPlayerVehicle = false;
        base.Uninitialize();
        foreach (var part in InitializeObjects)
            if (part.Exists())
                part.Uninitialize();
    }

    public void EnterInCar(CarController car)
    {
        Initialize(car);
        CanExitFromCar = true;
    }

    public void ExitFromCar()
    {
        if (!CanExitFromCar)
            return;
        var car = Car;
        Uninitialize();
        if (car is not null)
            OnExitAction.SafeInvoke(car);
    }

    /// <summary>Puts the player rig at a placed point of the scene.</summary>
    public void SetWorldPos(SceneNode targetPoint)
    {
        Node.Position = targetPoint.Position;
        Node.Rotation = targetPoint.Rotation;
    }

    protected override void OnDestroy()
    {
        if (Vehicle.Exists())
            Vehicle.IsPlayerVehicle = false;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Forgets the class-wide instance so a fresh runtime starts clean (tests).</summary>
    internal static void ForgetInstance() => Instance = null;
}
