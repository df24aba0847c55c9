using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// Puts stored values the game cannot use back in range before a scene reads them: a number of
/// the wrong kind, a level, car or control set that does not exist, a volume outside 0..1. The
/// valid values stay as they are; what was changed is said in one log line.
/// </summary>
public static class StoredStateCheck
{
    /// <summary>
    /// Repairs the store for a game of <paramref name="levelCount"/> levels and
    /// <paramref name="carCount"/> cars (0 when the caller does not know: that check is skipped).
    /// Returns the corrections made, empty when the state was fine.
    /// </summary>
    public static List<string> Repair(KeyValueStore store, Log log, int levelCount, int carCount)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var fixes = new List<string>();
        foreach (var key in StoredKeys.IntKeys)
            RepairIntKind(store, key, fixes);
        foreach (var key in StoredKeys.FloatKeys)
            RepairVolume(store, key, fixes);

        int controls = store.GetInt(StoredKeys.Controls);
        if (controls is not (0 or 1))
            Set(store, StoredKeys.Controls, controls, 0, "there are control sets 0 and 1", fixes);

        if (levelCount > 0)
        {
            int unlocked = store.GetInt(StoredKeys.UnlockedLevels);
            if (unlocked < 0 || unlocked > levelCount)
                unlocked = Set(store, StoredKeys.UnlockedLevels, unlocked, Math.Clamp(unlocked, 0, levelCount), $"there are {levelCount} levels", fixes);
            int current = store.GetInt(StoredKeys.CurrentLevel);
            if (current < 0 || current >= levelCount)
                Set(store, StoredKeys.CurrentLevel, current, current < 0 ? 0 : Math.Min(unlocked, levelCount - 1), $"there are levels 0..{levelCount - 1}", fixes);
        }
        if (carCount > 0)
        {
            foreach (var key in new[] { StoredKeys.SelectedCar, StoredKeys.CurrentCar })
            {
                int car = store.GetInt(key);
                if (car < 0 || car >= carCount)
                    Set(store, key, car, 0, $"there are cars 0..{carCount - 1}", fixes);
            }
        }

        if (fixes.Count > 0)
            log.Error("The saved state held values the game cannot use; it starts with these instead: " + string.Join("; ", fixes) + ".");
        return fixes;
    }

    /// <summary>True when the key holds a value that is not an int (the store answers each default back).</summary>
    public static bool HoldsOtherKind(KeyValueStore store, string key) =>
        store.HasKey(key) && store.GetInt(key, int.MinValue) == int.MinValue && store.GetInt(key, int.MaxValue) == int.MaxValue;

    private static void RepairIntKind(KeyValueStore store, string key, List<string> fixes)
    {
        if (!HoldsOtherKind(store, key) || key == StoredKeys.FirstEntry)
            return; // "FirstEntry" counts by its presence, whatever it holds
        float f = store.GetFloat(key, float.NaN);
        // A whole number stored as a decimal keeps its value; anything else falls back to the key's default.
        int value = float.IsFinite(f) && MathF.Abs(f) < 2e9f ? (int)MathF.Truncate(f) : 0;
        store.SetInt(key, value);
        fixes.Add(Text.Format("{0} {1} -> {2} (a whole number is kept there)", key, Text.Number(f), value));
    }

    private static void RepairVolume(KeyValueStore store, string key, List<string> fixes)
    {
        if (!store.HasKey(key))
            return;
        float volume = store.GetFloat(key, float.NaN);
        bool otherKind = float.IsNaN(volume) && store.GetInt(key, int.MinValue) != int.MinValue;
        if (otherKind)
        {
            int i = store.GetInt(key);
            float fixedVolume = Math.Clamp(i, 0, 1);
            store.SetFloat(key, fixedVolume);
            fixes.Add(Text.Format("{0} {1} -> {2} (a volume is 0..1)", key, i, Text.Number(fixedVolume)));
            return;
        }
        if (volume is >= 0f and <= 1f)
            return;
        float repaired = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        store.SetFloat(key, repaired);
        fixes.Add(Text.Format("{0} {1} -> {2} (a volume is 0..1)", key, Text.Number(volume), Text.Number(repaired)));
    }

    private static int Set(KeyValueStore store, string key, int was, int value, string why, List<string> fixes)
    {
        store.SetInt(key, value);
        fixes.Add(Text.Format("{0} {1} -> {2} ({3})", key, was, value, why));
        return value;
    }
}
