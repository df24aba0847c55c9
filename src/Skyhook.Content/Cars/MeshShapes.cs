using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Cars;

/// <summary>Closed primitive shapes added to a <see cref="MeshDataBuilder"/>.</summary>
public static class MeshShapes
{
    /// <summary>
    /// Turns a closed profile about the local x axis. The profile points are (axial x, radius),
    /// running clockwise with the radius drawn upwards (along the outer edge towards +x), which
    /// makes the surface face outwards. <paramref name="colorAt"/> gives a colour by angle (radians).
    /// The result is rotated by <paramref name="rotation"/> and moved to <paramref name="center"/>.
    /// </summary>
    public static void Lathe(MeshDataBuilder b, ReadOnlySpan<Vector2> profile, int segments, Func<float, Color> colorAt,
        Quaternion rotation, Vector3 center)
    {
        int firstVertex = b.VertexCount;
        int firstTriangle = b.TriangleCount;
        int p = profile.Length;
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            var color = colorAt(a);
            for (int m = 0; m < p; m++)
            {
                var local = new Vector3(profile[m].X, profile[m].Y * MathF.Cos(a), profile[m].Y * MathF.Sin(a));
                b.AddVertex(center + Vector3.Transform(local, rotation), Vector3.Zero, color);
            }
        }
        int V(int k, int m) => firstVertex + (k % segments) * p + (m % p);
        for (int k = 0; k < segments; k++)
            for (int m = 0; m < p; m++)
                b.AddQuad(V(k, m), V(k + 1, m), V(k + 1, m + 1), V(k, m + 1));
        b.SmoothNormals(firstTriangle, firstVertex, b.VertexCount, Vector3.Transform(Vector3.UnitX, rotation));
    }

    /// <summary>A box with flat faces: 24 vertices, 12 triangles.</summary>
    public static void Box(MeshDataBuilder b, Vector3 center, Vector3 halfExtents, Quaternion rotation, Color color)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f % 3] * (f < 3 ? 1f : -1f);
            var u = axes[(f + 1) % 3];
            var v = axes[(f + 2) % 3];
            // u x v = n for the positive faces; flip one axis on the negative ones.
            if (f >= 3)
                u = -u;
            Vector3 Corner(float su, float sv) =>
                center + Vector3.Transform((n + u * su + v * sv) * halfExtents, rotation);
            var wn = Vector3.Transform(n, rotation);
            int a = b.AddVertex(Corner(-1, -1), wn, color);
            int c1 = b.AddVertex(Corner(1, -1), wn, color);
            int c2 = b.AddVertex(Corner(1, 1), wn, color);
            int d = b.AddVertex(Corner(-1, 1), wn, color);
            b.AddQuad(a, c1, c2, d);
        }
    }
}
