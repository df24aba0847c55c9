using System.Globalization;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Storage;

/// <summary>
/// The per-user store of ints and floats under string keys, kept in one JSON file.
/// A key holds one value: setting an int where a float was (or the other way round) replaces
/// it, and reading a key as the other kind gives the default, while <see cref="HasKey"/> stays true.
/// <para>
/// The file is rewritten atomically at the end of every frame in which a value changed, and on
/// shutdown: a temporary file with a name of its own ("state.json.tmp-" and 16 hex digits) is
/// written in the same folder, flushed to disk and renamed over the old one. A symbolic link is
/// written through: its target is replaced, in the target's folder, and the link stays.
/// </para>
/// <para>
/// One game at a time owns the file: the store holds an advisory lock on "state.json.lock" beside
/// it until it is disposed. A second copy of the game reads the values saved so far, says that
/// another copy holds them, and does not save. The owner removes temporary files that a killed
/// run left behind.
/// </para>
/// <para>
/// A file that cannot be used (not JSON, not a state, larger than <see cref="MaxFileBytes"/>) is
/// moved aside with a timestamp, the store starts empty and one error is logged. A path that is
/// not a regular file (a folder, a device, a pipe), a folder that does not exist, or a file locked
/// by another program gives one error and a session that does not save; such a path is never touched.
/// </para>
/// </summary>
public sealed class KeyValueStore : IRuntimeSystem, IDisposable
{
    /// <summary>The largest state file read, bytes.</summary>
    public const int MaxFileBytes = StateFileFormat.MaxBytes;

    internal const string TempInfix = ".tmp-";
    internal const string LockSuffix = ".lock";
    private const int TempIdDigits = 16;

    // A file that another program holds locked (a backup tool, a second game of an older build) is
    // tried again for about half a second before the session gives up saving.
    private const int LockedReadAttempts = 10;
    private static readonly TimeSpan LockedReadPause = TimeSpan.FromMilliseconds(50);

    private readonly Dictionary<string, StoredValue> _values;
    private readonly Log? _log;
    private FileStream? _lock;
    private bool _dirty;
    private bool _changedSinceLastAttempt;
    private bool _lastSaveFailed;
    private bool _writesBlocked;
    private bool _disposed;

    private KeyValueStore(string? path, Dictionary<string, StoredValue> values, Log? log)
    {
        FilePath = path;
        TargetPath = path;
        _values = values;
        _log = log;
    }

    /// <summary>A store that keeps its values in memory only (tests, tools).</summary>
    public static KeyValueStore InMemory() => new(null, new Dictionary<string, StoredValue>(StringComparer.Ordinal), null);

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>. A missing file means an empty store; an
    /// unusable one is moved aside to "PATH.corrupt-YYYYMMDDTHHMMSSZ" (UTC) and reported on the log.
    /// The folder must exist unless <paramref name="createFolder"/> is set (the game's own config
    /// folder is created; a path the user typed is not).
    /// </summary>
    public static KeyValueStore Open(string path, Log log, Func<DateTime>? utcNow = null, bool createFolder = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var store = new KeyValueStore(full, values, log);
        store.Load(utcNow ?? (() => DateTime.UtcNow), createFolder);
        return store;
    }

    /// <summary>The file behind the store as it was given, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The file actually read and replaced: <see cref="FilePath"/>, or the final target when that is a symbolic link.</summary>
    public string? TargetPath { get; private set; }

    public bool IsFileBacked => FilePath is not null;

    /// <summary>True while a change has not yet reached the file.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>False when this session keeps its changes in memory only (the reason was logged at open).</summary>
    public bool CanSave => FilePath is null || !_writesBlocked && !_disposed;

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

    /// <summary>Saves what is pending, then lets go of the file.</summary>
    void IRuntimeSystem.Shutdown()
    {
        if (_dirty)
            Save();
        Dispose();
    }

    /// <summary>Releases the file's lock without saving; the store keeps its values in memory and saves no more.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>
    /// Writes pending changes to the file now. Returns false when the write failed (the error is
    /// logged once, the values stay in memory and the next change or shutdown tries again) or when
    /// this session does not save.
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
        if (_writesBlocked || _disposed)
            return false;
        try
        {
            WriteAtomically(TargetPath!, StateFileFormat.Write(_values));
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
        string temp = Path.Combine(folder, Path.GetFileName(path) + TempInfix + Convert.ToHexStringLower(Guid.NewGuid().ToByteArray().AsSpan(0, TempIdDigits / 2)));
        try
        {
            // CreateNew: a name of our own, never someone else's file (or a folder) that happens to be there.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            KeepPermissions(path, temp);
            BeforeReplace?.Invoke(temp);
            // rename(2) replaces the old file in one step: a reader sees either the old state or the new one.
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // A player who made the file private keeps it private.
    private static void KeepPermissions(string path, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
            return;
        try
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file keeps the default permissions; that is no reason to lose the save.
        }
    }

    // ---- loading ----

    private void Load(Func<DateTime> utcNow, bool createFolder)
    {
        if (!ResolveTarget())
            return;
        string path = TargetPath!;
        string folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            if (!createFolder)
            {
                BlockWrites($"The folder of the saved state \"{FilePath}\" does not exist. The game starts from defaults and will not save this session.");
                return;
            }
            if (!TryCreateFolder(folder))
                return;
        }

        FileKind kind;
        try
        {
            kind = FileKinds.Of(path);
        }
        catch (IOException e)
        {
            BlockWrites($"The saved-state path \"{FilePath}\" cannot be looked at: {e.Message}. The game starts from defaults and will not save this session.");
            return;
        }
        switch (kind)
        {
            case FileKind.Directory:
                BlockWrites($"The saved-state path \"{FilePath}\" is a folder, not a file. The game starts from defaults and will not save this session.");
                return;
            case FileKind.Special:
                BlockWrites($"The saved-state path \"{FilePath}\" is not a regular file (a device, pipe or socket). The game starts from defaults and will not save this session.");
                return;
        }

        var lockState = TakeLock(path);
        if (lockState == LockState.Owned)
            RemoveStaleTempFiles(path);
        if (kind == FileKind.Missing)
            return;

        string reason;
        switch (ReadFile(path, out byte[]? bytes, out string? failure))
        {
            case ReadResult.Locked:
                _writesBlocked = true;
                _log?.Error($"The saved state \"{FilePath}\" is locked by another program ({failure}). The game starts from defaults and will not save this session, so that nothing in it is lost.");
                return;
            case ReadResult.Failed:
                reason = failure!;
                break;
            default:
                try
                {
                    foreach (var (key, value) in StateFileFormat.Read(bytes!))
                        _values[key] = value;
                    return;
                }
                catch (FormatException e)
                {
                    reason = e.Message;
                }
                break;
        }

        _values.Clear();
        if (lockState != LockState.HeldElsewhere)
            MoveAside(path, reason, utcNow());
        else
            _log?.Error($"The saved state \"{FilePath}\" could not be used: {reason}. It is left as it is for the copy of the game that holds it.");
    }

    // Follows a symbolic link to the file it finally names; false (after saying why) when that fails.
    private bool ResolveTarget()
    {
        try
        {
            if (new FileInfo(FilePath!).LinkTarget is null)
                return true;
            TargetPath = File.ResolveLinkTarget(FilePath!, returnFinalTarget: true)?.FullName ?? FilePath;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockWrites($"The saved-state path \"{FilePath}\" is a symbolic link that cannot be followed ({e.Message}). The game starts from defaults and will not save this session.");
            return false;
        }
    }

    private bool TryCreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockWrites($"The folder for the saved state \"{FilePath}\" cannot be created ({e.Message}). The game starts from defaults and will not save this session.");
            return false;
        }
    }

    private enum LockState { Owned, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the lock beside the file. Held elsewhere: another copy owns the file and this session
    /// only reads it. Unavailable: no lock can be made there (a read-only folder); saving will say why.
    /// </summary>
    private LockState TakeLock(string path)
    {
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix (flock) and a sharing lock on Windows.
            _lock = new FileStream(path + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return LockState.Owned;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            BlockWrites($"Another copy of the game is using the saved state \"{FilePath}\". This copy starts from the values saved so far and will not save.");
            return LockState.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LockState.Unavailable;
        }
    }

    // Only our own pattern, and only files: anything else with a similar name is not ours to remove.
    private void RemoveStaleTempFiles(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + TempInfix;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
                if (IsOurTempName(Path.GetFileName(file), prefix))
                    TryDelete(file);
            // The fixed name older builds used.
            string legacy = path + ".tmp";
            if (FileKinds.Of(legacy) == FileKind.Regular)
                TryDelete(legacy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left-overs are harmless: every save picks a new name.
        }
    }

    internal static bool IsOurTempName(string name, string prefix) =>
        name.Length == prefix.Length + TempIdDigits
        && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.AsSpan(prefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;

    private enum ReadResult { Read, Locked, Failed }

    private static ReadResult ReadFile(string path, out byte[]? bytes, out string? failure)
    {
        bytes = null;
        failure = null;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                bytes = ReadCapped(stream);
                if (bytes is null)
                {
                    failure = $"it is larger than {MaxFileBytes / 1024} KiB, far more than a saved state holds";
                    return ReadResult.Failed;
                }
                return ReadResult.Read;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (attempt == LockedReadAttempts)
                {
                    failure = e.Message;
                    return ReadResult.Locked;
                }
                Thread.Sleep(LockedReadPause);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"it could not be read ({e.Message})";
                return ReadResult.Failed;
            }
        }
    }

    // The whole file, or null when it holds more than the cap; the length on disk is not trusted.
    private static byte[]? ReadCapped(FileStream stream)
    {
        var buffer = new byte[Math.Min(MaxFileBytes + 1, stream.CanSeek ? (int)Math.Min(stream.Length + 1, MaxFileBytes + 1) : 4096)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxFileBytes)
                    return null;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxFileBytes + 1));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }
        if (total > MaxFileBytes)
            return null;
        Array.Resize(ref buffer, total);
        return buffer;
    }

    // A sharing violation (Windows) or a lock held by another process (Unix: EWOULDBLOCK, 11 on Linux, 35 on macOS).
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) or 11 or 35;

    private void BlockWrites(string message)
    {
        _writesBlocked = true;
        _log?.Error(message);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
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
            _log?.Error($"The saved state \"{FilePath}\" could not be used: {reason}. It was moved to \"{backup}\" and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not move away: it may be all the player has.
            _writesBlocked = true;
            _log?.Error($"The saved state \"{FilePath}\" could not be used: {reason}. Moving it aside failed too ({e.Message}), so the game starts from defaults and will not save this session.");
        }
    }
}
