using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Cameras;

/// <summary>
/// One view of the player camera: where the camera sits for the smallest and the largest car,
/// how it turns, widens its field of view and shakes. Chase views blend their pose by car size;
/// first-person views sit at the car's first-person camera position.
/// </summary>
[Serializable]
public sealed class CameraPreset
{
    public string? PresetName;                      // name of the view while authoring
    public bool IsFirstPerson;                      // view from the car's first-person camera position
    public bool CheckObstacles;                     // keep the camera in front of walls

    // Dependence on the size of the car
    public float LookingBackLimitAngle = 170f;      // degrees, first person: largest yaw when looking back
    public float LookingBackXOffset = 0.15f;        // m, first person: sideways head shift at the largest yaw
    public SceneNode? MinCameraLocalPosition;       // marker: camera pose for the smallest car
    public SceneNode? MaxCameraLocalPosition;       // marker: camera pose for the largest car
    public float MinTargetVehicleSize = 5f;         // m, car size that uses the smallest-car pose
    public float MaxTargetVehicleSize = 40f;        // m, car size that uses the largest-car pose

    // Move Settings
    public float VelocityMultiplier;                // m at 100 m/s, forward shift of the rig with speed
    public bool EnableGForceOffset;                 // push the camera back and forth with acceleration
    public float AccelerationGForceMultiplier = 20f; // m per m/s of speed gained per physics step
    public float BrakeGForceMultiplier = 10f;       // m per m/s of speed lost per physics step
    public float GForceLerp = 0.01f;                // 0..1 smoothing of the speed change per physics step

    // Rotation Settings
    public bool EnableRotation;                     // the rig turns with the car and follows the direction of travel
    public bool OnlyYRotation;                      // turn about the vertical axis only
    public float MinVerticalAngle = -15f;           // degrees, lowest manual pitch
    public float MaxVerticalAngle = 40f;            // degrees, highest manual pitch
    public float SetRotationSpeed = 5f;             // 1/s, rotation smoothing
    public float AdditionalRotationMultiplier = 0.5f; // share of the drift angle the camera follows

    // FOV Settings
    public float StandardFOV = 60f;                 // degrees at rest
    public float BoostFOV = 75f;                    // degrees under full boost
    public float SpeedFOVOffset = 30f;              // degrees added at 100 m/s
    public float ChangeFovSpeed = 5f;               // 1/s, field-of-view smoothing
    public float SplitScreenFOVMultiplayer = 0.66f; // split-screen field-of-view factor

    // Shake Settings
    public bool EnableShake = true;                 // shake the camera at speed
    public Vector2 ShakeCameraRadius = new(0.08f, 0.08f); // m, largest shake offset in x and y
    public float ShakeSpeed = 1f;                   // m/s of the shake movement at full shake
    public float MinSpeedForStartShake = 15f;       // m/s where shaking starts
    public float MaxSpeedForMaxShake = 60f;         // m/s of the full shake

    private Vector3 GetMinLocalPosition;
    private Quaternion GetMinLocalRotation = Quaternion.Identity;
    private Vector3 GetMaxLocalPosition;
    private Quaternion GetMaxLocalRotation = Quaternion.Identity;

    /// <summary>Reads the pose markers and removes them from the scene; first-person views drop theirs unread.</summary>
    public void Init()
    {
        if (IsFirstPerson)
        {
            DestroyMarker(MinCameraLocalPosition);
            DestroyMarker(MaxCameraLocalPosition);
            return;
        }
        if (MinCameraLocalPosition is { } min && min.Object.IsAlive)
        {
            GetMinLocalPosition = min.LocalPosition;
            GetMinLocalRotation = min.LocalRotation;
            DestroyMarker(min);
        }
        if (MaxCameraLocalPosition is { } max && max.Object.IsAlive)
        {
            GetMaxLocalPosition = max.LocalPosition;
            GetMaxLocalRotation = max.LocalRotation;
            DestroyMarker(max);
        }
        else
        {
            GetMaxLocalPosition = GetMinLocalPosition;
            GetMaxLocalRotation = GetMinLocalRotation;
        }
    }

    /// <summary>Camera offset for a car of <paramref name="targetSize"/> metres (car plus trailer).</summary>
    public Vector3 GetLocalPosition(float targetSize) =>
        IsFirstPerson ? Vector3.Zero : GetMinLocalPosition + (GetMaxLocalPosition - GetMinLocalPosition) * SizeBlend(targetSize);

    public Quaternion GetLocalRotation(float targetSize) =>
        IsFirstPerson ? Quaternion.Identity : MathUtil.Nlerp(GetMinLocalRotation, GetMaxLocalRotation, SizeBlend(targetSize));

    private float SizeBlend(float targetSize)
    {
        float s = MathUtil.Clamp(targetSize, MinTargetVehicleSize, MaxTargetVehicleSize);
        return MathUtil.Clamp01((s - MinTargetVehicleSize) / (MaxTargetVehicleSize - MinTargetVehicleSize));
    }

    private static void DestroyMarker(SceneNode? marker)
    {
        if (marker is not null && marker.Object.IsAlive)
            marker.Object.Runtime.Destroy(marker.Object);
    }
}
