using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Sits on a real <see cref="Camera"/>. While a virtual camera is live it sets the camera's pose
/// and field of view to that view, blending over <see cref="BlendTime"/> when a view takes over
/// or lets go. With none live (and no blend running) it leaves the camera alone, so whatever
/// placed the camera (a follow rig) stands. Runs just before drawing, after all late updates.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Time to blend between views, s (0 cuts).</summary>
    public float BlendTime = 0.5f;

    [NonSerialized] private VirtualCamera? _live;
    [NonSerialized] private bool _blending;
    [NonSerialized] private float _blendElapsed;
    [NonSerialized] private Vector3 _fromPosition;
    [NonSerialized] private Quaternion _fromRotation = Quaternion.Identity;
    [NonSerialized] private float _fromFov;
    [NonSerialized] private bool _overriding;

    // What the camera's own placement wanted, remembered while we overwrite it.
    // Kept in the parent's space, so a camera under a moving rig follows the rig when handed back.
    [NonSerialized] private Vector3 _ownLocalPosition;
    [NonSerialized] private Quaternion _ownLocalRotation = Quaternion.Identity;
    [NonSerialized] private float _ownFov;
    [NonSerialized] private Vector3 _writtenLocalPosition;
    [NonSerialized] private Quaternion _writtenLocalRotation;
    [NonSerialized] private float _writtenFov;
    [NonSerialized] private Vector3 _writtenPosition;
    [NonSerialized] private Quaternion _writtenRotation = Quaternion.Identity;

    /// <summary>The view in control now (null when the camera's own pose stands or is blending back).</summary>
    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>0..1 progress of the current blend (1 when none runs).</summary>
    public float BlendProgress => !_blending || BlendTime <= 0f ? 1f : Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        if (_overriding)
            RestoreOwn();
        _live = null;
        _blending = false;
        _overriding = false;
    }

    /// <summary>Places the camera for this frame; <paramref name="dt"/> is the scaled frame time.</summary>
    internal void Apply(float dt)
    {
        if (!IsActiveAndEnabled || GetComponent<Camera>() is not { } camera)
            return;
        CaptureOwnPlacement(camera);

        foreach (var v in Runtime.Rendering.VirtualCameras)
            if (v.IsLive)
                v.UpdatePose();
        var next = PickLive();
        if (next != _live)
        {
            // Start from where the camera was last shown (a rig may have moved it since), so a
            // hand-back or a switch mid-blend stays smooth.
            _fromPosition = _overriding ? _writtenPosition : Node.Position;
            _fromRotation = _overriding ? _writtenRotation : Node.Rotation;
            _fromFov = _overriding ? _writtenFov : camera.FieldOfView;
            _live = next;
            _blending = BlendTime > 0f;
            _blendElapsed = 0f;
        }
        else if (_blending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= BlendTime)
                _blending = false;
        }

        if (_live is null && !_blending)
        {
            if (_overriding)
                RestoreOwn();
            _overriding = false;
            return;
        }

        var (pos, rot, fov) = _live is { } v2
            ? (v2.Node.Position, v2.Node.Rotation, v2.FieldOfView)
            : (OwnWorldPosition, OwnWorldRotation, _ownFov);
        if (_blending)
        {
            float t = SmoothStep(BlendProgress);
            pos = Vector3.Lerp(_fromPosition, pos, t);
            rot = Quaternion.Normalize(Quaternion.Slerp(_fromRotation, rot, t));
            fov = _fromFov + (fov - _fromFov) * t;
        }
        Write(camera, pos, rot, fov);
    }

    private void CaptureOwnPlacement(Camera camera)
    {
        // Anything that moved the camera since our last write is its own placement.
        if (!_overriding || Node.LocalPosition != _writtenLocalPosition || Node.LocalRotation != _writtenLocalRotation)
        {
            _ownLocalPosition = Node.LocalPosition;
            _ownLocalRotation = Node.LocalRotation;
        }
        if (!_overriding || camera.FieldOfView != _writtenFov)
            _ownFov = camera.FieldOfView;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var v in Runtime.Rendering.VirtualCameras)
        {
            if (!v.IsLive)
                continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationSerial > best.ActivationSerial))
                best = v;
        }
        return best;
    }

    private void Write(Camera camera, Vector3 pos, Quaternion rot, float fov)
    {
        Node.SetPositionAndRotation(pos, rot);
        camera.FieldOfView = fov;
        _writtenLocalPosition = Node.LocalPosition;
        _writtenLocalRotation = Node.LocalRotation;
        _writtenFov = fov;
        _writtenPosition = pos;
        _writtenRotation = rot;
        _overriding = true;
    }

    private void RestoreOwn()
    {
        Node.SetLocalPose(_ownLocalPosition, _ownLocalRotation);
        if (GetComponent<Camera>() is { } camera)
            camera.FieldOfView = _ownFov;
    }

    private Vector3 OwnWorldPosition => Node.Parent is { } p ? p.TransformPoint(_ownLocalPosition) : _ownLocalPosition;

    private Quaternion OwnWorldRotation => Node.Parent is { } p ? p.Rotation * _ownLocalRotation : _ownLocalRotation;

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}
