/*
 * Gives commands to single wheels of a spawned test car and reads the outcome back from the wheel
 * colliders and the wheels' own fields. The constructor sets up runtime, settings, floor, registry
 * and car, and xunit builds a new instance for each test case, so no case sees a car another one
 * has changed. Steering and motor torque are checked right after the call, while braking,
 * grounding and self-removal need RunFrames first because they take effect in the steps.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>The wheel's commands and set-up on the test car's real wheel colliders.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class WheelTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly TestVehicle _car;

    public WheelTests()
    {
        // Settings, floor and registry are in place before the spawn, so whatever the car looks up
        // while it is set up is already there.
        _rt = GameStatics.FreshRuntime();
        _rt.Resources.Register(Settings.ResourceName, () => new Settings { GameSettings = new GameSettings(), ResourcesSettings = new ResourcesSettings() });
        TestVehicle.Floor(_rt);
        TestVehicle.Registry(_rt);
        _car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), new Vector3(0f, 0.3f, 0f));
    }

    /// <summary>
    /// Swaps in another fresh runtime, so static state left by this car does not reach the next
    /// test of the collection.
    /// </summary>
    public void Dispose() => GameStatics.FreshRuntime();

    [Theory]
    [InlineData(-0.5f, 30f, -15f)]
    [InlineData(1f, -20f, -20f)]
    [InlineData(0f, 30f, 7f)] // not a steering wheel: left as it was
    public void Steer_takes_the_wheels_share_of_the_cars_angle(float share, float angle, float expected)
    {
        var wheel = _car.Wheel("FL");
        wheel.SteerPercent = share;
        // The preset 7 tells "left alone" from "set to zero": a share of 0 times 30 would give 0,
        // but the third row expects 7. With a share of -0.5, 30 becomes -15.
        wheel.WheelCollider.SteerAngle = 7f;
        wheel.SetSteerAngle(angle);
        Assert.Equal(expected, wheel.WheelCollider.SteerAngle, 4);
        Assert.Equal(share != 0f, wheel.IsSteeringWheel);
    }

    [Fact]
    public void Motor_torque_reaches_drive_wheels_or_any_wheel_when_forced()
    {
        var front = _car.Wheel("FL");
        front.SetMotorTorque(200f, false);
        Assert.Equal(0f, front.WheelCollider.MotorTorque);
        front.SetMotorTorque(200f, true);
        Assert.Equal(200f, front.WheelCollider.MotorTorque);
        _car.Wheel("RL").SetMotorTorque(150f, false);
        Assert.Equal(150f, _car.Wheel("RL").WheelCollider.MotorTorque);
    }

    [Fact]
    public void Brakes_ramp_up_over_the_steps_the_handbrake_replaces_them_and_release_is_instant()
    {
        var rear = _car.Wheel("RL");
        // Each frame closes 4 % of the gap to the requested torque: 0.04 * 1000 = 40, then 40 +
        // 0.04 * 960 = 78.4.
        rear.MaxBrakeTorque = 1000f;
        rear.SetBrakeTorque(1f);
        _rt.RunFrames(1);
        Assert.Equal(40f, rear.WheelCollider.BrakeTorque, 3);
        _rt.RunFrames(1);
        Assert.Equal(78.4f, rear.WheelCollider.BrakeTorque, 3);

        // Releasing the handbrake also overwrites the pedal request made just before it, and one
        // frame then takes the torque from 78.4 to 0 without a ramp.
        rear.SetBrakeTorque(0.5f);
        rear.SetHandBrake(false);
        Assert.Equal(0f, rear.RequestedBrakeTorque);
        _rt.RunFrames(1);
        Assert.Equal(0f, rear.WheelCollider.BrakeTorque);

        rear.SetHandBrake(true);
        Assert.Equal(1000f, rear.RequestedBrakeTorque);
        var front = _car.Wheel("FL");
        front.SetBrakeTorque(0.5f);
        front.SetHandBrake(true); // not a handbrake wheel
        Assert.Equal(0f, front.RequestedBrakeTorque);
    }

    [Fact]
    public void A_reset_clears_the_slips_and_goes_back_to_the_default_surface()
    {
        _rt.RunFrames(50);
        var wheel = _car.Wheel("FR");
        var sand = GroundDetection.GetGroundConfig(GroundType.Sand);
        wheel.CurrentGroundConfig = sand;
        wheel.CurrentForwardSlip = wheel.CurrentSidewaysSlip = wheel.SlipNormalized = 0.7f;

        // No frame runs between the reset and the checks, so the reset itself must clear the
        // values and not a later step.
        _car.Controller.ResetVehicle();

        Assert.Equal(0f, wheel.CurrentForwardSlip);
        Assert.Equal(0f, wheel.CurrentSidewaysSlip);
        Assert.Equal(0f, wheel.SlipNormalized);
        Assert.Same(GroundDetection.GetDefaultGroundConfig, wheel.CurrentGroundConfig);
    }

    [Fact]
    public void An_airborne_wheel_reports_no_slip_no_travel_and_the_default_surface()
    {
        // The car first gets time to settle on the floor, so the lift really ends a contact.
        _rt.RunFrames(50);
        _car.Root.Node.Position += new Vector3(0f, 3f, 0f);
        _rt.RunFrames(2); // the first step still reads the contact of the step before the lift
        foreach (var w in _car.Wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.Equal(0f, w.CurrentForwardSlip);
            Assert.Equal(0f, w.SlipNormalized);
            Assert.Equal(0f, w.SuspensionPos);
            Assert.Equal(0f, w.SuspensionPosDiff);
            Assert.Same(GroundDetection.GetDefaultGroundConfig, w.CurrentGroundConfig);
        }
        Assert.False(_car.Controller.VehicleIsGrounded);
    }

    [Fact]
    public void A_wheel_outside_any_vehicle_says_so_and_removes_itself()
    {
        // The object has the body and collider a wheel works with, but no car above it.
        var stray = _rt.CreateObject("Stray");
        stray.AddComponent<RigidBody>();
        stray.AddComponent<WheelCollider>();
        var wheel = stray.AddComponent<Wheel>();
        _rt.RunFrames(1);

        Assert.Single(_rt.Log.Errors, e => e.Text == "[Wheel] Parents without CarController");
        Assert.Null(stray.GetComponent<Wheel>());
        Assert.False(wheel.IsAlive);
    }
}
