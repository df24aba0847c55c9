namespace Skyhook.Game.Foundation;

/// <summary>Unit of the speed shown to the player.</summary>
public enum MeasurementSystem
{
    KM = 0,
    Mile = 1,
}
