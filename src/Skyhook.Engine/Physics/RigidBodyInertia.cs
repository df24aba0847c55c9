using System.Numerics;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Sets a body's inertia to given principal moments about its centre of mass, in the body's axes,
/// instead of the moments the colliders give. For workloads that prescribe the inertia (the
/// vehicle benchmark). It lasts until the body's mass or colliders change, which recompute it.
/// </summary>
internal static class RigidBodyInertia
{
    /// <summary>False when the body is not simulated yet or is kinematic.</summary>
    public static bool TrySetPrincipal(RigidBody body, Vector3 moments)   // kg m^2 about x, y, z
    {
        body.Runtime.Physics.SyncTransforms();
        if (body.Body is not { } b || !body.IsDynamic || !(moments.X > 0f && moments.Y > 0f && moments.Z > 0f))
            return false;
        b.SetMassInertia(new JSymmetricMatrix(moments.X, 0f, 0f, moments.Y, 0f, moments.Z), body.Mass);
        return true;
    }

    /// <summary>
    /// The body's moments of inertia about its own x, y and z axes through the centre of mass,
    /// kg m^2 (exact when those are its principal axes); zero when it is not simulated.
    /// </summary>
    public static Vector3 Principal(RigidBody body)
    {
        if (body.Body is not { } b || !body.IsDynamic)
            return Vector3.Zero;
        var rotation = b.Orientation.ToQ();
        return new Vector3(MomentAbout(b, Vector3.Transform(Vector3.UnitX, rotation)),
            MomentAbout(b, Vector3.Transform(Vector3.UnitY, rotation)),
            MomentAbout(b, Vector3.Transform(Vector3.UnitZ, rotation)));
    }

    private static float MomentAbout(Jitter2.Dynamics.RigidBody b, Vector3 axis)
    {
        var inverse = b.Data.InverseInertiaWorld;
        var turned = JVector.Transform(axis.ToJ(), inverse).ToV();
        return 1f / Vector3.Dot(axis, turned);
    }
}
