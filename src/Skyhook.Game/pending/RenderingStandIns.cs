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

public sealed class MeshRenderer : Component
{
    public bool IsVisible => false;
    public Skyhook.Engine.Core.Bounds Bounds => default;
}
