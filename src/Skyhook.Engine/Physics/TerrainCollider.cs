using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Static ground from a <see cref="HeightField"/>, two triangles per cell, front faces up. Every
/// triangle is a shape of its own for the solver, so keep cells as coarse as the game allows: a
/// car on 1 m cells touches about 20 of them at once, on 4 m cells a few. The shape is built when
/// <see cref="Data"/> is assigned; edits to the heights take effect once it is assigned again.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _data;

    public HeightField? Data
    {
        get => _data;
        set { _data = value; MarkShapeChanged(); }
    }

    /// <summary>The terrain surface's world height below or above a world point (x and z used), m.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        if (_data is null)
            return Node.Position.Y;
        var shift = Vector3.Transform(TriangleEdgeOffset, Node.Rotation);
        var local = Node.InverseTransformPoint(worldPoint - shift);
        return Node.TransformPoint(new Vector3(local.X, _data.HeightAt(local.X, local.Z), local.Z)).Y + shift.Y;
    }

    // The library's ray test counts a ray lying exactly on a triangle edge as outside both
    // triangles that share it, and with round coordinates (a wheel above a cell line) that happens
    // exactly. A shift far below anything that matters physically keeps grid edges off round
    // coordinates; x and z differ so the cell diagonals move off them too.
    internal static readonly Vector3 TriangleEdgeOffset = new(3.7e-4f, 0f, 2.3e-4f);

    internal override bool SupportsBodies => false;

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var d = _data;
        if (d is null)
            return;
        var vertices = new JVector[d.SamplesX * d.SamplesZ];
        for (int z = 0; z < d.SamplesZ; z++)
            for (int x = 0; x < d.SamplesX; x++)
                vertices[z * d.SamplesX + x] = (pose.Apply(new Vector3(x * d.CellSize, d[x, z], z * d.CellSize)) + TriangleEdgeOffset).ToJ();
        int cells = (d.SamplesX - 1) * (d.SamplesZ - 1);
        var indices = new int[cells * 6];
        int k = 0;
        for (int z = 0; z < d.SamplesZ - 1; z++)
        {
            for (int x = 0; x < d.SamplesX - 1; x++)
            {
                int i00 = z * d.SamplesX + x, i10 = i00 + 1, i01 = i00 + d.SamplesX, i11 = i01 + 1;
                // Split along (x+1, z)-(x, z+1), as HeightAt assumes; wound so the normals face up.
                indices[k++] = i00; indices[k++] = i01; indices[k++] = i10;
                indices[k++] = i10; indices[k++] = i01; indices[k++] = i11;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++)
            into.Add(new ColliderTriangle(this, mesh, i));
    }

    internal override bool TryMoveShapes(in ShapePose pose) => false;
}
