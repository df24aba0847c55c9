using System.Globalization;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Storage;

/// <summary>
/// The per-user store of ints and floats under string keys, kept in one JSON file.
/// A key holds one value: setting an int where a float was (or the other way round) replaces
/// it, and reading a key as the other kind gives the default, while <see cref="HasKey"/> stays true.
/// The file is rewritten atomically (temporary file in the same folder, flushed to disk, then
/// renamed over the old one) at the end of every frame in which a value changed, and on shutdown.
/// A file that cannot be read is moved aside with a timestamp, the store starts empty and one
/// error is logged.
/// </summary>
public sealed class KeyValueStore : IRuntimeSystem
{
    private readonly Dictionary<string, StoredValue> _values;
    private readonly Log? _log;
    private bool _dirty;
    private bool _changedSinceLastAttempt;
    private bool _lastSaveFailed;
    private bool _writesBlocked;

    private KeyValueStore(string? path, Dictionary<string, StoredValue> values, Log? log)
    {
        FilePath = path;
        _values = values;
        _log = log;
    }

    /// <summary>A store that keeps its values in memory only (tests, tools).</summary>
    public static KeyValueStore InMemory() => new(null, new Dictionary<string, StoredValue>(StringComparer.Ordinal), null);

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file means an empty store; an
    /// unreadable one is moved aside to "PATH.corrupt-YYYYMMDDTHHMMSSZ" (UTC) and reported on the log.
    /// </summary>
    public static KeyValueStore Open(string path, Log log, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var store = new KeyValueStore(full, values, log);
        store.Load(utcNow ?? (() => DateTime.UtcNow));
        return store;
    }

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    public bool IsFileBacked => FilePath is not null;

    /// <summary>True while a change has not yet reached the file.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Runs after every other system so that changes made by them in the frame are saved too.</summary>
    public int Order => int.MaxValue;

    // Test seam: called with the temporary file's path after it was written and flushed, before the rename.
    internal Action<string>? BeforeReplace { get; set; }

    // ---- the five operations ----

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Int ? v.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Float ? v.Float : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int Count => _values.Count;

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        _dirty = true;
        _changedSinceLastAttempt = true;
    }

    // ---- saving ----

    void IRuntimeSystem.EndOfFrame()
    {
        if (_changedSinceLastAttempt)
            Save();
    }

    void IRuntimeSystem.Shutdown()
    {
        if (_dirty)
            Save();
    }

    /// <summary>
    /// Writes pending changes to the file now. Returns false when the write failed (the error is
    /// logged once, the values stay in memory and the next change or shutdown tries again).
    /// </summary>
    public bool Save()
    {
        _changedSinceLastAttempt = false;
        if (FilePath is null)
        {
            _dirty = false; // nothing to write to: memory is all there is
            return true;
        }
        if (!_dirty)
            return true;
        if (_writesBlocked)
            return false;
        try
        {
            WriteAtomically(FilePath, StateFileFormat.Write(_values));
            _dirty = false;
            _lastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_lastSaveFailed)
                _log?.Error($"Could not save the game state to \"{FilePath}\": {e.Message} It stays in memory and is saved again at the next change or on exit.");
            _lastSaveFailed = true;
            return false;
        }
    }

    private void WriteAtomically(string path, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        // rename(2) replaces the old file in one step: a reader sees either the old state or the new one.
        File.Move(temp, path, overwrite: true);
    }

    // ---- loading ----

    private void Load(Func<DateTime> utcNow)
    {
        string path = FilePath!;
        if (Directory.Exists(path))
        {
            _writesBlocked = true;
            _log?.Error($"The saved-state path \"{path}\" is a folder, not a file. The game starts from defaults and will not save this session.");
            return;
        }
        if (!File.Exists(path))
            return;

        string reason;
        try
        {
            foreach (var (key, value) in StateFileFormat.Read(File.ReadAllBytes(path)))
                _values[key] = value;
            return;
        }
        catch (FormatException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it could not be read ({e.Message})";
        }

        _values.Clear();
        MoveAside(path, reason, utcNow());
    }

    private void MoveAside(string path, string reason, DateTime now)
    {
        string stamp = now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string backup = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(backup) || Directory.Exists(backup); n++)
            backup = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, backup);
            _log?.Error($"The saved state \"{path}\" could not be used: {reason}. It was moved to \"{backup}\" and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not move away: it may be all the player has.
            _writesBlocked = true;
            _log?.Error($"The saved state \"{path}\" could not be used: {reason}. Moving it aside failed too ({e.Message}), so the game starts from defaults and will not save this session.");
        }
    }
}
