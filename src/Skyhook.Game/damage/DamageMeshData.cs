using System.Numerics;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Damage;

/// <summary>
/// One deformable mesh of a vehicle: the vehicle's own mesh instance, its undamaged and working
/// vertex positions, and the collision mesh that shows it. Dents go into <see cref="Verts"/> and
/// reach the mesh at the next write-back.
/// </summary>
public sealed class DamageMeshData
{
    public SceneNode Transform = null!; // node of the mesh: its local space is the mesh's space
    public MeshCollider? MeshCollider; // collision mesh that shows this mesh, or none
    public bool Damaged; // vertices changed since the last write-back
    public Vector3[] InitialVerts = []; // undamaged positions, kept for repair
    public Vector3[] Verts = []; // working positions
    public Mesh? Mesh; // the mesh instance owned by this vehicle

    /// <summary>Normals of the undamaged mesh, so a repair gives back the very mesh the car was built with.</summary>
    public Vector3[] InitialNormals = [];

    /// <summary>The vertices by undamaged position, so a hit visits only the cells in its reach.</summary>
    public DamageVertexGrid Grid = null!;

    /// <summary>Farthest any vertex may have moved from its undamaged position, m: the grid searches this much wider.</summary>
    public float Drift;

    /// <summary>Positions at the start of a smooth repair's blend; made once.</summary>
    public Vector3[] RestoreStart = [];

    /// <summary><see cref="Drift"/> when the blend started.</summary>
    public float RestoreStartDrift;

    internal static DamageMeshData Create(SceneNode transform, Mesh mesh, Vector3[] initialVerts, Vector3[] verts, MeshCollider? collider)
    {
        var normals = mesh.Normals;
        return new DamageMeshData
        {
            Transform = transform,
            Mesh = mesh,
            MeshCollider = collider,
            InitialVerts = initialVerts,
            Verts = verts,
            InitialNormals = normals.Length == initialVerts.Length ? normals : [],
            Grid = new DamageVertexGrid(initialVerts),
            RestoreStart = new Vector3[initialVerts.Length],
        };
    }

    /// <summary>Whether the mesh this record writes to is still there.</summary>
    public bool MeshExists => Mesh.Exists();

    /// <summary>Writes the working positions to the mesh; normals recomputed on request, bounds always.</summary>
    internal void WriteBack(bool calculateNormals)
    {
        var mesh = Mesh!;
        mesh.SetVertices(Verts);
        if (calculateNormals)
            mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Puts the undamaged positions back and writes them, with the normals the mesh was built with.</summary>
    internal void RestoreUndamaged(bool calculateNormals)
    {
        InitialVerts.CopyTo(Verts, 0);
        Drift = 0f;
        if (!MeshExists)
            return;
        var mesh = Mesh!;
        mesh.SetVertices(Verts);
        if (calculateNormals)
        {
            if (InitialNormals.Length == Verts.Length)
                mesh.SetNormals(InitialNormals);
            else
                mesh.RecalculateNormals();
        }
        mesh.RecalculateBounds();
    }

    /// <summary>Has the physics engine rebuild the collision shape from the mesh.</summary>
    internal void RefreshCollider()
    {
        if (!MeshCollider.Exists())
            return;
        MeshCollider.SharedMesh = null;
        MeshCollider.SharedMesh = Mesh;
    }
}
