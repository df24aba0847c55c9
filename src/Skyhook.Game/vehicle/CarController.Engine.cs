using System.Collections;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Vehicle;

public partial class CarController
{
    /// <summary>Starts the start sequence unless one is running already.</summary>
    public void StartEngine()
    {
        if (StartEngineCoroutine is { IsRunning: true })
            return;
        StartEngineCoroutine = StartSequence(DoStartEngine());
    }

    /// <summary>Switches the engine off at once; a start in progress is abandoned.</summary>
    public void StopEngine()
    {
        // Otherwise the running start sequence would switch the engine back on when it ends.
        if (StartEngineCoroutine is { IsRunning: true })
            StopSequence(StartEngineCoroutine);
        StartEngineCoroutine = null;
        EngineIsOn = false;
        EngineRPM = 0f;
        OnStopEngineAction.SafeInvoke();
    }

    /// <summary>
    /// The torque factor of this step: the torque curve at the engine speed, raised by turbo and
    /// boost, cut by traction control (while it is on) and by the speed limit.
    /// </summary>
    public float CurrentMotorTorque => EngineMath.TorqueFactor(
        Evaluate(Engine.MotorTorqueFromRpmCurve, EngineRPM * 0.001f),
        CurrentTurbo, Engine.TurboAdditionalTorque,
        InBoost, Engine.BoostAdditionalPower,
        Steer.TCS > 0f, TCSMultiplayer,
        EngineMath.SpeedLimitFactor(CurrentSpeed, Engine.SpeedLimit));

    internal void EngineStep(float dt)
    {
        if (!EngineIsOn)
        {
            EngineOffStep();
            return;
        }

        ReadPedals();
        TCSMultiplayer = DriverAids.TcsMultiplayer(Steer.TCS, CurrentAcceleration, MeanDriveWheelForwardSlip());
        CurrentAcceleration *= EngineHealth;

        if (InCutOff)
        {
            float rpm = EngineRPM;
            EngineMath.CutOffStep(ref rpm, ref CutOffTimer, ref InCutOff, Engine.TargetCutOffRPM, Engine.RPMEngineToRPMWheelsFast, dt);
            EngineRPM = rpm;
        }

        EngineLoad = 0f;
        if (!InCutOff)
            FollowWheels(MeanDriveWheelRpm(), dt);

        if (EngineMath.ReachesCutOff(EngineRPM, Engine.CutOffRPM))
        {
            TryBackfire();
            InCutOff = true;
            CutOffTimer = Engine.CutOffTime;
        }

        if (Engine.EnableTurbo)
            CurrentTurbo = EngineMath.TurboStep(CurrentTurbo, EngineRPM, Engine.CutOffRPM, InChangeGear, CurrentAcceleration,
                Engine.TurboIncreaseSpeed, Engine.TurboDecreaseSpeed, dt);

        InBoost = EngineMath.InBoost(Engine.EnableBoost, CarControl, BoostAmount, BlockControl);
        if (InBoost)
            BoostAmount = EngineMath.DrainBoost(BoostAmount, dt);
    }

    // The engine is off: everything reads 0, and the accelerator starts it. While the start
    // sequence runs the sequence alone moves the engine.
    private void EngineOffStep()
    {
        if (StartEngineCoroutine is { IsRunning: true })
            return;
        EngineRPM = 0f;
        CurrentTurbo = 0f;
        CurrentBrake = 0f;
        CurrentAcceleration = 0f;
        InBoost = false;
        if (CarControl is not null && CarControl.Acceleration > EngineMath.StartEngineAcceleratorThreshold)
            StartEngine();
    }

    // With the automatic gearbox in reverse the pedals swap: the brake drives, the accelerator brakes.
    private void ReadPedals()
    {
        if (CarControl is null || BlockControl)
        {
            CurrentAcceleration = 0f;
            CurrentBrake = 0f;
        }
        else if (IsLocalVehicle && Gearbox.AutomaticGearBox && CurrentGear < 0)
        {
            CurrentAcceleration = CarControl.BrakeReverse;
            CurrentBrake = CarControl.Acceleration;
        }
        else
        {
            CurrentAcceleration = CarControl.Acceleration;
            CurrentBrake = CarControl.BrakeReverse;
        }
    }

    private void FollowWheels(float wheelRpm, float dt)
    {
        TargetRPM = EngineMath.TargetRpm(wheelRpm, CurrentGear, AllGearsRatio[CurrentGearIndex], Gearbox.HasRGear, InHandBrake,
            EngineRPM, CurrentAcceleration, MinRPM, MaxRPM);
        float rate = EngineMath.FollowRate(CurrentAcceleration, TargetRPM, EngineRPM, Engine.RPMEngineToRPMWheelsFast, Engine.RPMEngineToRPMWheelsSlow);
        EngineLoad = EngineMath.EngineLoad(TargetRPM, EngineRPM, CurrentAcceleration);
        EngineRPM = EngineMath.Smooth(EngineRPM, TargetRPM, rate, dt);
    }

    // Mean speed of the drive wheels still on the car; idle when none is.
    private float MeanDriveWheelRpm()
    {
        float sum = 0f;
        int count = 0;
        foreach (var wheel in DriveWheels)
        {
            if (!wheel.Exists() || !wheel.Enabled)
                continue;
            sum += wheel.RPM;
            count++;
        }
        return count > 0 ? sum / count : MinRPM;
    }

    // Mean over the drive wheels still on the car: one that fell off neither slips nor grips.
    private float MeanDriveWheelForwardSlip()
    {
        float sum = 0f;
        int count = 0;
        foreach (var wheel in DriveWheels)
        {
            if (wheel.IsDead)
                continue;
            sum += wheel.ForwardSlipNormalized;
            count++;
        }
        return count > 0 ? sum / count : 0f;
    }

    private void TryBackfire()
    {
        if (EngineMath.Chance(Engine.ProbabilityBackfire, Runtime.Random))
            BackFireAction.SafeInvoke();
    }

    // The engine turns over for the start delay with its speed rising to idle, then catches, or,
    // when damaged, catches only with the chance of its health.
    private IEnumerator DoStartEngine()
    {
        OnStartEngineAction.SafeInvoke(StartEngineDellay);
        float timer = 0f;
        EngineRPM = 0f;
        while (timer < StartEngineDellay)
        {
            yield return null;
            timer += Time.DeltaTime;
            EngineRPM = EngineMath.StartSequenceRpm(timer, StartEngineDellay, MinRPM);
        }
        EngineRPM = MinRPM;
        EngineIsOn = !EngineDamageableObject.Exists() || EngineMath.Chance(EngineDamageableObject.HealthPercent, Runtime.Random);
        StartEngineCoroutine = null;
    }
}
