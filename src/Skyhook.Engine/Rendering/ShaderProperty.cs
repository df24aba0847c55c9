using Skyhook.Engine.Core;
using System.Collections.Concurrent;

namespace Skyhook.Engine.Rendering;

/// <summary>Shader property names mapped to small integer ids, so per-frame code avoids string lookups.</summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _next;

    /// <summary>Base colour multiplied into every vertex colour.</summary>
    public static readonly int Color = ToId("_Color");

    /// <summary>Colour added after lighting (intensity above 1 glows brighter).</summary>
    public static readonly int EmissionColor = ToId("_EmissionColor");

    /// <summary>The same id for the same name, for the life of the process.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _next));
    }
}
