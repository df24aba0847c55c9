using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>The look of a road built along a route line.</summary>
public sealed record RoadStyle
{
    public float HalfWidth { get; init; } = 7f;              // m from the centre line to the asphalt's edge
    public float ShoulderWidth { get; init; } = 3f;          // m of grass verge beyond each edge, sloping down
    public float ShoulderDrop { get; init; } = 0.55f;        // m the verge falls over its width (its end lies under the terrain)
    public float EdgeLineWidth { get; init; } = 0.25f;       // m
    public float EdgeLineInset { get; init; } = 0.35f;       // m from the asphalt's edge
    public bool CentreDashes { get; init; }                  // a dashed centre line
    public float KerbRadius { get; init; } = 90f;            // m: corners this tight get red and white kerbs
    public float KerbWidth { get; init; } = 1.1f;            // m
    public int RowsPerChunk { get; init; } = 60;             // samples per mesh, so what is out of view is culled
    public Color Asphalt { get; init; } = new(0.21f, 0.21f, 0.23f);
    public Color Line { get; init; } = new(0.92f, 0.92f, 0.9f);
    public Color Verge { get; init; } = new(0.33f, 0.52f, 0.27f);
    public Color KerbRed { get; init; } = new(0.78f, 0.12f, 0.1f);
    public Color KerbWhite { get; init; } = new(0.93f, 0.93f, 0.9f);
}

/// <summary>
/// A road along a <see cref="RouteLine"/>: asphalt with edge lines (and kerbs in the tight
/// corners), grass verges sloping down into the terrain, and mesh colliders of asphalt and verges
/// that the wheels stand on. Built in chunks so each is culled on its own.
/// </summary>
public static class RoadRibbon
{
    // Paint sits this far above the asphalt so it never fights it for depth.
    private const float PaintLift = 0.02f;

    public static SceneObject Build(Runtime runtime, string name, RouteLine line, RoadStyle style)
    {
        var root = runtime.CreateObject(name);
        var asphalt = new Material("Road");
        var paint = new Material("Road paint");
        int rows = line.Looped ? line.Count : line.Count - 1;
        for (int first = 0, chunk = 0; first < rows; first += style.RowsPerChunk, chunk++)
        {
            int last = Math.Min(first + style.RowsPerChunk, rows);
            var piece = runtime.CreateObject($"{name} {chunk}", root.Node);
            var surface = Surface(line, style, first, last).Build($"{name} {chunk}");
            piece.AddMeshRenderer(surface, asphalt).CastShadows = false;
            piece.AddComponent<MeshCollider>().SharedMesh = surface;
            piece.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
            var marks = Markings(line, style, first, last);
            if (marks.VertexCount > 0)
            {
                var o = runtime.CreateObject($"{name} {chunk} markings", piece.Node);
                o.AddMeshRenderer(marks.Build($"{name} {chunk} markings"), paint).CastShadows = false;
            }
        }
        return root;
    }

    /// <summary>A painted band across the road at sample <paramref name="at"/>: a chequered start line, say.</summary>
    public static void AddCrossing(Runtime runtime, SceneNode parent, RouteLine line, RoadStyle style, int at, float length, int checks, Color a, Color b)
    {
        var mb = new MeshBuilder();
        var c = line[at];
        var side = line.Side(at);
        var along = Vector3.Normalize(new Vector3(line.Direction(at).X, 0f, line.Direction(at).Z));
        var up = Vector3.UnitY;
        float cell = 2f * style.HalfWidth / checks;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < checks; k++)
            {
                float x0 = -style.HalfWidth + k * cell, x1 = x0 + cell;
                float z0 = (row - 1) * length / 2f, z1 = z0 + length / 2f;
                var lift = up * (PaintLift * 1.5f);
                mb.AddQuad(c + side * x0 + along * z0 + lift, c + side * x1 + along * z0 + lift, c + side * x1 + along * z1 + lift, c + side * x0 + along * z1 + lift,
                    up, (k + row) % 2 == 0 ? a : b);
            }
        var o = runtime.CreateObject("Start line", parent);
        o.AddMeshRenderer(mb.Build("Start line"), new Material("Road paint")).CastShadows = false;
    }

    // Asphalt and verges: one row of six vertices per sample, colours split at the asphalt's edges.
    private static MeshBuilder Surface(RouteLine line, RoadStyle style, int first, int last)
    {
        var mb = new MeshBuilder();
        float w = style.HalfWidth, v = style.ShoulderWidth, drop = style.ShoulderDrop;
        int previous = -1;
        for (int i = first; i <= last; i++)
        {
            var c = line[i];
            var side = line.Side(i);
            var normal = SurfaceNormal(line, i);
            int row = mb.VertexCount;
            mb.AddVertex(c - side * (w + v) - Vector3.UnitY * drop, normal, style.Verge);
            mb.AddVertex(c - side * w, normal, style.Verge);
            mb.AddVertex(c - side * w, normal, style.Asphalt);
            mb.AddVertex(c + side * w, normal, style.Asphalt);
            mb.AddVertex(c + side * w, normal, style.Verge);
            mb.AddVertex(c + side * (w + v) - Vector3.UnitY * drop, normal, style.Verge);
            if (previous >= 0)
                for (int k = 0; k < 5; k += 2)
                    Quad(mb, previous + k, previous + k + 1, row + k + 1, row + k, normal);
            previous = row;
        }
        return mb;
    }

    private static MeshBuilder Markings(RouteLine line, RoadStyle style, int first, int last)
    {
        var mb = new MeshBuilder();
        float w = style.HalfWidth;
        Band(mb, line, first, last, w - style.EdgeLineInset - style.EdgeLineWidth, w - style.EdgeLineInset, _ => style.Line);
        Band(mb, line, first, last, -(w - style.EdgeLineInset), -(w - style.EdgeLineInset - style.EdgeLineWidth), _ => style.Line);
        if (style.CentreDashes)
            Band(mb, line, first, last, -0.12f, 0.12f, i => (i / 2) % 2 == 0 ? style.Line : null);
        // Kerbs on both edges where the road turns tightly, in 4 m blocks of red and white.
        Band(mb, line, first, last, w - style.KerbWidth, w, i => Kerb(line, style, i));
        Band(mb, line, first, last, -w, -(w - style.KerbWidth), i => Kerb(line, style, i));
        return mb;
    }

    private static Color? Kerb(RouteLine line, RoadStyle style, int i) =>
        line.Radius(i) <= style.KerbRadius || line.Radius(i - 3) <= style.KerbRadius || line.Radius(i + 3) <= style.KerbRadius
            ? ((i / 2) % 2 == 0 ? style.KerbRed : style.KerbWhite)
            : null;

    // A band from one sideways offset to another, painted segment by segment (a null colour leaves a gap).
    private static void Band(MeshBuilder mb, RouteLine line, int first, int last, float from, float to, Func<int, Color?> colorAt)
    {
        var lift = Vector3.UnitY * PaintLift;
        for (int i = first; i < last; i++)
        {
            if (colorAt(i) is not { } color)
                continue;
            var a = line[i] + lift;
            var b = line[i + 1] + lift;
            var sa = line.Side(i);
            var sb = line.Side(i + 1);
            var normal = SurfaceNormal(line, i);
            int v0 = mb.AddVertex(a + sa * from, normal, color);
            int v1 = mb.AddVertex(a + sa * to, normal, color);
            int v2 = mb.AddVertex(b + sb * to, normal, color);
            int v3 = mb.AddVertex(b + sb * from, normal, color);
            Quad(mb, v0, v1, v2, v3, normal);
        }
    }

    private static void Quad(MeshBuilder mb, int a, int b, int c, int d, Vector3 up)
    {
        mb.AddTriangle(a, b, c, up);
        mb.AddTriangle(a, c, d, up);
    }

    private static Vector3 SurfaceNormal(RouteLine line, int i)
    {
        var n = Vector3.Cross(line.Direction(i), line.Side(i));
        return n.Y < 0f ? -Vector3.Normalize(n) : Vector3.Normalize(n);
    }
}
