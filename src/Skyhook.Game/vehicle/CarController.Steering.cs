/*
 * Turns the pedals and the steering input into brake torque and a steer angle for the wheels, and
 * adds rotation to the body to help in slides. BrakeStep uses the pedal values that EngineStep
 * leaves behind, while SteeringStep works from the slide angle, speed and horizontal input.
 * SetUpSteering has to run first, because the steering step loops over the wheels it selects. The
 * steer angle carries over from step to step and also turns the steering wheel model.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Vehicle;

public partial class CarController
{
    /// <summary>
    /// The model's X angle is read once, before any turning, because UpdateSteerWheelView rebuilds
    /// the whole rotation from it.
    /// </summary>
    private void SetUpSteering()
    {
        SteeringWheels = SelectWheels(Wheels, steering: true);
        if (SteerWheel is not null)
            SteerWheelStartXAngle = Euler.FromQuaternion(SteerWheel.LocalRotation).X;
    }

    // ---- brakes ----

    // A missing entry in the wheel list is skipped here as in the body's grounded check.
    internal void BrakeStep()
    {
        // Cleared first, so it ends up true only when the anti-lock case releases at least one
        // wheel in this step.
        ABSIsActive = false;
        switch (DriverAids.ChooseBrakeMode(InHandBrake, CurrentAcceleration, CurrentBrake, CurrentSpeed, Steer.ABS))
        {
            case BrakeMode.HandBrake:
                foreach (var wheel in Wheels)
                    if (wheel.Exists())
                        wheel.SetHandBrake(true);
                break;
            case BrakeMode.Launch:
                // The driven wheels spin free while the others hold the car.
                foreach (var wheel in Wheels)
                    if (wheel.Exists())
                        wheel.SetBrakeTorque(wheel.DriveWheel ? 0f : CurrentBrake);
                break;
            case BrakeMode.AntiLock:
                foreach (var wheel in Wheels)
                {
                    if (!wheel.Exists())
                        continue;
                    // Decided wheel by wheel: a slipping wheel gets 0 while its neighbours keep
                    // the full pedal value.
                    bool release = DriverAids.AbsReleases(Steer.ABS, wheel.ForwardSlipNormalized);
                    wheel.SetBrakeTorque(release ? 0f : CurrentBrake);
                    ABSIsActive |= release;
                }
                break;
            default:
                foreach (var wheel in Wheels)
                    if (wheel.Exists())
                        wheel.SetBrakeTorque(CurrentBrake);
                break;
        }
    }

    // ---- steering ----

    internal void SteeringStep(float dt)
    {
        var steer = Steer;
        float maxAngle = steer.MaxSteerAngle;
        float horizontal = HorizontalControl;
        bool driftHelp = SteerMath.DriftHelpActive(VelocityAngle, steer.MaxVelocityAngleForHelp, CurrentSpeed, steer.MinSpeedForHelp, CurrentGear);

        float counterSteer = 0f;
        if (driftHelp)
        {
            // Yaw help needs a steering wheel on the ground; the counter-steer below applies in
            // the air too.
            if (AnySteeringWheelGrounded())
                ApplyYawHelp(horizontal, dt);
            counterSteer = SteerMath.CounterSteer(VelocityAngle, steer.HelpDriftIntensity, maxAngle);
        }
        else if (YawHelp.SpinningOnSpot(CurrentSpeed, steer.MinSpeedForHelp, CurrentAcceleration, CurrentBrake))
        {
            float yaw = RB.AngularVelocity.Y;
            float added = YawHelp.SpinOnSpot(Evaluate(steer.HandBrakeAngularHelpCurve, MathF.Abs(yaw)), horizontal, dt);
            SetYawRate(yaw + added);
        }

        int direction = VehicleDirection;
        float feedForward = SteerMath.FeedForward(VelocityAngle, PrevVelocityAngle, maxAngle, direction);
        // A factor of 1 leaves the steering unlimited by speed.
        float speedFactor = SteerMath.UsesSteerLimit(steer.EnableSteerLimit, direction) ? Evaluate(steer.SteerLimitCurve, CurrentSpeed) : 1f;
        float target = SteerMath.TargetSteerAngle(counterSteer, speedFactor, horizontal, maxAngle);

        // Both steer angles still hold earlier steps' results here, so the choice of curve can
        // depend on which way the wheels last moved.
        var speedCurve = SteerMath.UsesFromVelocityCurve(driftHelp, PrevSteerAngle, CurrentSteerAngle, VelocityAngle)
            ? steer.SteerChangeSpeedFromVelocity
            : steer.SteerChangeSpeedToVelocity;
        float steerSpeed = Evaluate(speedCurve, SteerMath.SteerSpeedCurvePoint(VelocityAngle, CurrentSteerAngle));

        // Must be saved before the angle changes, or the next step would see no movement between
        // the two.
        PrevSteerAngle = CurrentSteerAngle;
        CurrentSteerAngle = SteerMath.SteerStep(CurrentSteerAngle, target, speedFactor, steerSpeed, dt);
        // Comes after SteerStep, so the response to a changing slide angle is not slowed by
        // steerSpeed.
        CurrentSteerAngle = SteerMath.ApplyFeedForward(feedForward, CurrentSteerAngle, maxAngle);

        foreach (var wheel in SteeringWheels)
            wheel.SetSteerAngle(CurrentSteerAngle);
    }

    private bool AnySteeringWheelGrounded()
    {
        foreach (var wheel in SteeringWheels)
            if (wheel.IsGrounded)
                return true;
        return false;
    }

    // Drift resistance and handbrake help add yaw; the drift limiter damps a yaw rate that widens the slide.
    private void ApplyYawHelp(float horizontal, float dt)
    {
        var steer = Steer;
        float yaw = RB.AngularVelocity.Y;
        float scale = YawHelp.HelpScale(horizontal, CurrentSpeed, steer.MaxSpeedForMaxAngularHelp, dt);

        float added = 0f;
        if (YawHelp.DriftResistanceApplies(horizontal, VelocityAngle))
        {
            float widening = YawHelp.WideningYawRate(VelocityAngle, yaw);
            added += YawHelp.DriftResistance(scale, Evaluate(steer.DriftResistanceCurve, widening), VelocityAngle);
        }
        // The curve is read at negative yaw here and at positive yaw for spinning on the spot, so
        // its two halves tune different helps: a yaw rate of 2 or -2 reads it at -2 here.
        if (InHandBrake)
            added += YawHelp.HandBrakeHelp(scale, Evaluate(steer.HandBrakeAngularHelpCurve, -MathF.Abs(yaw)));

        // Only the measured yaw is damped; the help is added afterwards and so escapes the limiter
        // in this step.
        float limited = YawHelp.LimitDrift(yaw, VelocityAngle, steer.DriftLimitAngle, GroundedWheelShare(), dt);
        SetYawRate(limited + added);
    }

    /// <summary>
    /// Missing and airborne wheels still count in the divisor: two grounded out of four entries
    /// give 0.5. An empty list returns 0 instead of dividing zero by zero.
    /// </summary>
    private float GroundedWheelShare()
    {
        if (Wheels.Length == 0)
            return 0f;
        int grounded = 0;
        foreach (var wheel in Wheels)
            if (wheel.Exists() && wheel.IsGrounded)
                grounded++;
        return (float)grounded / Wheels.Length;
    }

    // Only the rotation about the world up axis changes.
    private void SetYawRate(float yaw)
    {
        var angular = RB.AngularVelocity;
        if (angular.Y != yaw)
            RB.AngularVelocity = new Vector3(angular.X, yaw, angular.Z);
    }

    private void UpdateSteerWheelView()
    {
        if (SteerWheel is null)
            return;
        SteerWheel.LocalRotation = SteerMath.SteerWheelRotation(SteerWheelStartXAngle, CurrentSteerAngle, Steer.MaxSteerAngle, SteerWheelMaxAngle);
    }
}
