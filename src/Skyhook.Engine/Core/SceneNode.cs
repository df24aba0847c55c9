using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhook.Engine.Core;

/// <summary>
/// The pose of a scene object in its hierarchy: parent, ordered children, local and world pose.
/// World values are recomputed lazily, so a write is visible to every later read at once.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    internal SceneNode(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => _children;

    public int ChildCount => _children.Count;

    public SceneNode GetChild(int index) => _children[index];

    public int SiblingIndex => Parent is null ? Object.Scene?.RootIndexOf(Object) ?? 0 : Parent._children.IndexOf(this);

    /// <summary>Bumped whenever this node's world pose may have changed (its own write or an ancestor's).</summary>
    public uint PoseVersion { get; private set; }

    public SceneNode Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null)
                n = n.Parent;
            return n;
        }
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>
    /// Puts back a local pose read earlier, exactly as it was (no renormalising), so the world pose
    /// derived from it is bit for bit the one before. For the physics' pose interpolation.
    /// </summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        Invalidate();
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Scale relative to the world (exact for unskewed hierarchies).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            SetLocalPose(position, rotation);
            return;
        }
        SetLocalPose(Parent.InverseTransformPoint(position), Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(rotation));
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    // ---- transforms between spaces ----

    /// <summary>Local point to world, with scale.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    /// <summary>World point to local, with scale.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation));
        return new Vector3(SafeDivide(v.X, _worldScale.X), SafeDivide(v.Y, _worldScale.Y), SafeDivide(v.Z, _worldScale.Z));
    }

    /// <summary>Local direction to world: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World direction to local: rotation only.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Local vector to world: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>World vector to local: rotation and scale, no translation.</summary>
    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = InverseTransformDirection(world);
        var s = LossyScale;
        return new Vector3(SafeDivide(v.X, s.X), SafeDivide(v.Y, s.Y), SafeDivide(v.Z, s.Z));
    }

    // ---- hierarchy ----

    /// <summary>Re-parents this node. With <paramref name="keepWorldPose"/> the world pose stays as it was.</summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Object.ActiveInHierarchy;

        if (Parent is not null)
            Parent._children.Remove(this);
        else
            Object.Scene?.RemoveRoot(Object);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.Object.Scene != Object.Scene)
                Object.MoveToScene(parent.Object.Scene);
        }
        else
            Object.Scene?.AddRoot(Object);

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        Invalidate();
        Object.Runtime.NotifyHierarchyChanged(Object);
        Object.OnParentChanged(wasActive);
    }

    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            Object.Scene?.MoveRootToEnd(Object);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public bool IsDescendantOf(SceneNode ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneNode? next = null;
            foreach (var c in node._children)
                if (c.Object.Name == part) { next = c; break; }
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>Links a fresh copy under its parent without waking it.</summary>
    internal void AttachUnder(SceneNode parent)
    {
        Parent = parent;
        parent._children.Add(this);
        Invalidate();
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    // The write counter only tells the physics that something moved since its last sync, so one
    // bump per write is enough however many descendants the write moves.
    private void Invalidate()
    {
        var runtime = Object.Runtime;
        runtime.TransformWrites++;
        InvalidateSubtree(runtime);
    }

    private void InvalidateSubtree(Runtime runtime)
    {
        _worldDirty = true;
        PoseVersion++;
        var children = CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
            var childRuntime = child.Object.Runtime;
            if (childRuntime != runtime)
                childRuntime.TransformWrites++;
            child.InvalidateSubtree(childRuntime);
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.UpdateWorld();
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            _worldScale = Parent._worldScale * _localScale;
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
        }
        _worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
