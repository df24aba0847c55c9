/*
 * Checks that one set of terrain heights gives the same surface to height sampling, ray casts,
 * resting bodies and the drawn mesh. Most tests start from Slope, which attaches a Terrain with
 * known data, then add a TerrainCollider or TerrainRenderer and compare the results with heights
 * worked out by hand. Edits go into TerrainData first and reach the collider through
 * RefreshCollider and the mesh when a frame runs.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Terrain;
using Skyhook.Engine.Tests.Physics;

namespace Skyhook.Engine.Tests.Terrain;

public class TerrainTests
{
    private static readonly TerrainLayer Grass = new("grass", Color.Green);
    private static readonly TerrainLayer Sand = new("sand", Color.Yellow);

    /// <summary>A 40 m terrain whose surface rises 1 m per 10 m along x, cornered at (-20, 0, -20).</summary>
    private static Engine.Terrain.Terrain Slope(Runtime rt, int alphamap = 8)
    {
        // 41 samples over 40 m put one on every metre, so sample x holds x * 0.1 m and the far
        // edge is 4 m high. With the corner at -20, world x = 15.5 is 35.5 m in, at height 3.55.
        var data = new TerrainData(new Vector3(40f, 10f, 40f), 41, alphamap, Grass, Sand);
        data.SetHeights((x, _) => x * 0.1f);
        var o = rt.CreateObject("Terrain");
        o.Node.Position = new Vector3(-20f, 0f, -20f);
        var terrain = o.AddComponent<Engine.Terrain.Terrain>();
        terrain.TerrainData = data;
        return terrain;
    }

    [Theory]
    [InlineData(-20f, -20f, 0f)]
    [InlineData(0f, 5f, 2f)]
    [InlineData(15.5f, 0f, 3.55f)]
    public void RaysLandOnTheHeightsAndASampleAgrees(float x, float z, float expectedY)
    {
        var w = new PhysicsTestWorld();
        var terrain = Slope(w.Runtime);
        terrain.Object.AddComponent<TerrainCollider>();
        w.Steps(1); // the terrain hands its heights to the collider before its first frame

        // The millimetre keeps the ray off cell edges and, at (-20, -20), off the terrain's very
        // corner.
        Assert.True(w.Physics.Raycast(new Vector3(x + 0.001f, 20f, z + 0.001f), -Vector3.UnitY, out var hit, 40f));
        Assert.Equal(expectedY, hit.Point.Y, 2);
        Assert.Equal(expectedY, terrain.SampleHeight(new Vector3(x, 0f, z)), 2);
        Assert.Same(terrain.Object, hit.Object);
        // A slope of 1 in 10 gives a normal with y of about 0.995.
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} should face up");
    }

    [Fact]
    public void ABoxComesToRestOnTheTerrainAndEditsReachTheColliderOnRefresh()
    {
        var w = new PhysicsTestWorld();
        var terrain = Slope(w.Runtime);
        var collider = terrain.Object.AddComponent<TerrainCollider>();
        var box = w.DynamicBox("Crate", new Vector3(0f, 4f, 0f), Vector3.One, 10f, friction: 1f);

        w.Steps(150);
        Assert.InRange(box.Position.Y, 2.4f, 2.7f); // surface at 2 m, half a metre up, tilted a little

        terrain.TerrainData!.SetHeights((_, _) => 5f);
        // Identity is what counts here: an edit must give the collider a new data object, and a
        // refresh without one must keep it.
        var before = collider.Data;
        terrain.RefreshCollider();
        Assert.NotSame(before, collider.Data);
        // Off the cells' diagonals: the library's ray test can miss a ray exactly on a shared edge.
        Assert.True(w.Physics.Raycast(new Vector3(0.3f, 20f, 0.2f), -Vector3.UnitY, out var hit, 40f));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(5f, hit.Point.Y, 2);
        var unchanged = collider.Data;
        terrain.RefreshCollider(); // nothing edited since: kept
        Assert.Same(unchanged, collider.Data);
    }

    [Fact]
    public void TheDrawnMeshFollowsHeightsAndBlendsThePaintedLayers()
    {
        var rt = new Runtime();
        var terrain = Slope(rt, alphamap: 2);
        // With a 2 by 2 alphamap, cell (1, 1) covers the far corner and so colours the last
        // vertex, half grass and half sand.
        terrain.TerrainData!.SetAlphamapWeights(1, 1, [0.5f, 0.5f]);
        var renderer = terrain.Object.AddComponent<TerrainRenderer>();

        var mesh = renderer.DrawnMesh!;
        Assert.Equal(41 * 41, mesh.VertexCount);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        // Vertices are relative to the terrain's corner, so the last one is at 40 and not at world
        // 20.
        Assert.Equal(new Vector3(40f, 4f, 40f), vertices[^1]);
        Assert.Equal(Color.Green, colors[0]);
        var blend = colors[^1];
        Assert.Equal(0.5f, blend.R, 3);
        Assert.Equal((1f + 0.92f) / 2f, blend.G, 3);
        Assert.NotNull(terrain.Object.GetComponent<MeshRenderer>());
        Assert.Equal(new Vector3(0f, 2f, 0f), terrain.Object.GetComponent<MeshRenderer>()!.Bounds.Center); // world: the corner sits at (-20, 0, -20)

        terrain.TerrainData.PaintCell(0, 0, 1);
        rt.RunFrames(1);
        Assert.NotSame(mesh, renderer.DrawnMesh);
        Assert.Equal(Color.Yellow, renderer.DrawnMesh!.Colors[0]);
    }

    [Fact]
    public void LargeHeightMapsAreDrawnAtEveryNthSampleUpToTheFarEdge()
    {
        var data = new TerrainData(new Vector3(500f, 10f, 500f), 513, 4);
        var mesh = TerrainRenderer.BuildMesh(data);
        // 513 samples are 512 steps; taking every 4th gives 128 steps, or 129 vertices a side, and
        // still ends on the last sample.
        Assert.Equal(129 * 129, mesh.VertexCount);
        Assert.Equal(new Vector3(500f, 0f, 500f), mesh.Vertices[^1]);
    }
}
