using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Props;

/// <summary>Shapes the scenery is built from, standing on y = 0 and facing outwards, with uvs for their textures.</summary>
public static class PropShapes
{
    /// <summary>
    /// A tapered tube round the y axis from <paramref name="bottom"/> to <paramref name="top"/>
    /// (radii at each end), capped at the top; u runs round it (0..1), v up it in metres.
    /// </summary>
    public static void Tube(MeshBuilder b, Vector3 bottom, float bottomRadius, Vector3 top, float topRadius, int segments, Color color, bool cap = true)
    {
        int first = b.VertexCount;
        float height = Vector3.Distance(bottom, top);
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float lean = (bottomRadius - topRadius) / MathF.Max(height, 1e-3f);
            var n = Vector3.Normalize(d + new Vector3(0f, lean, 0f));
            b.AddVertex(bottom + d * bottomRadius, n, color, new Vector2((float)s / segments, 0f));
            b.AddVertex(top + d * topRadius, n, color, new Vector2((float)s / segments, height));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s * 2;
            var outward = new Vector3(MathF.Cos(MathF.Tau * (s + 0.5f) / segments), 0f, MathF.Sin(MathF.Tau * (s + 0.5f) / segments));
            b.AddTriangle(a, a + 2, a + 3, outward);
            b.AddTriangle(a, a + 3, a + 1, outward);
        }
        if (!cap || topRadius <= 0f)
            return;
        int centre = b.AddVertex(top, Vector3.UnitY, color, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < segments; s++)
            b.AddTriangle(centre, first + s * 2 + 1, first + s * 2 + 3, Vector3.UnitY);
    }

    /// <summary>A cone round the y axis (an open base), for conifer layers and roofs.</summary>
    public static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, int segments, Color color) =>
        Tube(b, baseCentre, radius, baseCentre + new Vector3(0f, height, 0f), 0f, segments, color, cap: false);

    /// <summary>
    /// A lumpy ball (a crown of leaves, a boulder): a sphere of <paramref name="rings"/> by
    /// <paramref name="segments"/> whose radius varies by up to <paramref name="lumpiness"/> of itself,
    /// squashed to <paramref name="squash"/> of its height; <paramref name="seed"/> picks the lumps.
    /// </summary>
    public static void Blob(MeshBuilder b, Vector3 centre, float radius, int rings, int segments, float lumpiness, float squash, int seed, Color color, Func<Vector3, Color>? shade = null)
    {
        int first = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * (s % segments) / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // The same lump at the seam and at the poles, so the surface stays whole.
                int key = r == 0 ? -1 : r == rings ? -2 : r * segments + s % segments;
                float lump = 1f + lumpiness * (TileableNoise.Hash01(key, seed, 1 << 20, seed) - 0.5f) * 2f;
                var p = n * radius * lump;
                p.Y *= squash;
                var c = shade is null ? color : color * shade(n);
                b.AddVertex(centre + p, Vector3.Normalize(new Vector3(n.X, n.Y / MathF.Max(squash, 0.2f), n.Z)), c.WithAlpha(1f), new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * (segments + 1) + s, below = a + segments + 1;
                var outward = Vector3.Normalize(b.PositionOf(a) + b.PositionOf(below + 1) - 2f * centre);
                if (r > 0)
                    b.AddTriangle(a, a + 1, below + 1, outward);
                if (r < rings - 1)
                    b.AddTriangle(a, below + 1, below, outward);
            }
    }
}
