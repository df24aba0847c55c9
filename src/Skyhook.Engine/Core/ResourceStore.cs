namespace Skyhook.Engine.Core;

/// <summary>
/// Named assets loaded on demand and cached. A cached engine object that has since been destroyed
/// counts as gone, and the next load makes it again.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    public int LoadCount { get; private set; }

    public void Register(string name, Func<object> loader)
    {
        _loaders[name] = loader;
        _cache.Remove(name);
    }

    public bool Contains(string name) => _loaders.ContainsKey(name);

    /// <summary>The asset of that name and type, or null when there is none.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_cache.TryGetValue(name, out var cached) && !(cached is EngineObject eo && !eo.IsAlive))
            return cached as T;
        if (!_loaders.TryGetValue(name, out var loader))
            return null;
        LoadCount++;
        var asset = loader();
        _cache[name] = asset;
        return asset as T;
    }
}
