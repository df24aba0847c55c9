using System.Numerics;

namespace Skyhook.Game.Foundation;

public static class VectorExtentions
{
    /// <summary>The same vector on the ground plane (y = 0).</summary>
    public static Vector3 ZeroHeight(this Vector3 vector) => new(vector.X, 0f, vector.Z);
}
