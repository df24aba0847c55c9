using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Cars;

/// <summary>
/// One generated mesh as plain arrays, in the local frame of the object it will hang on
/// (metres; x right, y up, z forward). Triangles are index triples wound so that
/// cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] triangles)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': normals and colours must match the {positions.Length} positions.");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the triangle list holds {triangles.Length} indices, not a multiple of 3.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Triangles = triangles;
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Triangles { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Triangles.Length / 3;

    public Bounds Bounds
    {
        get
        {
            if (Positions.Length == 0)
                return default;
            var min = Positions[0];
            var max = Positions[0];
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>An engine mesh with these arrays (vertices, normals, colours, triangles) and its bounds.</summary>
    public Mesh ToMesh()
    {
        var mesh = new Mesh(Name);
        mesh.SetVertices(Positions);
        mesh.SetNormals(Normals);
        mesh.SetColors(Colors);
        mesh.SetTriangles(Triangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The same mesh moved by <paramref name="offset"/> (for parts that hang on their own pivot).</summary>
    public MeshData Translated(Vector3 offset)
    {
        var moved = new Vector3[Positions.Length];
        for (int i = 0; i < moved.Length; i++)
            moved[i] = Positions[i] + offset;
        return new MeshData(Name, moved, (Vector3[])Normals.Clone(), (Color[])Colors.Clone(), (int[])Triangles.Clone());
    }
}
