/*
 * Runs the enter and leave requests a car makes on itself against a PlayerRig, once with the
 * player activated and once without; the shared collection keeps these tests from running
 * alongside others that touch the static PlayerController.Instance.
 */
using Skyhook.Game.Player;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Tests.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>A car asking the player binding to take it over and to leave it.</summary>
[Collection(SharedStateCollection.Name)]
public class CarPlayerTests
{
    [Fact]
    public void A_car_entered_from_itself_is_driven_by_the_player_and_left_with_its_engine_stopped()
    {
        var rig = new PlayerRig();
        // Activation wakes the player controller, which the car needs before it can be taken over.
        rig.Player.Object.SetActive(true);
        var car = rig.Car();
        CarController? left = null;
        rig.Player.OnExitAction += c => left = c;

        car.EnterInCar();
        Assert.True(car.IsPlayerVehicle);
        Assert.Same(rig.Input, car.CarControl);
        Assert.True(rig.Player.CanExitFromCar);
        Assert.True(car.EngineIsOn);

        car.ExitFromCar();
        Assert.Same(car, left);
        Assert.False(car.IsPlayerVehicle);
        Assert.False(car.EngineIsOn);
    }

    [Fact]
    public void Leaving_a_car_without_a_player_does_nothing()
    {
        var rig = new PlayerRig(); // its player controller never wakes up
        var car = rig.Car();

        car.ExitFromCar();

        Assert.Null(PlayerController.Instance);
        Assert.False(car.IsPlayerVehicle);
        // The engine is still running, so leaving without a player skips the engine stop too.
        Assert.True(car.EngineIsOn);
    }
}
