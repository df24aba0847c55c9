/*
 * Adds each frame's turn to one angle wrapped at 360 degrees and gives it to the disc as is, and
 * to the car on top of the yaw it started with.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>Turns a showroom's disc and the car standing on it about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public SceneNode? Disc;
    public SceneNode? Car;
    public float DegreesPerSecond = 12f;

    [NonSerialized] private float _angle;
    /// <summary>
    /// NaN means not captured yet; the first update with a live car fills it once.
    /// </summary>
    [NonSerialized] private float _carStartYaw = float.NaN;

    protected override void Update()
    {
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        if (Disc is not null)
            Disc.LocalRotation = Euler.ToQuaternion(0f, _angle, 0f);
        if (Car is not null && Car.Object.IsAlive)
        {
            if (float.IsNaN(_carStartYaw))
                _carStartYaw = Car.EulerAngles.Y;
            Car.Rotation = Euler.ToQuaternion(0f, _carStartYaw + _angle, 0f);
        }
    }
}
