namespace Skyhook.Engine.Core;

/// <summary>A loaded scene: its root objects in order. The asset store is a scene that never runs.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, bool isAssetStore = false, bool isPersistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsAssetStore = isAssetStore;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    /// <summary>Position in the scene registry; -1 for scenes not in it.</summary>
    public int BuildIndex { get; }

    /// <summary>Holds templates: never active, never updated.</summary>
    public bool IsAssetStore { get; }

    /// <summary>Holds objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>False while the scene is being built or after it was unloaded.</summary>
    public bool IsRunning { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
            _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRootToEnd(SceneObject o)
    {
        if (_roots.Remove(o))
            _roots.Add(o);
    }

    public override string ToString() => $"Scene({Name})";
}
