/*
 * Checks two ways of driving objects over time: a TimelinePlayer that runs its tracks once
 * through, and an Animator that switches clips on bool parameters. Both start when their object
 * becomes active, so the tests turn on activation and then step frames of 0.02 s. The animator
 * tests share the rig from Helicopter, which is handed over inactive and must be activated before
 * use.
 */
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Animation;

public class TimelineAndAnimatorTests
{
    [Fact]
    public void ATimelinePlaysOnActivationDrivesItsTracksAndEndsAfterItsDuration()
    {
        var rt = new Runtime();
        var cutScene = rt.CreateObject("Cut-scene");
        // Deactivated before the player is added, since an active object would start the timeline
        // before its tracks exist.
        cutScene.SetActive(false);
        var camA = rt.CreateObject("Cam A", cutScene.Node);
        var camB = rt.CreateObject("Cam B", cutScene.Node);
        var mover = rt.CreateObject("Dolly", cutScene.Node);
        var timeline = cutScene.AddComponent<TimelinePlayer>();
        timeline.Duration = 3f;
        // The two camera tracks meet at 1.5 s, so one camera goes off as the other comes on.
        timeline.Tracks.Add(new ActivationTrack(camA, 0f, 1.5f));
        timeline.Tracks.Add(new ActivationTrack(camB, 1.5f, 3f));
        // The last key is at 2 s but the timeline runs for 3 s, so the dolly has to hold its last
        // position for the final second.
        timeline.Tracks.Add(new TransformTrack(mover.Node, new TransformKey(0f, Vector3.Zero), new TransformKey(2f, new Vector3(0f, 0f, 10f))));
        float finishedAt = -1f;
        timeline.Finished += t => finishedAt = (float)rt.Time.FrameTime;

        rt.RunFrames(5);
        Assert.False(timeline.IsPlaying);
        double startedAt = rt.Time.FrameTime;
        cutScene.SetActive(true);
        // No frame has run since the activation: playing starts, and the tracks take their state
        // for time 0, inside SetActive itself.
        Assert.True(timeline.IsPlaying);
        Assert.True(camA.ActiveSelf);
        Assert.False(camB.ActiveSelf);

        rt.RunFrames(50); // 1 s
        // One second is halfway to the key at 2 s, so the dolly is halfway to 10.
        Assert.Equal(5f, mover.Node.LocalPosition.Z, 3);
        rt.RunFrames(50);
        // Now at 2 s: past the camera change at 1.5 s, and on the dolly's last key.
        Assert.False(camA.ActiveSelf);
        Assert.True(camB.ActiveSelf);
        Assert.Equal(10f, mover.Node.LocalPosition.Z, 3);
        rt.RunFrames(50);
        Assert.False(timeline.IsPlaying);
        Assert.Equal(3.0, finishedAt - startedAt, 3);
        Assert.False(camB.ActiveSelf); // turned off with the timeline's stop
    }

    [Fact]
    public void DeactivatingATimelineStopsItAndReactivatingPlaysItAgainFromTheStart()
    {
        var rt = new Runtime();
        var o = rt.CreateObject("Intro");
        var timeline = o.AddComponent<TimelinePlayer>();
        timeline.Duration = 2f;
        // The object was created active, so the player runs without a call to Play; 25 frames are
        // 0.5 s.
        rt.RunFrames(25);
        Assert.Equal(0.5f, timeline.PlayTime, 3);
        o.SetActive(false);
        Assert.False(timeline.IsPlaying);
        o.SetActive(true);
        Assert.True(timeline.IsPlaying);
        // Reactivation starts over from zero and does not resume at 0.5 s.
        Assert.Equal(0f, timeline.PlayTime);
    }

    /// <summary>
    /// Builds a hatch that Open turns from 0 to 80 degrees in one second and Closed holds shut. The
    /// object is left inactive, so a test can disturb the hatch before the animator starts.
    /// </summary>
    private static (Runtime Rt, SceneObject Hatch, Animator Animator) Helicopter()
    {
        var rt = new Runtime();
        var heli = rt.CreateObject("Helicopter");
        var hatch = rt.CreateObject("Back Hatch", heli.Node);
        var shut = new TransformClip(new TransformCurve(hatch.Node, new TransformKey(0f, Vector3.Zero, Quaternion.Identity)));
        var open = new TransformClip(new TransformCurve(hatch.Node,
            new TransformKey(0f, Vector3.Zero, Quaternion.Identity),
            new TransformKey(1f, Vector3.Zero, Euler.ToQuaternion(new Vector3(80f, 0f, 0f)))));
        heli.SetActive(false);
        var animator = heli.AddComponent<Animator>();
        animator.States.Add(new AnimatorState("Closed", shut));
        animator.States.Add(new AnimatorState("Open", open));
        animator.DefaultState = "Closed";
        animator.Transitions.Add(new AnimatorTransition("Closed", "Open", "IsOpen", true));
        // This transition names no source state; it is what brings Open back to Closed when IsOpen
        // turns false.
        animator.Transitions.Add(new AnimatorTransition(null, "Closed", "IsOpen", false));
        return (rt, hatch, animator);
    }

    [Fact]
    public void BoolParametersDriveTheClipsAndReEnablingStartsTheDefaultState()
    {
        var (rt, hatch, animator) = Helicopter();
        // The hatch is turned away first, so finding it at identity after activation proves that
        // the Closed clip was applied at once, before any frame.
        hatch.Node.LocalRotation = Euler.ToQuaternion(new Vector3(30f, 0f, 0f));
        animator.Object.SetActive(true);
        Assert.Equal("Closed", animator.CurrentState);
        Assert.Equal(Quaternion.Identity, hatch.Node.LocalRotation);

        animator.SetBool("IsOpen", true);
        Assert.True(animator.GetBool(Animator.ParameterId("IsOpen")));
        // SetBool just stores the value; the transition is taken when a frame runs.
        rt.RunFrames(1);
        Assert.Equal("Open", animator.CurrentState);
        rt.RunFrames(25);
        // Half a second into a one-second turn of 80 degrees is 40. The frame that took the
        // transition adds no clip time: with it the angle would be 41.6 and miss the tolerance.
        Assert.Equal(40f, hatch.Node.LocalEulerAngles.X, 0);
        rt.RunFrames(50);
        Assert.Equal(80f, hatch.Node.LocalEulerAngles.X, 1); // held at the clip's end

        // Toggling Enabled resets the state and the pose without a frame in between, while the
        // parameter keeps its value.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("Closed", animator.CurrentState);
        Assert.Equal(Quaternion.Identity, hatch.Node.LocalRotation);
        Assert.True(animator.GetBool("IsOpen")); // parameters survive, so it opens again next frame
        rt.RunFrames(1);
        Assert.Equal("Open", animator.CurrentState);
        animator.SetBool("IsOpen", false);
        rt.RunFrames(1);
        Assert.Equal("Closed", animator.CurrentState);
    }

    [Fact]
    public void ParameterIdsAreStablePerNameAndUnknownStatesAreRefused()
    {
        Assert.Equal(Animator.ParameterId("LightIsOn"), Animator.ParameterId("LightIsOn"));
        Assert.NotEqual(Animator.ParameterId("LightIsOn"), Animator.ParameterId("IsBroken"));
        var (_, _, animator) = Helicopter();
        animator.Object.SetActive(true);
        // The animator knows just Closed and Open, so asking for another name throws and is not
        // silently ignored.
        Assert.Throws<ArgumentException>(() => animator.Play("Flying"));
    }
}
