using System.Numerics;

namespace Skyhook.Game.Vehicle;

/// <summary>The wheel of a two-wheeler: the physics of <see cref="Wheel"/>, a model that only spins (the bike animates its forks).</summary>
public class BikeWheel : Wheel
{
    private Vector3 StartLocalPos; // WheelView's local position before the first frame

    protected override void Start()
    {
        if (WheelView is not null)
            StartLocalPos = WheelView.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (WheelView is null || !Vehicle.VehicleIsVisible)
            return;
        WheelCollider.GetWorldPose(out Position, out Rotation);
        CurrentRotateAngle = WheelMath.SpinStep(CurrentRotateAngle, RPM, Time.DeltaTime);
        WheelView.LocalRotation = WheelMath.AxisAngle(Vector3.UnitX, CurrentRotateAngle);
    }

    public override void RestoreObject()
    {
        base.RestoreObject();
        if (WheelView is not null)
            WheelView.LocalPosition = StartLocalPos;
    }

    public override void MoveObject(Vector3 damageVelocity)
    {
        base.MoveObject(damageVelocity);
        if (WheelView is not null)
            WheelView.LocalPosition += damageVelocity;
    }
}
