using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A collider shaped by a mesh. As static geometry a non-convex mesh collides triangle by
/// triangle (front faces only: their outward normal is cross(b - a, c - a)); on a body, or when
/// <see cref="Convex"/> is set, it is the convex hull of the vertices. The shape is built when
/// <see cref="SharedMesh"/> is assigned: a mesh deformed in place takes effect once it is cleared
/// and assigned again.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hull points kept at most; larger meshes are reduced to their extreme points in fixed directions.</summary>
    public const int MaxHullPoints = 256;

    private const int HullDirections = 162;
    private static readonly Vector3[] Directions = MakeDirections(HullDirections);

    private Mesh? _mesh;
    private bool _convex;
    private bool _warnedConcaveOnBody;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; MarkShapeChanged(); }
    }

    /// <summary>Use the convex hull even as static geometry (always so on a body).</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.VertexCount == 0)
            return;
        if (Host is null && !_convex)
        {
            BuildTriangles(pose, into);
            return;
        }
        if (!_convex && Host is not null && !_warnedConcaveOnBody)
        {
            _warnedConcaveOnBody = true;
            Log.Message($"[{Name}] a mesh collider on a moving body collides as its convex hull.");
        }
        base.BuildShapes(pose, into);
    }

    internal override RigidBodyShape? CreateConvexShape()
    {
        var points = HullPoints(_mesh!.RawVertices);
        try
        {
            return new PointCloudShape(points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"[{Name}] mesh '{_mesh.Name}' has no volume to collide with ({e.Message}).");
            return null;
        }
    }

    internal override bool TryMoveShapes(in ShapePose pose) => Host is not null || _convex ? base.TryMoveShapes(pose) : false;

    private void BuildTriangles(in ShapePose pose, List<RigidBodyShape> into)
    {
        var raw = _mesh!.RawVertices;
        var indices = _mesh.RawTriangles;
        if (indices.Length < 3)
            return;
        var vertices = new JVector[raw.Length];
        for (int i = 0; i < raw.Length; i++)
            vertices[i] = (pose.Apply(raw[i]) + TerrainCollider.TriangleEdgeOffset).ToJ();
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"[{Name}] mesh '{_mesh.Name}' cannot be used as a collider ({e.Message}).");
            return;
        }
        for (int i = 0; i < mesh.Indices.Length; i++)
            into.Add(new ColliderTriangle(this, mesh, i));
    }

    // The extreme vertex in each of a fixed set of directions: a hull close to the full one whose
    // support search stays cheap, and the same for the same mesh every time.
    private static JVector[] HullPoints(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length <= MaxHullPoints)
        {
            var all = new JVector[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
                all[i] = vertices[i].ToJ();
            return all;
        }
        Span<int> picked = stackalloc int[Directions.Length];
        int count = 0;
        foreach (var d in Directions)
        {
            int best = 0;
            float bestDot = float.NegativeInfinity;
            for (int i = 0; i < vertices.Length; i++)
            {
                float dot = Vector3.Dot(vertices[i], d);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = i;
                }
            }
            if (picked[..count].IndexOf(best) < 0)
                picked[count++] = best;
        }
        var points = new JVector[count];
        for (int i = 0; i < count; i++)
            points[i] = vertices[picked[i]].ToJ();
        return points;
    }

    // Evenly spread unit vectors (a Fibonacci sphere).
    private static Vector3[] MakeDirections(int n)
    {
        var dirs = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / n;
            float r = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            dirs[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return dirs;
    }
}
