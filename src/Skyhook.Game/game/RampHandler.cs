using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// A ramp area: while the player's car is in it the ramp camera takes over, and a second in it
/// shows an object and freezes the camera's view (it holds while the car flies off). Leaving
/// hides the object, points the camera at the car again and switches it off a moment later.
/// </summary>
public class RampHandler : Component
{
    public SceneObject? objectToEnable;
    public VirtualCamera? virtualCam;

    public const float ShowDelaySeconds = 1f;
    public const float CameraOffDelaySeconds = 0.1f;

    // Made once: a call is scheduled every physics step the car is inside.
    [NonSerialized] private Action? _enableAfterDelay;
    [NonSerialized] private Action? _disableAfterDelay;
    [NonSerialized] private readonly List<Collider> _inside = new(8);
    [NonSerialized] private long _lastStayStep = -1;

    protected override void Awake()
    {
        _enableAfterDelay = enableAfterDelay;
        _disableAfterDelay = disableObjectAfterDelay;
    }

    // A car is several colliders; it counts as in the area while any of them is, and each
    // physics step schedules one call however many of them report.
    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelTrigger.PlayerOf(other) is not null && !_inside.Contains(other))
            _inside.Add(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (LevelTrigger.PlayerOf(other) is null || _lastStayStep == Time.FixedStepCount)
            return;
        _lastStayStep = Time.FixedStepCount;
        if (virtualCam.Exists())
            virtualCam.Object.SetActive(true);
        Invoke(_enableAfterDelay!, ShowDelaySeconds);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0)
            return;
        var car = LevelTrigger.TaggedObjectOf(other);
        if (objectToEnable.Exists())
            objectToEnable.SetActive(false);
        if (virtualCam.Exists())
        {
            virtualCam.Follow = car.Node;
            virtualCam.LookAt = car.Node;
        }
        Invoke(_disableAfterDelay!, CameraOffDelaySeconds);
    }

    public void enableAfterDelay()
    {
        if (objectToEnable.Exists())
            objectToEnable.SetActive(true);
        if (virtualCam.Exists())
        {
            virtualCam.Follow = null;
            virtualCam.LookAt = null;
        }
    }

    public void disableObjectAfterDelay()
    {
        if (virtualCam.Exists())
            virtualCam.Object.SetActive(false);
    }
}
