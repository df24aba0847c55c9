using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Holds the mesh an object draws. <see cref="SharedMesh"/> is the asset, possibly used by many
/// objects; <see cref="Mesh"/> gives this filter its own copy on first access, so deforming it
/// never changes anyone else. The copy belongs to the filter and goes when the filter does.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;

    // Owned by this filter only; a copied object makes its own on first access.
    [NonSerialized] private Mesh? _instanceMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ReleaseInstance();
        }
    }

    /// <summary>This filter's own mesh, copied from the shared one the first time it is asked for.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_instanceMesh is null && _sharedMesh.Exists())
                _instanceMesh = _sharedMesh.Copy(_sharedMesh.Name + " (instance)");
            return _instanceMesh;
        }
        set
        {
            ReleaseInstance();
            _instanceMesh = value;
        }
    }

    public bool HasInstanceMesh => _instanceMesh is not null;

    /// <summary>What is drawn: the instance when there is one, else the shared mesh.</summary>
    public Mesh? CurrentMesh => _instanceMesh.Exists() ? _instanceMesh : _sharedMesh;

    protected override void OnDestroy() => ReleaseInstance();

    private void ReleaseInstance()
    {
        if (_instanceMesh is not null && _instanceMesh != _sharedMesh && _instanceMesh.IsAlive)
            Runtime.Destroy(_instanceMesh);
        _instanceMesh = null;
    }
}
