namespace Skyhook.Game.Vehicle;

public partial class CarController
{
    /// <summary>Shifts up one gear unless a shift is in progress or the top gear is in; may backfire.</summary>
    public void NextGear()
    {
        if (InChangeGear || CurrentGear >= ForwardGears)
            return;
        CurrentGear++;
        ChangeGearTimer = Gearbox.ChangeUpGearTime;
        TryBackfire();
    }

    /// <summary>
    /// Shifts down one gear unless a shift is in progress or reverse is in. From neutral this
    /// selects reverse, also on a car without one (which then gets no drive).
    /// </summary>
    public void PrevGear()
    {
        if (InChangeGear || CurrentGear < 0)
            return;
        CurrentGear--;
        ChangeGearTimer = Gearbox.ChangeDownGearTime;
    }

    internal void TransmissionStep(float dt)
    {
        DriveTheWheels();

        if (ChangeGearTimer > 0f)
            ChangeGearTimer -= dt;
        if (ChangeGearTimer > 0f || !Gearbox.AutomaticGearBox || !IsLocalVehicle)
            return;
        AutomaticGearbox();
    }

    private void DriveTheWheels()
    {
        if (GearboxMath.NoDrive(CurrentAcceleration, Gearbox.HasRGear, CurrentGear))
        {
            foreach (var wheel in DriveWheels)
                wheel.SetMotorTorque(0f, false);
            return;
        }

        float ratio = AllGearsRatio[CurrentGearIndex];
        float torque = GearboxMath.DriveTorque(CurrentAcceleration, CurrentMotorTorque, MaxMotorTorque, ratio, InChangeGear);
        foreach (var wheel in DriveWheels)
            wheel.SetMotorTorque(GearboxMath.WheelDriveTorque(torque, EngineRPM, ratio, wheel.RPM), false);
    }

    private void AutomaticGearbox()
    {
        bool slipping = false, grounded = false;
        float rpmSum = 0f;
        foreach (var wheel in DriveWheels)
        {
            // A wheel that fell off keeps no grip to lose: it must not hold the gearbox in gear.
            slipping |= !wheel.IsDead && wheel.ForwardSlipNormalized > GearboxMath.UpshiftSlipLimit;
            grounded |= wheel.IsGrounded;
            rpmSum += wheel.RPM;
        }

        if (GearboxMath.ShouldUpshift(grounded, slipping, EngineRPM, Engine.RPMToNextGear, CurrentGear, ForwardGears))
            NextGear();
        else if (GearboxMath.ShouldDownshift(CurrentGear, EngineRPM, MinRPM, Engine.RPMToNextGear, Engine.RPMToPrevGearDiff, AllGearsRatio))
            PrevGear();

        if (CurrentGear == 0)
        {
            // A gearbox without forward ratios has no first gear to select: it stays in neutral.
            int gear = GearboxMath.GearFromNeutral(CurrentBrake, CurrentAcceleration);
            if (gear <= ForwardGears)
                CurrentGear = gear;
            return;
        }
        if (GearboxMath.ShouldSelectNeutral(CurrentGear, rpmSum, VehicleDirection, CurrentAcceleration))
            CurrentGear = 0;
    }
}
