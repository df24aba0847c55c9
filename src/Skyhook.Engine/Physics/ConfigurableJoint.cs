using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A six-axis joint. Its frame is <see cref="Axis"/> (x, the primary axis), <see cref="SecondaryAxis"/>
/// (y) and their cross product (z), all in this body's local frame and captured from the current
/// transforms when the joint is built. Each linear and angular axis is locked, limited or free.
/// Limited linear axes share one limit: the anchor may stray at most <see cref="LinearLimit"/> from
/// the connected anchor (rewritable every step, softened by <see cref="LinearLimitSpring"/>).
/// Angular x is the twist about the primary axis (low and high limits); y and z are swings with
/// symmetric limits. Changing a motion or an angular limit remakes the joint around its rest pose.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private float _linearLimit;
    private JointMotion _xMotion = JointMotion.Locked;
    private JointMotion _yMotion = JointMotion.Limited;
    private JointMotion _zMotion = JointMotion.Locked;
    private JointMotion _angularXMotion = JointMotion.Limited;
    private JointMotion _angularYMotion = JointMotion.Limited;
    private JointMotion _angularZMotion = JointMotion.Limited;
    private float _lowAngularXLimit = -45f;
    private float _highAngularXLimit = 45f;
    private float _angularYLimit = 45f;
    private float _angularZLimit = 45f;

    [NonSerialized] private DistanceLimit? _distance;
    [NonSerialized] private readonly List<Constraint> _linearParts = new();
    [NonSerialized] private readonly List<Constraint> _angularParts = new();

    /// <summary>Primary axis (joint x), this body's local frame.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = Direction(value, Vector3.UnitX); Rebuild(); }
    }

    /// <summary>Secondary axis (joint y), this body's local frame; made perpendicular to the primary axis.</summary>
    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set { _secondaryAxis = Direction(value, Vector3.UnitY); Rebuild(); }
    }

    public JointMotion XMotion
    {
        get => _xMotion;
        set { _xMotion = value; Rebuild(); }
    }
    public JointMotion YMotion
    {
        get => _yMotion;
        set { _yMotion = value; Rebuild(); }
    }
    public JointMotion ZMotion
    {
        get => _zMotion;
        set { _zMotion = value; Rebuild(); }
    }
    public JointMotion AngularXMotion
    {
        get => _angularXMotion;
        set { _angularXMotion = value; Rebuild(); }
    }
    public JointMotion AngularYMotion
    {
        get => _angularYMotion;
        set { _angularYMotion = value; Rebuild(); }
    }
    public JointMotion AngularZMotion
    {
        get => _angularZMotion;
        set { _angularZMotion = value; Rebuild(); }
    }

    /// <summary>Lowest twist about the primary axis, degrees.</summary>
    public float LowAngularXLimit
    {
        get => _lowAngularXLimit;
        set { _lowAngularXLimit = value; Rebuild(); }
    }

    /// <summary>Highest twist about the primary axis, degrees.</summary>
    public float HighAngularXLimit
    {
        get => _highAngularXLimit;
        set { _highAngularXLimit = value; Rebuild(); }
    }

    /// <summary>Swing limit about the secondary axis, degrees either way.</summary>
    public float AngularYLimit
    {
        get => _angularYLimit;
        set { _angularYLimit = value; Rebuild(); }
    }

    /// <summary>Swing limit about the third axis, degrees either way.</summary>
    public float AngularZLimit
    {
        get => _angularZLimit;
        set { _angularZLimit = value; Rebuild(); }
    }

    /// <summary>How far (m) the anchor may move from the connected anchor along the limited axes; may be rewritten every step.</summary>
    public float LinearLimit
    {
        get => _linearLimit;
        set => _linearLimit = MathF.Max(0f, value);
    }

    /// <summary>Spring of the linear limit, N/m; 0 makes the limit hard.</summary>
    public float LinearLimitSpring { get; set; }

    /// <summary>Damper of the linear limit, N s/m.</summary>
    public float LinearLimitDamper { get; set; }

    internal override void CreateConstraints(PhysicsWorld world, JBody own, JBody other)
    {
        var w = world.World;
        var anchor = BuildPoint(Anchor);
        var connected = WorldPoint(ConnectedBody, ConnectedAnchor);
        var x = Vector3.Normalize(BuildDirection(_axis));
        var y = BuildDirection(_secondaryAxis);
        y = y - x * Vector3.Dot(x, y);
        y = y.LengthSquared() > 1e-8f ? Vector3.Normalize(y) : AnyPerpendicular(x);
        var z = Vector3.Cross(x, y);
        _linearParts.Clear();
        _angularParts.Clear();
        _distance = null;
        CreateLinear(w, own, other, anchor, connected, x, y, z);
        CreateAngular(w, own, other, x, y, z);
        Parts.AddRange(_linearParts);
        Parts.AddRange(_angularParts);
    }

    private void CreateLinear(Jitter2.World w, JBody own, JBody other, Vector3 anchor, Vector3 connected, Vector3 x, Vector3 y, Vector3 z)
    {
        Span<Vector3> axes = stackalloc Vector3[] { x, y, z };
        Span<JointMotion> motion = stackalloc JointMotion[] { XMotion, YMotion, ZMotion };
        int locked = 0, limited = 0, freeAxis = -1, lockedAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            if (motion[i] == JointMotion.Locked) { locked++; lockedAxis = i; }
            else { freeAxis = i; if (motion[i] == JointMotion.Limited) limited++; }
        }
        if (locked == 3)
        {
            var socket = w.CreateConstraint<BallSocket>(own, other);
            socket.Initialize(anchor.ToJ());
            socket.Anchor2 = connected.ToJ();
            _linearParts.Add(socket);
            return;
        }
        if (locked == 2)
        {
            var line = w.CreateConstraint<PointOnLine>(own, other);
            line.Initialize(axes[freeAxis].ToJ(), anchor.ToJ(), connected.ToJ(), Jitter2.Dynamics.Constraints.LinearLimit.Full);
            _linearParts.Add(line);
        }
        else if (locked == 1)
        {
            var plane = w.CreateConstraint<PointOnPlane>(own, other);
            plane.Initialize(axes[lockedAxis].ToJ(), anchor.ToJ(), connected.ToJ());
            _linearParts.Add(plane);
        }
        if (limited > 0)
        {
            // The limit value changes at run time, so it is the target distance of a limit that
            // only stops separation beyond it.
            _distance = w.CreateConstraint<DistanceLimit>(own, other);
            _distance.Initialize(anchor.ToJ(), connected.ToJ(), Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-1e6f, 0f));
            _distance.TargetDistance = _linearLimit;
            _linearParts.Add(_distance);
        }
    }

    private void CreateAngular(Jitter2.World w, JBody own, JBody other, Vector3 x, Vector3 y, Vector3 z)
    {
        var tx = AngularXMotion;
        var sy = AngularYMotion;
        var sz = AngularZMotion;
        if (tx == JointMotion.Locked && sy == JointMotion.Locked && sz == JointMotion.Locked)
        {
            var fix = w.CreateConstraint<FixedAngle>(own, other);
            fix.Initialize();
            _angularParts.Add(fix);
            return;
        }
        if (sy == JointMotion.Locked && sz == JointMotion.Locked)
        {
            // Only the twist moves: a hinge about the primary axis. The library measures the other
            // body against this one, hence the mirrored limits.
            var hinge = w.CreateConstraint<HingeAngle>(own, other);
            hinge.Initialize(x.ToJ(), tx == JointMotion.Free ? AngularLimit.Full : AngularLimit.FromDegree(-HighAngularXLimit, -LowAngularXLimit));
            _angularParts.Add(hinge);
            return;
        }
        if (tx != JointMotion.Free)
        {
            var twist = w.CreateConstraint<TwistAngle>(own, other);
            var limit = tx == JointMotion.Locked ? AngularLimit.FromDegree(0f, 0f) : AngularLimit.FromDegree(-HighAngularXLimit, -LowAngularXLimit);
            twist.Initialize(x.ToJ(), x.ToJ(), limit);
            _angularParts.Add(twist);
        }
        if (sy != JointMotion.Free || sz != JointMotion.Free)
        {
            // Swinging the primary axis toward y turns about z, toward z turns about y.
            var cone = w.CreateConstraint<EllipticalConeLimit>(own, other);
            cone.Initialize(x.ToJ(), x.ToJ(), y.ToJ(), SwingLimit(sz, AngularZLimit), SwingLimit(sy, AngularYLimit));
            _angularParts.Add(cone);
        }
    }

    private static AngularLimit SwingLimit(JointMotion motion, float degrees) => motion switch
    {
        JointMotion.Locked => AngularLimit.FromDegree(0f, 0.05f),
        JointMotion.Limited => AngularLimit.FromDegree(0f, Math.Clamp(MathF.Abs(degrees), 0.05f, 179f)),
        _ => AngularLimit.FromDegree(0f, 179f),
    };

    internal override void BeforeStep(float dt)
    {
        if (_distance is not { IsValid: true } d)
            return;
        d.TargetDistance = _linearLimit;
        if (LinearLimitSpring > 0f || LinearLimitDamper > 0f)
        {
            // A spring k and damper c acting over one sub-step h, as the solver's compliance and
            // error-correction share.
            float h = dt / Runtime.Physics.Settings.SubSteps;
            float k = MathF.Max(LinearLimitSpring, 0f), c = MathF.Max(LinearLimitDamper, 0f);
            float denom = c + h * k;
            if (denom > 0f)
            {
                d.Softness = 1f / (denom * Runtime.Physics.Settings.SubSteps);
                d.Bias = h * k / denom;
            }
        }
    }

    internal override void MeasureLoad(float inverseSubstepDt, out float force, out float torque)
    {
        force = 0f;
        torque = 0f;
        foreach (var c in _linearParts)
            if (c.IsValid)
                force += LinearImpulse(c) * inverseSubstepDt;
        foreach (var c in _angularParts)
            if (c.IsValid)
                torque += AngularImpulse(c) * inverseSubstepDt;
    }

    private static float LinearImpulse(Constraint c) => c switch
    {
        BallSocket s => s.Impulse.Length(),
        PointOnLine l => l.Impulse.Length(),
        PointOnPlane p => MathF.Abs(p.Impulse),
        DistanceLimit d => MathF.Abs(d.Impulse),
        _ => 0f,
    };

    private static float AngularImpulse(Constraint c) => c switch
    {
        FixedAngle f => f.Impulse.Length(),
        HingeAngle h => h.Impulse.Length(),
        TwistAngle t => MathF.Abs(t.Impulse),
        EllipticalConeLimit e => MathF.Abs(e.Impulse),
        _ => 0f,
    };

    private static Vector3 Direction(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    private static Vector3 AnyPerpendicular(Vector3 x) =>
        Vector3.Normalize(Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
