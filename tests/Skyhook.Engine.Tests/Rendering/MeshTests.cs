/*
 * Checks mesh data: copying on read, validation on write, derived bounds and normals, sub-meshes
 * and uploads to the backend. Most tests work on a bare mesh from MeshPrimitives. Those about
 * filters and uploads need a HeadlessWorld, because a filter belongs to a scene object and uploads
 * happen while a frame is drawn. Edits follow one pattern: read an array, change it, then assign
 * it back.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void AFiltersInstanceMeshIsItsOwnAndLeavesTheAssetAndOtherFiltersAlone()
    {
        var world = new HeadlessWorld();
        var asset = MeshPrimitives.Box(Vector3.One, name: "Car Body");
        var a = world.AddBox(Vector3.Zero, asset).Filter!;
        var b = world.AddBox(Vector3.One * 5f, asset).Filter!;
        var original = asset.Vertices;

        // Reading Mesh gives this filter its own instance, while SharedMesh goes on returning the
        // asset.
        var mine = a.Mesh!;
        var v = mine.Vertices;
        v[0] += new Vector3(0f, -0.3f, 0f);
        mine.Vertices = v;

        Assert.NotSame(asset, mine);
        Assert.Same(mine, a.Mesh);
        Assert.Same(mine, a.CurrentMesh);
        Assert.Same(asset, a.SharedMesh);
        Assert.Equal(original, asset.Vertices);
        Assert.Same(asset, b.CurrentMesh);
        // The second filter's Mesh was never read, and reading CurrentMesh does not create an
        // instance.
        Assert.False(b.HasInstanceMesh);
        Assert.Equal(v[0], a.Mesh!.Vertices[0]);
    }

    [Fact]
    public void ReadsAreCopiesAndAWriteRecomputesBoundsAndBumpsTheVersion()
    {
        var mesh = MeshPrimitives.Box(new Vector3(2f, 2f, 2f));
        // Extents are half sizes, so a box 2 wide gives 1.
        Assert.Equal(new Vector3(1f), mesh.Bounds.Extents);
        var v = mesh.Vertices;
        v[0] = new Vector3(0f, 5f, 0f);
        Assert.NotEqual(v[0], mesh.Vertices[0]); // a read is a copy
        uint version = mesh.Version;

        mesh.Vertices = v;

        Assert.True(mesh.Version > version);
        // One vertex moved up to y = 5 raises the top, while the others at y = -1 hold the bottom
        // in place.
        Assert.Equal(5f, mesh.Bounds.Max.Y, 4);
        Assert.Equal(-1f, mesh.Bounds.Min.Y, 4);
    }

    [Fact]
    public void RecalculatedNormalsOfABentGridFollowItsFacesAndStayUnit()
    {
        var mesh = MeshPrimitives.Grid(2f, 2f, 2);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i].Y = v[i].X; // a slope rising towards +x
        mesh.Vertices = v;

        mesh.RecalculateNormals();

        // With y = x the surface climbs at 45 degrees, so its upward normal leans back towards -x.
        var expected = Vector3.Normalize(new Vector3(-1f, 1f, 0f));
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 4);
            // A dot product of 0.999 allows a deviation of about 2.6 degrees.
            Assert.True(Vector3.Dot(n, expected) > 0.999f, $"normal {n}");
        }
    }

    [Fact]
    public void CopiesAreIndependentAndUnreadableMeshesRefuseReads()
    {
        var mesh = MeshPrimitives.Box(Vector3.One);
        var copy = mesh.Copy();
        var v = copy.Vertices;
        v[3] = Vector3.Zero;
        copy.Vertices = v;
        Assert.NotEqual(mesh.Vertices[3], copy.Vertices[3]);
        Assert.Equal(mesh.Triangles, copy.Triangles);

        mesh.MarkNotReadable();
        Assert.False(mesh.IsReadable);
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices);
        Assert.Equal(24, mesh.VertexCount); // still drawable and countable
    }

    /// <summary>
    /// The cases are a count that is not a multiple of three, an index past the box's 24 vertices,
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 99 }, "outside the")]
    [InlineData(new[] { 0, -1, 2 }, "outside the")]
    public void BadTrianglesAreRefusedWithTheReason(int[] triangles, string reason)
    {
        var mesh = MeshPrimitives.Box(Vector3.One);
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ANewVertexCountDropsStreamsOfTheOldLength()
    {
        var mesh = MeshPrimitives.Box(Vector3.One);
        mesh.SetVertices(new Vector3[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        // The normals and triangles were made for 24 vertices; with three left, the old indices
        // would point past the end.
        Assert.Empty(mesh.Normals);
        Assert.Equal(0, mesh.TriangleCount);
        mesh.SetTriangles([0, 2, 1]);
        Assert.Equal(1, mesh.TriangleCount);
    }

    [Fact]
    public void MeshesAreUploadedWhenNewAndAtMostOnceAFrameAfterWrites()
    {
        var world = new HeadlessWorld();
        world.AddCamera(new Vector3(0f, 1f, -5f));
        var filter = world.AddBox(Vector3.Zero).Filter!;
        world.Step();
        var shared = filter.SharedMesh!;
        Assert.Equal(1, HeadlessRenderBackend.UploadsOf(shared));

        world.Step();
        Assert.Equal(1, HeadlessRenderBackend.UploadsOf(shared));

        var mesh = filter.Mesh!;
        // Each pass reads a copy and writes it back, which counts as a change even though the
        // values are equal.
        for (int i = 0; i < 3; i++)
            mesh.Vertices = mesh.Vertices;
        mesh.RecalculateNormals();
        world.Step();
        // Three vertex writes and a normal recalculation before the frame still cost one upload.
        Assert.Equal(1, HeadlessRenderBackend.UploadsOf(mesh));

        mesh.Vertices = mesh.Vertices;
        mesh.Vertices = mesh.Vertices;
        world.Step();
        // Two more writes add one upload, 1 + 1 = 2, and the shared mesh's count stays at 1.
        Assert.Equal(2, HeadlessRenderBackend.UploadsOf(mesh));
        Assert.Equal(1, HeadlessRenderBackend.UploadsOf(shared));
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTrianglesAndTogetherMakeTheWhole()
    {
        var mesh = MeshPrimitives.Box(Vector3.One);
        var all = mesh.Triangles;
        // A box has 12 triangles, or 36 indices: the first 30 make ten triangles and the remaining
        // 6 make two.
        mesh.SetTriangles(all.AsSpan(0, 30), 0);
        mesh.SetTriangles(all.AsSpan(30), 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(all, mesh.Triangles);
        Assert.Equal(all[30..], mesh.GetTriangles(1));
        Assert.Equal(all[30..], mesh.Copy().GetTriangles(1));

        // Without a sub-mesh index the call replaces the whole list and brings the mesh back to
        // one sub-mesh.
        mesh.SetTriangles(all);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SubMeshCount = 0);
    }
}
