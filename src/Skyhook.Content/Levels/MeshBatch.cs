using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Levels;

/// <summary>
/// Gathers many faces into as few meshes as the vertex limit allows, so a whole level or a whole
/// forest draws in a handful of calls. <see cref="Current"/> starts a new mesh when the one being
/// filled is nearly full; callers ask for it once per shape.
/// </summary>
public sealed class MeshBatch
{
    private const int VertexBudget = Mesh.MaxVertices - 4096; // room for the largest shape added at once

    private readonly List<MeshBuilder> _builders = [new()];

    public MeshBatch(string name) => Name = name;

    public string Name { get; }

    /// <summary>The builder to add the next shape to.</summary>
    public MeshBuilder Current
    {
        get
        {
            if (_builders[^1].VertexCount > VertexBudget)
                _builders.Add(new MeshBuilder());
            return _builders[^1];
        }
    }

    public bool IsEmpty => _builders.All(b => b.VertexCount == 0);

    /// <summary>Adds one renderer per mesh under <paramref name="parent"/>; returns them.</summary>
    public List<MeshRenderer> Build(Runtime runtime, SceneNode parent, Material material, bool castShadows)
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < _builders.Count; i++)
        {
            if (_builders[i].VertexCount == 0)
                continue;
            string name = _builders.Count == 1 ? Name : $"{Name} {i + 1}";
            var o = runtime.CreateObject(name, parent);
            var renderer = o.AddMeshRenderer(_builders[i].Build(name), material);
            renderer.CastShadows = castShadows;
            renderers.Add(renderer);
        }
        return renderers;
    }
}
