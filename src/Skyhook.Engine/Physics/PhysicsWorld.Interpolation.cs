using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool _interpolatePoses;
    private bool _showingBlends;

    /// <summary>
    /// Shows moving bodies between their last two steps. The window draws more often than the
    /// physics steps (60 or 144 frames against 50 steps a second), so without it every few frames
    /// repeat the last pose. While on, from the late updates to the end of the frame each body's
    /// object holds its pose blended by the share of a step that has passed since the last one
    /// (what follows it, such as the camera, wheels, trails, lights and sound, goes along); the
    /// simulated pose is put back before anything else runs. The bodies themselves, the queries
    /// and every step's results stay exactly as without it. Off by default: a headless run, with
    /// one step per frame, would only show each pose a step late.
    /// </summary>
    public bool InterpolatePoses
    {
        get => _interpolatePoses;
        set
        {
            if (value == _interpolatePoses)
                return;
            RestoreSimulatedPoses();
            _interpolatePoses = value;
            foreach (var rb in _bodies)
                rb.PoseHistory = default;
        }
    }

    /// <summary>After every step: the pose just simulated becomes the newest of the two blended between.</summary>
    private void RecordStepPoses()
    {
        if (!_interpolatePoses)
            return;
        foreach (var rb in _bodies)
        {
            ref var h = ref rb.PoseHistory;
            var node = rb.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            if (h.HasPose && !h.Jumped)
            {
                h.PositionBefore = h.Position;
                h.RotationBefore = h.Rotation;
            }
            else
            {
                // New, or moved by hand (reset, respawn, repair): shown where it is, not smeared across the jump.
                h.PositionBefore = position;
                h.RotationBefore = rotation;
            }
            h.Position = position;
            h.Rotation = rotation;
            h.HasPose = true;
            h.Jumped = false;
        }
    }

    /// <summary>
    /// Writes each moving body's blended pose into its object, <paramref name="alpha"/> (0..1) of
    /// the way from the pose before the last step to the last step's. A body whose object was
    /// moved by hand since the last step is left where it was put.
    /// </summary>
    internal void ShowInterpolatedPoses(float alpha)
    {
        if (!_interpolatePoses || _showingBlends)
            return;
        if (!AnyBodyMoved())
            return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        bool wrote = false;
        // A body moved by hand since the last sync is shown where it was put.
        NoteWhatIsInSync();
        // What the physics has yet to take in (moves by hand, new bodies, joints made where their
        // bodies are) it takes in now, from the simulated poses. Taken in by a query made while
        // the blends are shown (a camera's ray), a part that came loose from a car would be put
        // where its parent's blend carried it, and hang from the car a step behind.
        SyncTransforms();
        foreach (var rb in _bodies)
        {
            ref var h = ref rb.PoseHistory;
            if (!h.InSync || !Moved(h))
                continue;
            var node = rb.Node;
            h.SimulatedLocalPosition = node.LocalPosition;
            h.SimulatedLocalRotation = node.LocalRotation;
            node.SetPositionAndRotation(
                Vector3.Lerp(h.PositionBefore, h.Position, alpha),
                MathUtil.Nlerp(h.RotationBefore, h.Rotation, alpha));
            h.Shown = true;
            wrote = true;
        }
        if (!wrote)
            return;
        _showingBlends = true;
        foreach (var rb in _bodies)
            if (rb.PoseHistory.Shown)
                rb.PoseHistory.ShownPoseVersion = rb.Node.PoseVersion;
        // Everything matched the simulation before the blends, and the blends are no moves of it.
        foreach (var rb in _bodies)
            rb.PoseHistory.InSync = true;
        foreach (var c in _colliders)
            c.PoseInSync = true;
        KeepInSyncWhatWas(nothingPending: true);
    }

    private bool AnyBodyMoved()
    {
        foreach (var rb in _bodies)
            if (Moved(rb.PoseHistory))
                return true;
        return false;
    }

    private static bool Moved(in BodyPoseHistory h) =>
        h.HasPose && (h.PositionBefore != h.Position || h.RotationBefore != h.Rotation);

    /// <summary>Puts every shown body's object back at its simulated pose (at the end of the frame).</summary>
    internal void RestoreSimulatedPoses()
    {
        if (!_showingBlends)
            return;
        _showingBlends = false;
        bool nothingPending = _runtime.TransformWrites == _syncedTransformWrites;
        NoteWhatIsInSync();
        // Decided for every body before any is put back: putting one back moves the objects under
        // its own, so a body whose object is another's child (a part hanging from a car) would
        // look moved by hand and keep its blend.
        KeepMovesByHand();
        foreach (var rb in _bodies)
            RestoreSimulatedPose(rb);
        KeepInSyncWhatWas(nothingPending);
    }

    /// <summary>
    /// Bodies whose objects were moved since the blend was written are not put back: that move
    /// stands, and reaches the body as a teleport at the next sync.
    /// </summary>
    private void KeepMovesByHand()
    {
        foreach (var rb in _bodies)
        {
            ref var h = ref rb.PoseHistory;
            if (h.Shown && rb.Node.PoseVersion != h.ShownPoseVersion)
                h.Shown = false;
        }
    }

    /// <summary>One body's simulated pose back in its object (the local pose, so the objects above it may be put back in any order).</summary>
    private static void RestoreSimulatedPose(RigidBody rb)
    {
        ref var h = ref rb.PoseHistory;
        if (!h.Shown)
            return;
        h.Shown = false;
        rb.Node.RestoreLocalPose(h.SimulatedLocalPosition, h.SimulatedLocalRotation);
    }

    /// <summary>A body leaving the world mid-frame takes its simulated pose with it.</summary>
    private void ForgetShownPose(RigidBody rb)
    {
        if (!rb.PoseHistory.Shown)
            return;
        bool nothingPending = _runtime.TransformWrites == _syncedTransformWrites;
        NoteWhatIsInSync();
        KeepMovesByHand();
        RestoreSimulatedPose(rb);
        // That moved the objects under its own; those still showing a blend are put back at the end of the frame.
        foreach (var other in _bodies)
            if (other.PoseHistory.Shown)
                other.PoseHistory.ShownPoseVersion = other.Node.PoseVersion;
        KeepInSyncWhatWas(nothingPending);
    }

    private void NoteWhatIsInSync()
    {
        foreach (var rb in _bodies)
            rb.PoseHistory.InSync = rb.Node.PoseVersion == rb.SyncedPoseVersion;
        foreach (var c in _colliders)
            c.PoseInSync = c.Node.PoseVersion == c.SyncedPoseVersion;
    }

    // The blends are not moves of the simulation: what matched it before they were written (or
    // taken back) still counts as matching, so no sync mistakes them for teleports.
    private void KeepInSyncWhatWas(bool nothingPending)
    {
        foreach (var rb in _bodies)
            if (rb.PoseHistory.InSync)
                rb.SyncedPoseVersion = rb.Node.PoseVersion;
        foreach (var c in _colliders)
            if (c.PoseInSync)
                c.SyncedPoseVersion = c.Node.PoseVersion;
        if (nothingPending)
            _syncedTransformWrites = _runtime.TransformWrites;
    }
}
