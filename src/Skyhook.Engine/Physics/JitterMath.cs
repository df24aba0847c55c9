using System.Numerics;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

/// <summary>Conversions between System.Numerics and the physics library's types; used only inside Physics/.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Rotation then per-axis scale, as a matrix acting on column vectors (the library's convention).</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale)
    {
        var r = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var s = new JMatrix(scale.X, 0, 0, 0, scale.Y, 0, 0, 0, scale.Z);
        return r * s;
    }
}
