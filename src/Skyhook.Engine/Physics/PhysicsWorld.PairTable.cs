namespace Skyhook.Engine.Physics;

// The broad phase's pair table, kept small between steps when the library allows it (see PairTableTrim).
public sealed partial class PhysicsWorld
{
    private PairTableTrim? _pairTable;

    /// <summary>The pair table is trimmed between steps; false when the setting is off or the library is not the expected build.</summary>
    public bool PairTableTrimmed => _pairTable is not null;

    /// <summary>Slots of the trimmed pair table now; 0 when it is not trimmed.</summary>
    public int PairTableSlots => _pairTable?.Slots ?? 0;

    private void StartPairTableTrim()
    {
        if (!Settings.TrimPairTable)
            return;
        _pairTable = PairTableTrim.TryCreate(World, Settings.PairTableLayout, out string reason);
        if (_pairTable is null)
            _runtime.Log.Message($"Physics: the broad phase's pair table is left as the library sizes it, because {reason}.");
    }
}
