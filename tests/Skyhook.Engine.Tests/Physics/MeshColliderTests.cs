/*
 * Checks colliders made from meshes and height fields: static triangle meshes, convex hulls on
 * bodies, reduction of large meshes, reassigned meshes and terrain. Quad, Cuboid and UvSphere make
 * meshes of known size, so resting heights and ray distances can be worked out by hand. Most
 * scenes let a body settle or cast rays, and the terrain test compares the rays with the
 * collider's own height sampling.
 */
using System.Numerics;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>
    /// Builds a flat square at y 0 from two triangles that share the diagonal from corner 0 to
    /// corner 2, the line x = z in mesh space.
    /// </summary>
    private static Mesh Quad(float half)
    {
        var m = new Mesh("Quad");
        m.SetVertices(new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) });
        m.SetTriangles(new[] { 0, 3, 2, 0, 2, 1 }); // wound so the face looks up
        return m;
    }

    private static Mesh Cuboid(Vector3 size)
    {
        var h = size / 2;
        var m = new Mesh("Cuboid");
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        m.SetVertices(v);
        m.SetTriangles(new[] { 0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3 });
        return m;
    }

    /// <summary>
    /// Builds rings + 1 circles from the +Y pole to the -Y pole with a fixed number of points on
    /// each. The pole circles shrink to practically one point, so the mesh holds near-duplicate
    /// vertices and triangles without area, which the hull builder has to cope with.
    /// </summary>
    private static Mesh UvSphere(float radius, int rings, int segments)
    {
        var verts = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                verts.Add(radius * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        var tris = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // The remainder joins the last segment to the first, so no seam column is needed.
                // With 48 segments, r = 0 and s = 47 give a = 47, b = 0, c = 95, d = 48.
                int a = r * segments + s, b = r * segments + (s + 1) % segments, c = a + segments, d = b + segments;
                tris.AddRange(new[] { a, b, d, a, d, c });
            }
        var m = new Mesh("Sphere");
        m.SetVertices(verts.ToArray());
        m.SetTriangles(tris.ToArray());
        return m;
    }

    /// <summary>
    /// Adds no RigidBody, so the mesh is static and ray hits on it carry no body.
    /// </summary>
    private static MeshCollider StaticMesh(PhysicsTestWorld w, Mesh mesh, Vector3 position)
    {
        var o = w.Runtime.CreateObject("Level");
        o.Node.Position = position;
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        return c;
    }

    [Fact]
    public void StaticTriangleMeshCarriesABoxAndAnswersRays()
    {
        var w = new PhysicsTestWorld();
        var level = StaticMesh(w, Quad(20f), new Vector3(0, 1, 0));
        var box = w.DynamicBox("Box", new Vector3(3, 2, 2), Vector3.One, 50f);
        w.Steps(100);
        // The surface is at y 1, so a unit box rests with its centre near 1.5; the range leaves 2
        // cm for sinking in.
        Assert.InRange(box.Position.Y, 1.48f, 1.51f);

        Assert.True(w.Physics.Raycast(new Vector3(-5, 5, -3), -Vector3.UnitY, out var hit));
        Assert.True(w.Physics.Raycast(new Vector3(-5, 5, -5), -Vector3.UnitY, out _), "a ray down the shared diagonal");
        Assert.Same(level, hit.Collider);
        Assert.Null(hit.Body);
        // From y 5 down to the surface at y 1.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-4f, $"normal {hit.Normal}");
    }

    [Fact]
    public void ConvexMeshOnABodyRestsAndTurnsLikeTheSameBox()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var size = new Vector3(2, 1, 4);
        var o = w.Runtime.CreateObject("Car");
        o.Node.Position = new Vector3(0, 2, 0);
        var hull = o.AddComponent<MeshCollider>();
        hull.SharedMesh = Cuboid(size);
        hull.Convex = true;
        var car = PhysicsTestWorld.AddBody(o, 1500f);
        var box = w.DynamicBox("Box", new Vector3(10, 2, 0), size, 1500f);
        w.Steps(100);
        Assert.InRange(car.Position.Y, 0.48f, 0.51f);
        Assert.Same(car, hull.AttachedBody);

        // Three different components make an error in the inertia about one axis show up against
        // the plain box.
        car.AddTorque(new Vector3(1000, 2000, 3000));
        box.AddTorque(new Vector3(1000, 2000, 3000));
        car.UseGravity = box.UseGravity = false;
        // Lifted clear of the ground with gravity off, so that contacts do not alter the spin
        // gained in the single step.
        car.Position += new Vector3(0, 5, 0);
        box.Position += new Vector3(0, 5, 0);
        w.Steps(1);
        Assert.True(Vector3.Distance(car.AngularVelocity, box.AngularVelocity) < 0.02f * box.AngularVelocity.Length(),
            $"{car.AngularVelocity} vs {box.AngularVelocity}");
    }

    [Fact]
    public void LargeMeshIsReducedToAHullThatStillFitsIt()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var mesh = UvSphere(0.5f, 40, 48);
        // 41 circles of 48 points make 1968 vertices; the check makes sure the mesh really exceeds
        // the hull limit and the reduction is exercised.
        Assert.True(mesh.VertexCount > MeshCollider.MaxHullPoints);
        var o = w.Runtime.CreateObject("Ball");
        o.Node.Position = new Vector3(0, 1, 0);
        o.AddComponent<MeshCollider>().SharedMesh = mesh;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 5f;
        w.Steps(100);
        Assert.InRange(rb.Position.Y, 0.47f, 0.51f);
        Assert.True(w.Physics.Raycast(rb.Position + new Vector3(0, 0, 3), -Vector3.UnitZ, out var side, 5f));
        // From 3 m away a perfect sphere is hit at 2.5 m. A hull of points on the sphere lies
        // inside it, so the distance may only grow, here by up to 3 cm.
        Assert.InRange(side.Distance, 2.5f, 2.53f);
    }

    [Fact]
    public void DeformedMeshTakesEffectWhenClearedAndAssignedAgain()
    {
        var w = new PhysicsTestWorld();
        var mesh = Cuboid(new Vector3(2, 2, 2));
        var o = w.Runtime.CreateObject("Door");
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Convex = true;
        // Returns NaN on a miss, which fails the distance assertions and lets the last check
        // recognise an absent shape.
        static float DistanceFromSide(PhysicsTestWorld w) =>
            w.Physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var h, 10f) ? h.Distance : float.NaN;
        // The ray starts at x 5 and the side face is at x 1. No step has run yet, so queries must
        // see a newly assigned mesh at once.
        Assert.Equal(4f, DistanceFromSide(w), 3);

        // Dented: the +x face pushed in by 0.5 m.
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            if (v[i].X > 0f)
                v[i].X = 0.5f;
        mesh.SetVertices(v);
        // Changing the mesh's vertices does not reach the collider, even after a step: it still
        // answers with the shape it had when the mesh was assigned.
        w.Steps(1);
        Assert.Equal(4f, DistanceFromSide(w), 3);

        // Clearing first and then assigning the same mesh makes the collider read the vertices
        // again; the dented face at x 0.5 gives 5 - 0.5 = 4.5.
        c.SharedMesh = null;
        c.SharedMesh = mesh;
        Assert.Equal(4.5f, DistanceFromSide(w), 3);

        c.SharedMesh = null;
        Assert.True(float.IsNaN(DistanceFromSide(w)));
    }

    [Fact]
    public void TerrainHeightsMatchRaysAndCarryABody()
    {
        var w = new PhysicsTestWorld();
        // Nine samples 4 m apart span 32 m, so the node at -16 centres the field on the origin and
        // the rays within 15 m stay inside it.
        var field = new HeightField(9, 9, 4f);
        // A fixed seed gives the same terrain and ray positions on each run of a given runtime.
        var rng = new Random(7);
        for (int z = 0; z < 9; z++)
            for (int x = 0; x < 9; x++)
                field[x, z] = (float)rng.NextDouble() * 2f;
        var o = w.Runtime.CreateObject("Terrain");
        o.Node.Position = new Vector3(-16, -1, -16);
        var terrain = o.AddComponent<TerrainCollider>();
        terrain.Data = field;

        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 30f - 15f, 10f, (float)rng.NextDouble() * 30f - 15f);
            Assert.True(w.Physics.Raycast(p, -Vector3.UnitY, out var hit, 20f));
            Assert.Same(terrain, hit.Collider);
            // Sampling and ray casting must split a cell into the same two triangles, or they
            // would disagree inside cells whose corners are not in one plane.
            Assert.Equal(terrain.SampleHeight(p), hit.Point.Y, 3);
        }

        var ball = w.DynamicSphere("Ball", new Vector3(2, 5, 3), 0.5f, 5f);
        ball.AngularDrag = 5f;
        ball.Drag = 0f;
        w.Steps(200);
        float ground = terrain.SampleHeight(ball.Position);
        Assert.True(ball.Position.Y > ground, $"ball at {ball.Position.Y}, ground {ground}: it fell through");
    }

    [Fact]
    public void HeightFieldRejectsBadSizes()
    {
        // One sample along a side makes no cell, a cell size of zero has no extent, and a 3 by 3
        // field needs 9 heights, not 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 5, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(5, 5, 0f));
        Assert.Throws<ArgumentException>(() => new HeightField(3, 3, 1f, new float[8]));
        var f = new HeightField(3, 3, 2f);
        // A height that is not a number is replaced by 0, so it cannot spread into sampling or
        // contacts.
        f[2, 2] = float.NaN;
        Assert.Equal(0f, f[2, 2]);
        Assert.Equal(0f, f.HeightAt(100f, -100f));
    }

    // Wheels often stand right above a cell line: a ray down a shared edge must still hit.
    [Fact]
    public void RaysDownCellLinesAndDiagonalsHitTheTerrain()
    {
        var w = new PhysicsTestWorld();
        var field = new HeightField(9, 9, 4f);
        for (int z = 0; z < 9; z++)
            for (int x = 0; x < 9; x++)
                field[x, z] = (x * 7 + z * 3) % 5 * 0.3f;
        var o = w.Runtime.CreateObject("Terrain");
        o.Node.Position = new Vector3(-16, 0, -16);
        o.AddComponent<TerrainCollider>().Data = field;
        var missed = new List<Vector2>();
        // Rays 1 m apart over 4 m cells fall on cell lines, on corners and on both possible
        // diagonals, as well as inside the triangles. Misses are gathered so that a failure tells
        // how many there were and where.
        for (int i = 1; i < 32; i++)
            for (int j = 1; j < 32; j++)
                if (!w.Physics.Raycast(new Vector3(-16 + i, 10, -16 + j), -Vector3.UnitY, out _, 20f))
                    missed.Add(new Vector2(-16 + i, -16 + j));
        Assert.True(missed.Count == 0, $"{missed.Count} rays missed, first at {(missed.Count > 0 ? missed[0] : default)}");
    }
}
