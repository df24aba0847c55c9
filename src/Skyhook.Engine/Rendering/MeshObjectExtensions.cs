using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

public static class MeshObjectExtensions
{
    /// <summary>Gives the object a mesh filter with <paramref name="mesh"/> and a renderer with <paramref name="material"/>.</summary>
    public static MeshRenderer AddMeshRenderer(this SceneObject obj, Mesh mesh, Material material)
    {
        var filter = obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var renderer = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [material];
        return renderer;
    }
}
