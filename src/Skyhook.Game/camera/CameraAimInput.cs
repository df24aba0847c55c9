using System.Numerics;

namespace Skyhook.Game.Cameras;

/// <summary>What the camera's rotation targets depend on in one frame.</summary>
public readonly record struct CameraAimInput
{
    public bool HasUserControl { get; init; }          // an input source is wired to the camera
    public Vector2 ViewDelta { get; init; }            // that source's camera-rotation input this frame
    public bool ManualCameraRotation { get; init; }    // that source reports the player turning the camera
    public Vector3 Velocity { get; init; }             // m/s, the car body's world velocity
    public bool VehicleIsGrounded { get; init; }
    public bool InReverse { get; init; }               // the car is in a reverse gear
    public float FirstPersonLocalX { get; init; }      // m, sideways seat position of the first-person camera
    public float CurrentSpeed { get; init; }           // m/s
    public float VelocityAngle { get; init; }          // degrees from the car's forward axis to its direction of travel
    public float DeltaTime { get; init; }              // s, scaled frame time
}
