// Temporary stand-ins for the engine's mesh types while they are being written on another
// branch; this file goes away when they land.
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

public sealed class Mesh : EngineObject
{
    public Vector3[] Vertices = [];
    public int VertexCount => Vertices.Length;
}

public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh;
}

public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Bounds Encapsulate(Bounds other) => this;
}

public sealed class MeshRenderer : Component
{
    public bool IsVisible => false;
    public Bounds Bounds => default;
}
