using System.Collections;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// Plays the gameplay scene's cut scenes: a timeline with its own virtual cameras, all following
/// and looking at the car, which is held meanwhile. The hold lasts the timeline's length plus a
/// second, counted in physics steps so that a recorded run and its replay free the car at the
/// same step whatever the frame rate; then the car goes free and the gameplay buttons show.
/// </summary>
public class cutSceneManager : Component
{
    public SceneObject? cutScene1;          // the intro (type start), with a timeline player
    public SceneObject? cutScene2;          // the closing cut scene (type end), with a timeline player
    public TimelinePlayer? clip;            // the player of the cut scene now running
    public VirtualCamera[] cams = [];       // cut-scene cameras; all follow and look at the car
    public bool _allowMove;                 // release the car and show the buttons when the cut scene ends
    public SceneObject? _target;            // the car of the running cut scene
    public SceneObject? selectedCinematic;  // the cut-scene object now active
    public List<SceneObject> Buttons = new(); // gameplay buttons shown when an intro ends

    /// <summary>Seconds the car is held beyond the cut scene's own length.</summary>
    public const float ExtraHoldSeconds = 1f;

    [NonSerialized] private Sequence? _hold;
    [NonSerialized] private long _releaseAfterStep = -1;

    /// <summary>True while a cut scene holds the car.</summary>
    public bool IsHolding => _hold is { IsRunning: true };

    /// <summary>Seconds of scaled time until the car goes free (0 when nothing holds it).</summary>
    public float SecondsToRelease => IsHolding ? Math.Max(0L, _releaseAfterStep - Time.FixedStepCount) * Time.FixedDeltaTime : 0f;

    /// <summary>The running cut scene ended and its car, when it may move, was released.</summary>
    public event Action? CutSceneEnded;

    protected override void Start()
    {
        float volume = Runtime.Store.GetFloat(StoredKeys.Music, 1f);
        foreach (var source in GetComponentsInChildren<AudioSource>(includeInactive: true))
            source.Volume = volume;
        if (cutScene1.Exists())
            foreach (var source in cutScene1.GetComponentsInChildren<AudioSource>(includeInactive: true))
                source.Volume = volume;
    }

    public void enableCutScene(SceneObject target, bool allowMove, SceneType type)
    {
        var cinematic = type == SceneType.end ? cutScene2 : cutScene1;
        if (!cinematic.Exists())
        {
            Log.Error($"[{Name}] cutSceneManager has no {(type == SceneType.end ? "closing" : "intro")} cut scene to play.");
            return;
        }
        selectedCinematic = cinematic;
        cinematic.SetActive(true);
        clip = cinematic.GetComponent<TimelinePlayer>();
        if (target.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
            if (type == SceneType.start)
                body.Constraints = RigidBodyConstraints.FreezePositionZ;
        }
        foreach (var cam in cams)
        {
            if (!cam.Exists())
                continue;
            cam.Follow = target.Node;
            cam.LookAt = target.Node;
        }
        _target = target;
        _allowMove = allowMove;
        StopSequence(_hold);
        _hold = StartSequence(HoldFor((clip?.Duration ?? 0f) + ExtraHoldSeconds));
    }

    public void disableObject()
    {
        if (selectedCinematic.Exists())
            selectedCinematic.SetActive(false);
        if (_allowMove && _target.Exists())
        {
            foreach (var button in Buttons)
                if (button.Exists())
                    button.SetActive(true);
            if (_target.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = false;
                body.Constraints = RigidBodyConstraints.None;
            }
        }
        CutSceneEnded?.Invoke();
    }

    // The hold is a number of the car's physics steps, counted from the first step it takes, so
    // the car goes free at the same step whether the scene began inside a physics step or between two.
    private IEnumerator HoldFor(float seconds)
    {
        int steps = Math.Max(0, (int)MathF.Round(seconds / Time.FixedDeltaTime));
        long firstStep = Time.InFixedPhase ? Time.FixedStepCount : Time.FixedStepCount + 1;
        _releaseAfterStep = firstStep + steps - 1;
        while (Time.FixedStepCount < _releaseAfterStep)
            yield return Wait.NextFixedStep;
        disableObject();
    }
}
