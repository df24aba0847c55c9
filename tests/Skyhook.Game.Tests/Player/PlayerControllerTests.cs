/*
 * Checks how a PlayerController takes hold of a car and lets it go, judged by the flags and the
 * input link left on the car. The tests start from a fresh PlayerRig, whose player object is
 * inactive until something binds or activates it. They bind through Initialize, EnterInCar or
 * TargetVehicle and then read both ends of the link, the car's CarControl and the input's own
 * state. Removal is deferred, so tests that destroy the player call FlushDestroys before looking
 * at what is left.
 */
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Player;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because
/// PlayerController.Instance is static and two rigs alive at once would overwrite it.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class PlayerControllerTests
{
    [Fact]
    public void BindingASecondCarReleasesTheFirst()
    {
        var rig = new PlayerRig();
        var first = rig.Car(-5f);
        var second = rig.Car(5f);
        Assert.True(rig.Player.Initialize(first));
        Assert.True(first.IsPlayerVehicle);
        Assert.Same(rig.Input, first.CarControl);

        // No explicit exit comes first: Initialize itself has to release the old car, stop its
        // engine and move the shared input over.
        Assert.True(rig.Player.Initialize(second));
        Assert.False(first.IsPlayerVehicle);
        Assert.False(first.EngineIsOn);
        Assert.Equal(0f, first.EngineRPM);
        Assert.Null(first.CarControl);
        Assert.True(second.IsPlayerVehicle);
        Assert.Same(rig.Input, second.CarControl);
        Assert.Same(second, rig.Input.Car);
        Assert.True(rig.Player.Object.ActiveSelf && rig.Input.Object.ActiveSelf);
    }

    [Fact]
    public void ABindingByTargetVehicleCannotBeLeft()
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        // Set while the player object is still inactive, so the target is already in place when
        // activation and the first frame make the binding.
        rig.Player.TargetVehicle = car;
        rig.Player.Object.SetActive(true);
        rig.Frames();
        Assert.True(rig.Player.IsInitialized);
        Assert.True(car.IsPlayerVehicle);

        // The call has no effect here, because only EnterInCar turns CanExitFromCar on in these
        // tests.
        rig.Player.ExitFromCar();
        Assert.True(rig.Player.IsInitialized);
        Assert.True(car.IsPlayerVehicle);
    }

    [Fact]
    public void EnteringACarAllowsLeavingItWithTheEngineStopped()
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        CarController? left = null;
        rig.Player.OnExitAction += c => left = c;
        rig.Player.EnterInCar(car);
        Assert.True(rig.Player.CanExitFromCar);

        // Leaving goes through the input, which asks the player, so this covers the whole path
        // down to the OnExitAction event.
        rig.Input.TryExitFromCar();
        Assert.Same(car, left);
        Assert.False(rig.Player.IsInitialized);
        Assert.False(car.IsPlayerVehicle);
        Assert.False(car.EngineIsOn);
        Assert.Null(car.CarControl);
        Assert.False(rig.Player.Object.ActiveSelf);
        Assert.False(rig.Input.IsInitialized);
        Assert.True(rig.Player.CanExitFromCar); // never reset
    }

    [Fact]
    public void BindingToNoVehicleFailsLoudlyAndRemovesThePlayer()
    {
        var rig = new PlayerRig();
        Assert.False(rig.Player.Initialize(null));
        Assert.Contains(rig.Runtime.Log.Errors, e => e.Text == InitializePlayer.NoVehicleError);
        // The destroy is only queued by the failed Initialize; IsAlive is read after the queue has
        // been emptied.
        rig.Runtime.FlushDestroys();
        Assert.False(rig.Player.IsAlive);
    }

    [Fact]
    public void APerPlayerComponentWithoutATargetIsInactiveAfterItsFirstFrame()
    {
        var rig = new PlayerRig();
        var loose = rig.Runtime.CreateObject("Loose input").AddComponent<CarControllerInput>();
        rig.Frames();
        Assert.False(loose.Object.ActiveSelf);

        var car = rig.Car();
        // Binding by hand wakes the object again, so being switched off for want of a target is
        // not final.
        Assert.True(loose.Initialize(car));
        Assert.True(loose.Object.ActiveSelf);
        Assert.Same(loose, car.CarControl);
    }

    [Fact]
    public void GetOrCreateMakesOnePlayerFromTheTemplate()
    {
        var rig = new PlayerRig();
        // The rig's own player must be gone first, or it would be returned as the existing
        // instance and the template never used.
        rig.Runtime.Destroy(rig.Player.Object);
        rig.Runtime.FlushDestroys();
        var template = rig.Runtime.CreateTemplate("Player rig", o => o.AddComponent<PlayerController>());
        rig.Runtime.Resources.Register(Settings.ResourceName, () => new Settings
        {
            GameSettings = new GameSettings(),
            ResourcesSettings = new ResourcesSettings { PlayerControllerPrefab = template },
        });

        var a = PlayerController.GetOrCreatePlayerController();
        var b = PlayerController.GetOrCreatePlayerController();
        Assert.NotNull(a);
        Assert.Same(a, b);
        // The result must be a copy living in the active scene, not the template object itself.
        Assert.NotSame(template, a!.Object);
        Assert.Same(rig.Runtime.ActiveScene, a.Object.Scene);
    }

    [Fact]
    public void DestroyingThePlayerReleasesItsCar()
    {
        var rig = new PlayerRig();
        var car = rig.Car();
        rig.Player.Initialize(car);
        rig.Input.SetAcceleration(1f);
        rig.Runtime.Destroy(rig.Player.Object);
        rig.Runtime.FlushDestroys();
        Assert.False(car.IsPlayerVehicle);
        Assert.Null(PlayerController.Instance);
        Assert.Null(car.CarControl); // no throttle left held by a player who is gone
    }
}
