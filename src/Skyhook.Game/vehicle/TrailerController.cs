namespace Skyhook.Game.Vehicle;

/// <summary>
/// A trailer a car can pull. Cars already keep their coupled and nearest trailer; nothing brings
/// a trailer within a car's reach until the coupling itself is built, so no car couples one yet.
/// </summary>
public class TrailerController : VehicleController
{
    /// <summary>Couples the trailer to <paramref name="car"/>, or parks it when none is given.</summary>
    public virtual void ConnectVehicle(CarController? car)
    {
    }
}
