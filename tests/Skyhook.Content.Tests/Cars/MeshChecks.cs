using System.Numerics;
using Skyhook.Content.Cars;

namespace Skyhook.Content.Tests.Cars;

/// <summary>Topology and shape checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>Directed edges that have no partner running the other way (a closed shell has none).</summary>
    /// <remarks>With <paramref name="weld"/>, vertices at the same place count as one (flat-shaded boxes).</remarks>
    public static int OpenEdges(MeshData m, bool weld = false)
    {
        var edges = new Dictionary<(int, int), int>();
        var t = m.Triangles;
        if (weld)
        {
            var first = new Dictionary<(int, int, int), int>();
            t = t.Select(i =>
            {
                var p = m.Positions[i] * 1e5f;
                var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
                return first.TryGetValue(key, out int w) ? w : first[key] = i;
            }).ToArray();
        }
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var key = (t[i + e], t[i + (e + 1) % 3]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        int open = 0;
        foreach (var (key, count) in edges)
            if (count != 1 || edges.GetValueOrDefault((key.Item2, key.Item1)) != 1)
                open++;
        return open;
    }

    /// <summary>Enclosed volume, positive when the triangles face outwards.</summary>
    public static float SignedVolume(MeshData m)
    {
        double v = 0;
        var p = m.Positions;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return (float)(v / 6.0);
    }

    /// <summary>Largest distance from a vertex of <paramref name="a"/>, mirrored in x, to the nearest vertex of <paramref name="b"/>.</summary>
    public static float MirrorError(MeshData a, MeshData b)
    {
        float worst = 0f;
        foreach (var p in a.Positions)
        {
            var q = p with { X = -p.X };
            float best = float.MaxValue;
            foreach (var r in b.Positions)
                best = MathF.Min(best, Vector3.DistanceSquared(q, r));
            worst = MathF.Max(worst, MathF.Sqrt(best));
        }
        return worst;
    }
}
