using Skyhook.Engine.Core;

namespace Skyhook.Engine.Scenes;

/// <summary>
/// The scenes the game can load, by name, in build order. A scene is code that creates its
/// objects; it runs with every object dormant, and the whole scene wakes as one batch after.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<Runtime> Build)> _scenes = new();

    public int Count => _scenes.Count;

    public void Register(string name, Action<Runtime> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        int i = IndexOf(name);
        if (i >= 0)
            _scenes[i] = (name, build);
        else
            _scenes.Add((name, build));
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public bool Contains(string name) => IndexOf(name) >= 0;

    public string NameAt(int buildIndex) => _scenes[buildIndex].Name;

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    internal Action<Runtime> BuilderAt(int buildIndex) => _scenes[buildIndex].Build;
}
