/*
 * Turns sizes and subdivision counts into new meshes by feeding vertices and outward directions to
 * a MeshBuilder, whose Build copies them into a Mesh. The builder winds each triangle to match the
 * direction given, so corner order here only has to run around the face. Box, Plane and Ramp give
 * every face its own vertices for hard edges, while Grid and Sphere share theirs between
 * neighbouring cells. No state is kept between calls. Build throws once a shape exceeds
 * Mesh.MaxVertices, which limits how finely one can be divided.
 */
using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>Ready-made procedural meshes, centred on their origin unless said otherwise.</summary>
public static class MeshPrimitives
{
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, color ?? Color.White);
        return b.Build(name);
    }

    /// <summary>
    /// Appends to the caller's builder without building, so several boxes can end up in one mesh.
    /// </summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color color) => AddBox(b, center, size, Quaternion.Identity, color);

    /// <summary>A box of <paramref name="size"/> turned by <paramref name="rotation"/> about its centre; each face's uvs span 0..1.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        // Each row is a face normal and two edge axes with U x V = N. The axes also decide how the
        // uvs lie on the face.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            // The product is per component, so only the extent along the face's axis survives:
            // size (2, 4, 6) gives c = (0, 2, 0) for the +y face.
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            // Rotates about the box's own centre first and moves to center afterwards; swapping
            // the two would swing the box around the origin.
            Vector3 P(Vector3 local) => center + Vector3.Transform(local, rotation);
            b.AddQuad(P(c - du - dv), P(c + du - dv), P(c + du + dv), P(c - du + dv), Vector3.Transform(n, rotation), color);
        }
    }

    /// <summary>A flat grid in the x-z plane facing up, <paramref name="cells"/> squares a side.</summary>
    public static Mesh Plane(float width, float depth, int cells = 1, Color? color = null, Color? checker = null, string name = "Plane")
    {
        // At least one cell, which also keeps the divisions below from dividing by zero. Four
        // vertices per cell allow at most 127 cells a side (64516 vertices).
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        float dx = width / cells, dz = depth / cells;
        var c0 = color ?? Color.White;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x = -width * 0.5f + i * dx, z = -depth * 0.5f + j * dz;
                // Cells whose indices add up to an odd number take the checker colour; without
                // one, all use the base colour.
                var c = checker is { } alt && (i + j) % 2 == 1 ? alt : c0;
                b.AddQuad(new(x, 0, z), new(x + dx, 0, z), new(x + dx, 0, z + dz), new(x, 0, z + dz), Vector3.UnitY, c);
            }
        return b.Build(name);
    }

    /// <summary>A smooth grid in the x-z plane with shared vertices (for deforming).</summary>
    public static Mesh Grid(float width, float depth, int cells, Color? color = null, string name = "Grid")
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        // Row by row along x, cells + 1 vertices to a row; the index arithmetic below depends on
        // this order.
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
                b.AddVertex(new(-width * 0.5f + width * i / cells, 0, -depth * 0.5f + depth * j / cells), Vector3.UnitY, c, new((float)i / cells, (float)j / cells));
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                // With cells = 2, cell (1, 1) has a = 4 and uses vertices 4, 5, 8 and 7.
                int a = j * (cells + 1) + i;
                b.AddTriangle(a, a + 1, a + cells + 2, Vector3.UnitY);
                b.AddTriangle(a, a + cells + 2, a + cells + 1, Vector3.UnitY);
            }
        return b.Build(name);
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 24, Color? color = null, string name = "Sphere")
    {
        // A single ring would produce no triangles, because both pole checks below would skip it.
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            // The last column repeats the first one's positions so that u can run to 1 at the seam
            // instead of jumping back to 0.
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, c, new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, below = a + segments + 1;
                // The direction through the middle of the cell serves both triangles, as it points
                // outward for each.
                var outward = SphereDir(r + 0.5f, s + 0.5f, rings, segments);
                // In the top row a and a + 1 both lie on the pole, so this triangle would have no
                // area; the check below does the same for the bottom row.
                if (r > 0)
                    b.AddTriangle(a, a + 1, below + 1, outward);
                if (r < rings - 1)
                    b.AddTriangle(a, below + 1, below, outward);
            }
        return b.Build(name);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null, string name = "Cylinder")
    {
        // Below three segments the sides enclose no volume, and with two d0 + d1 would nearly
        // cancel, leaving mid without a usable direction.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        float h = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Neighbouring segments don't share vertices, but their normals are radial and agree
            // at the common edge, so the side still shades smoothly.
            int v0 = b.AddVertex(d0 * radius + new Vector3(0, -h, 0), d0, c);
            int v1 = b.AddVertex(d1 * radius + new Vector3(0, -h, 0), d1, c);
            int v2 = b.AddVertex(d1 * radius + new Vector3(0, h, 0), d1, c);
            int v3 = b.AddVertex(d0 * radius + new Vector3(0, h, 0), d0, c);
            var mid = Vector3.Normalize(d0 + d1);
            b.AddTriangle(v0, v1, v2, mid);
            b.AddTriangle(v0, v2, v3, mid);
            // The caps are fans around a centre point, with vertices of their own because their
            // normals differ from the side's.
            b.AddFlatTriangle(new(0, h, 0), d0 * radius + new Vector3(0, h, 0), d1 * radius + new Vector3(0, h, 0), Vector3.UnitY, c);
            b.AddFlatTriangle(new(0, -h, 0), d0 * radius + new Vector3(0, -h, 0), d1 * radius + new Vector3(0, -h, 0), -Vector3.UnitY, c);
        }
        return b.Build(name);
    }

    /// <summary>A wedge: flat base on y = 0, rising along +z from 0 to <paramref name="height"/> over <paramref name="length"/>.</summary>
    public static Mesh Ramp(float width, float length, float height, Color? color = null, string name = "Ramp")
    {
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        float w = width * 0.5f, l = length * 0.5f;
        Vector3 a0 = new(-w, 0, -l), a1 = new(w, 0, -l), b0 = new(-w, 0, l), b1 = new(w, 0, l), t0 = new(-w, height, l), t1 = new(w, height, l);
        // The cross product is (0, -width * length, width * height), so with positive sizes it
        // points down and gets negated: width 2, length 4, height 1 gives (0, -8, 2), then (0, 8,
        // -2). AddQuad normalises it.
        b.AddQuad(a0, a1, t1, t0, Vector3.Cross(a1 - a0, t0 - a0) is var sn && sn.Y > 0 ? sn : -sn, c);
        b.AddQuad(a0, a1, b1, b0, -Vector3.UnitY, c);
        b.AddQuad(b0, b1, t1, t0, Vector3.UnitZ, c);
        b.AddFlatTriangle(a0, b0, t0, -Vector3.UnitX, c);
        b.AddFlatTriangle(a1, b1, t1, Vector3.UnitX, c);
        return b.Build(name);
    }

    /// <summary>
    /// Unit direction at a fractional ring and segment, by the same formula as Sphere's vertices;
    /// the two must stay in step or triangles could be wound inward.
    /// </summary>
    private static Vector3 SphereDir(float r, float s, int rings, int segments)
    {
        float theta = MathF.PI * r / rings, phi = MathF.Tau * s / segments;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }
}
