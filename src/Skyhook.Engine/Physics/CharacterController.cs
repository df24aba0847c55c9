using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyhook.Engine.Physics;

/// <summary>
/// An upright walking capsule. It is moved only by <see cref="Move"/> and <see cref="SimpleMove"/>
/// (or placed by writing its transform) and slides along whatever solid colliders it meets;
/// bodies are not pushed. Its capsule is a collider of its own, so others hit it, but rays cast
/// from inside it pass out of it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    private float _radius = 0.4f;
    private float _height = 1.8f;
    private Vector3 _center = new(0f, 0.9f, 0f);
    private float _verticalSpeed;

    /// <summary>Capsule radius, m.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(value, 0.01f); MarkShapeChanged(); }
    }

    /// <summary>Capsule height including both caps, m (at least twice the radius).</summary>
    public float Height
    {
        get => _height;
        set { _height = MathF.Max(value, 0f); MarkShapeChanged(); }
    }

    /// <summary>Capsule centre relative to the object's position, m (not rotated: the capsule stays upright).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeChanged(); }
    }

    /// <summary>Gap kept between the capsule and what it touches, m.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest ground that still counts as ground, degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last move ended standing on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's displacement divided by its time step, m/s.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Walks at <paramref name="speed"/> (m/s; its vertical part is ignored) for this frame's time
    /// step, falling under gravity when not on the ground. Call once per frame. Returns whether
    /// it stands on ground afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f))
            return IsGrounded;
        // The mean of the speeds at both ends of the step: exact for a constant fall.
        float fall = _verticalSpeed + 0.5f * Runtime.Physics.Gravity.Y * dt;
        _verticalSpeed += Runtime.Physics.Gravity.Y * dt;
        var motion = new Vector3(speed.X * dt, fall * dt, speed.Z * dt);
        Move(motion);
        if (IsGrounded && _verticalSpeed < 0f)
            _verticalSpeed = 0f;
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> (m, world), sliding along what it meets.</summary>
    public void Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
            return;
        var physics = Runtime.Physics;
        float halfLength = MathF.Max(_height * 0.5f - _radius, 0f);
        float groundCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var start = Node.Position;
        var center = start + _center;
        var remaining = motion;
        bool grounded = false;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f)
                break;
            var dir = remaining / length;
            // Looks one skin further than it goes, so it stops a skin short of what it meets.
            if (!physics.CapsuleCast(center, _radius, halfLength, dir * (length + SkinWidth), this, out float fraction, out var normal))
            {
                center += remaining;
                break;
            }
            float approach = -Vector3.Dot(dir, normal);
            float travel = fraction * (length + SkinWidth) - (approach > 0.1f ? SkinWidth / approach : SkinWidth);
            travel = Math.Clamp(travel, -SkinWidth, length);
            center += dir * travel;
            if (normal.Y >= groundCos)
                grounded = true;
            var left = remaining - dir * travel;
            remaining = left - normal * Vector3.Dot(left, normal);
        }
        IsGrounded = grounded || (motion.Y <= 0f && StandsOnGround(physics, center, halfLength, groundCos));
        Node.Position = center - _center;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Node.Position - start) / dt : Vector3.Zero;
    }

    // A short probe below the capsule: walking along level ground hits nothing, yet stands on it.
    private bool StandsOnGround(PhysicsWorld physics, Vector3 center, float halfLength, float groundCos) =>
        physics.CapsuleCast(center, _radius, halfLength, new Vector3(0f, -2f * SkinWidth, 0f), this, out _, out var n) && n.Y >= groundCos;

    internal override Vector3 LocalCenter => _center;

    internal override bool MovesOnItsOwn => true;

    internal override RigidBodyShape CreateConvexShape() => new CapsuleShape(_radius, MathF.Max(_height - 2f * _radius, 1e-4f));
}
