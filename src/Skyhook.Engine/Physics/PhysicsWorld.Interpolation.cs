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
        bool nothingPending = _runtime.TransformWrites == _syncedTransformWrites;
        bool wrote = false;
        NoteWhatIsInSync();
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
        KeepInSyncWhatWas(nothingPending);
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
        foreach (var rb in _bodies)
            RestoreSimulatedPose(rb);
        KeepInSyncWhatWas(nothingPending);
    }

    /// <summary>
    /// One body's simulated pose back in its object, unless the object was moved since the blend
    /// was written: that move stands, and reaches the body as a teleport at the next sync.
    /// </summary>
    private static void RestoreSimulatedPose(RigidBody rb)
    {
        ref var h = ref rb.PoseHistory;
        if (!h.Shown)
            return;
        h.Shown = false;
        var node = rb.Node;
        if (node.PoseVersion == h.ShownPoseVersion)
            node.RestoreLocalPose(h.SimulatedLocalPosition, h.SimulatedLocalRotation);
    }

    /// <summary>A body leaving the world mid-frame takes its simulated pose with it.</summary>
    private void ForgetShownPose(RigidBody rb)
    {
        if (!rb.PoseHistory.Shown)
            return;
        bool inSync = rb.Node.PoseVersion == rb.SyncedPoseVersion;
        RestoreSimulatedPose(rb);
        if (inSync)
            rb.SyncedPoseVersion = rb.Node.PoseVersion;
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
