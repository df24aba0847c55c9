using Skyhook.Engine.Storage;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private KeyValueStore? _store;

    /// <summary>
    /// The per-user key-value store. Until <see cref="UseStore"/> attaches a file-backed one, the
    /// values live in memory only (so tests never touch the player's own file).
    /// </summary>
    public KeyValueStore Store => _store ??= KeyValueStore.InMemory();

    /// <summary>
    /// Makes <paramref name="store"/> the runtime's store and saves it at the end of frames and on
    /// shutdown. Call it before the first scene loads: values set in the previous store are not carried over.
    /// </summary>
    public KeyValueStore UseStore(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(_store, store))
            return store;
        if (_store is { IsFileBacked: true })
            throw new InvalidOperationException($"This runtime already keeps its state in \"{_store.FilePath}\".");
        _store = store;
        AddSystem(store);
        return store;
    }
}
