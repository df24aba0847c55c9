namespace Skyhook.Game.Player;

/// <summary>The one-shot actions a driver takes besides the six commands; each changes the car at once.</summary>
public enum DriverAction : byte
{
    NextGear = 1,
    PrevGear = 2,
    ResetCar = 3,
    RestoreCar = 4,
    ConnectTrailer = 5,
    ChangeView = 6, // the camera's next view: its shake draws on the same random numbers as the simulation
}
