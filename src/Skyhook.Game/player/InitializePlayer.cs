using Skyhook.Engine.Core;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Player;

/// <summary>
/// Base of everything that belongs to one human player (input, camera, dashboard): it is bound to
/// the vehicle the player drives and is active only while bound.
/// </summary>
public class InitializePlayer : Component
{
    public const string NoVehicleError = "Error initialize player: Car is null";

    public VehicleController? TargetVehicle; // vehicle to bind to before the first frame; optional

    public VehicleController? Vehicle { get; private set; }

    /// <summary>The bound vehicle when it is a car.</summary>
    public CarController? Car { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The scene controller, or none when the scene has none.</summary>
    public GameController? GameController => GameController.Instance.Exists() ? GameController.Instance : null;

    protected override void Start()
    {
        if (IsInitialized)
            return;
        if (TargetVehicle.Exists())
            Initialize(TargetVehicle);
        else
            Object.SetActive(false);
    }

    /// <summary>Binds to <paramref name="vehicle"/>, releasing the previous one first.</summary>
    public virtual bool Initialize(VehicleController? vehicle)
    {
        if (IsInitialized)
            Uninitialize();
        Object.SetActive(true);
        Vehicle = vehicle.Exists() ? vehicle : null;
        Car = Vehicle as CarController;
        if (Car is not null)
            Car.Object.SetActive(true);
        IsInitialized = Vehicle is not null;
        if (IsInitialized)
            return true;
        Log.Error(NoVehicleError);
        return false;
    }

    public virtual void Uninitialize()
    {
        Vehicle = null;
        Car = null;
        IsInitialized = false;
        Object.SetActive(false);
    }
}
