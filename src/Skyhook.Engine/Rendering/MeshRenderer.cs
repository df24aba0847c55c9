using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its first material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;
    [NonSerialized] private uint _boundsPose = uint.MaxValue;
    [NonSerialized] private uint _boundsMeshVersion;
    [NonSerialized] private Mesh? _boundsMesh;
    [NonSerialized] private Bounds _worldBounds;

    public MeshFilter? Filter => _filter.Exists() ? _filter : _filter = GetComponent<MeshFilter>();

    public Mesh? DrawnMesh => Filter?.CurrentMesh is { IsAlive: true } m ? m : null;

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null)
                return new Bounds(Node.Position, default);
            // Cached: the bounds only change when the pose or the mesh does.
            if (_boundsPose != Node.PoseVersion || _boundsMesh != mesh || _boundsMeshVersion != mesh.Version)
            {
                _worldBounds = mesh.Bounds.Transform(Node.LocalToWorld);
                _boundsPose = Node.PoseVersion;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
            }
            return _worldBounds;
        }
    }
}
