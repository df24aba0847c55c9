/*
 * Exercises KeyValueStore against real files: round trips, unusable files, failed or interrupted
 * saves, links and pipes, a second copy on the same file, and saving driven by the Runtime. Tests
 * open stores through Open, which uses a fixed clock and the shared _log, then compare values,
 * logged errors and the exact folder listing. An open store holds the file for itself, so the
 * order of opening and disposing matters: Restart disposes first to act as the next run, while a
 * second Open beside a live store plays another copy of the game. The test framework builds a new
 * instance for each test, so folder and log start empty.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;

namespace Skyhook.Engine.Tests.Storage;

public class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The store's clock is frozen here so that backup names can be predicted; the stamp in
    /// BackupName is this moment in compact UTC form, and the two must change together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 22, 21, 30, 0, DateTimeKind.Utc);
    private const string BackupName = "state.json.corrupt-20261222T213000Z";

    private readonly TempFolder _folder = new();
    private readonly string _path;
    private readonly Log _log = new();

    /// <summary>
    /// Stores handed out by Open, kept so that Dispose can release them even when an assertion
    /// fails halfway through a test.
    /// </summary>
    private readonly List<KeyValueStore> _opened = new();

    public KeyValueStoreTests() => _path = _folder.File("state.json");

    public void Dispose()
    {
        // Stores go before the folder, since they may still hold files in it. A store that a test
        // or Restart already disposed is disposed again here, so KeyValueStore.Dispose has to
        // accept a second call.
        foreach (var store in _opened)
            store.Dispose();
        _folder.Dispose();
    }

    private KeyValueStore Open(string? path = null, bool createFolder = false)
    {
        // The clock is passed as a function returning Now, so every store in a test sees the same
        // second.
        var store = KeyValueStore.Open(path ?? _path, _log, () => Now, createFolder);
        _opened.Add(store);
        return store;
    }

    /// <summary>Opens the file as the next run of the game would: this one lets go of it first.</summary>
    private KeyValueStore Restart(KeyValueStore store)
    {
        store.Dispose();
        return Open();
    }

    [Fact]
    public void ValuesRoundTripThroughTheFileIntoAFreshStore()
    {
        var store = Open();
        store.SetInt("Coins", 5000);
        store.SetInt("Level button \"7\" / ü", -12);
        store.SetFloat("Sound", 0.1f);
        // NaN and the infinities have no JSON number form, so these keys check that the store has
        // its own way of writing them. The key above does the same for quotes and non-ASCII
        // letters.
        store.SetFloat("Music", float.NaN);
        store.SetFloat("Odd", float.NegativeInfinity);
        Assert.True(store.Save());

        var again = Restart(store);
        Assert.Equal(5000, again.GetInt("Coins"));
        Assert.Equal(-12, again.GetInt("Level button \"7\" / ü"));
        Assert.Equal(0.1f, again.GetFloat("Sound", 1f));
        Assert.True(float.IsNaN(again.GetFloat("Music", 1f)));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("Odd", 1f));
        Assert.Empty(_log.Errors);
        // The full listing proves that the save left no temporary file and opening made no backup;
        // the lock file is expected to stay.
        Assert.Equal(["state.json", "state.json.lock"], _folder.Names());
    }

    [Fact]
    public void AbsentKeysGiveDefaultsAndHasKeyIsTrueAfterWritingZero()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal(1f, store.GetFloat("Sound", 1f));
        Assert.False(store.HasKey("FirstEntry"));

        // Zero is also what GetInt returns for an absent key, so only HasKey can tell a stored
        // zero from nothing, both in memory and after reading the file back.
        store.SetInt("FirstEntry", 0);
        store.Save();

        Assert.True(store.HasKey("FirstEntry"));
        Assert.True(Restart(store).HasKey("FirstEntry"));
    }

    [Fact]
    public void AKeyHoldsOneValueAndSettingTheOtherKindReplacesIt()
    {
        var store = Open();
        store.SetInt("Quality", 2);
        store.SetFloat("Quality", 0.5f);
        Assert.Equal(0.5f, store.GetFloat("Quality", -1f));
        // Getting the default -1 back shows that the int 2 is gone, not merely hidden behind the
        // float. The same check after the restart shows that the file does not hold both kinds
        // either.
        Assert.Equal(-1, store.GetInt("Quality", -1));
        store.Save();

        var again = Restart(store);
        Assert.Equal(0.5f, again.GetFloat("Quality", -1f));
        Assert.Equal(-1, again.GetInt("Quality", -1));
        Assert.True(again.HasKey("Quality"));
    }

    /// <summary>
    /// Each row is a label and the raw bytes of a file the store must refuse as a whole. Most are a
    /// single departure from a valid state: "key twice" has A among both ints and floats, and 1e999
    /// is past the range of a float. The last row is valid JSON and fails only for being one byte
    /// over the cap; AFileExactlyAtTheSizeCapIsRead covers the other side of that limit.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "truncated", "{\"format\": 1, \"ints\": {\"Coins\": 50"u8.ToArray() },
        { "empty", [] },
        { "garbage", [0x00, 0xff, 0x13, 0x37, 0x80, 0x7f] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "int too big", "{\"format\": 1, \"ints\": {\"Coins\": 99999999999}}"u8.ToArray() },
        { "float as text", "{\"format\": 1, \"floats\": {\"Sound\": \"loud\"}}"u8.ToArray() },
        { "key twice", "{\"format\": 1, \"ints\": {\"A\": 1}, \"floats\": {\"A\": 2}}"u8.ToArray() },
        { "newer format", "{\"format\": 2, \"ints\": {}}"u8.ToArray() },
        { "format as text", "{\"format\": \"1\"}"u8.ToArray() },
        { "format true", "{\"format\": true}"u8.ToArray() },
        { "format null", "{\"format\": null}"u8.ToArray() },
        { "format object", "{\"format\": {}}"u8.ToArray() },
        { "format list", "{\"format\": [1]}"u8.ToArray() },
        { "format fraction", "{\"format\": 1.5}"u8.ToArray() },
        { "no format", "{}"u8.ToArray() },
        { "ints a list", "{\"format\": 1, \"ints\": [1]}"u8.ToArray() },
        { "int as text", "{\"format\": 1, \"ints\": {\"Coins\": \"5\"}}"u8.ToArray() },
        { "float an object", "{\"format\": 1, \"floats\": {\"Sound\": {}}}"u8.ToArray() },
        { "float too big", "{\"format\": 1, \"floats\": {\"Sound\": 1e999}}"u8.ToArray() },
        { "byte-order mark only", [0xEF, 0xBB, 0xBF] },
        { "over the size cap", Padded("{\"format\": 1}", KeyValueStore.MaxFileBytes + 1) },
    };

    // A valid state padded with spaces to exactly the given length.
    private static byte[] Padded(string json, int length)
    {
        var bytes = new byte[length];
        // Spaces after the closing brace are legal JSON, so the padding changes the size and
        // nothing else. The text must fit in length, or CopyTo throws.
        Array.Fill(bytes, (byte)' ');
        System.Text.Encoding.UTF8.GetBytes(json).CopyTo(bytes, 0);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableFileIsMovedAsideAndTheGameStartsFromDefaults(string kind, byte[] content)
    {
        // Written before Open because the file is read, judged and moved during opening, not at
        // the first save.
        File.WriteAllBytes(_path, content);

        var store = Open();

        Assert.Equal(0, store.Count);
        var error = Assert.Single(_log.Errors);
        Assert.Contains(BackupName, error.Text);
        Assert.Contains("starts from defaults", error.Text);
        // state.json itself is missing here: it was renamed rather than copied, and a new one
        // appears only with the next save.
        Assert.Equal([BackupName, "state.json.lock"], _folder.Names());
        Assert.Equal(content, File.ReadAllBytes(_folder.File(BackupName)));
        // The label only names the case in the test report; the discard counts as a use of the
        // parameter.
        _ = kind;

        // The next save writes a good file and leaves the backup alone.
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Restart(store).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllBytes(_folder.File(BackupName)));
    }

    [Fact]
    public void ASecondBackupInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(_path, "first");
        // Disposing at once releases the lock, so the next Open is again the owner and may move a
        // file aside. Both opens see the same frozen second, so the second backup would take the
        // first one's name without the "-2".
        Open().Dispose();
        File.WriteAllText(_path, "second");
        Open().Dispose();

        Assert.Equal([BackupName, BackupName + "-2", "state.json.lock"], _folder.Names());
        Assert.Equal("first", File.ReadAllText(_folder.File(BackupName)));
        Assert.Equal("second", File.ReadAllText(_folder.File(BackupName + "-2")));
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void ARunKilledBetweenWriteAndRenameLeavesThePreviousStateAndItsTempFileIsRemovedAtTheNextStart()
    {
        var store = Open();
        store.SetInt("UnlockedLevels", 4);
        store.Save();
        store.Dispose();
        // What a run killed just before its rename leaves: a whole new state and a half-written one.
        string whole = _path + ".tmp-0123456789abcdef";
        // Both names carry the store's own suffix pattern, ".tmp-" and sixteen lowercase hex
        // digits, which is what marks them for removal.
        string half = _path + ".tmp-fedcba9876543210";
        File.WriteAllText(whole, "{\"format\": 1, \"ints\": {\"UnlockedLevels\": 5}}");
        File.WriteAllText(half, "{\"format\": 1, \"ints\": {\"Unlo");
        File.WriteAllText(_path + ".tmp", "the fixed name older builds used");

        var afterRestart = Open();

        // The answer is 4, not the 5 in the complete temporary file: a state counts only once it
        // has been renamed into place.
        Assert.Equal(4, afterRestart.GetInt("UnlockedLevels"));
        Assert.Empty(_log.Errors);
        Assert.Equal(["state.json", "state.json.lock"], _folder.Names());
    }

    [Fact]
    public void OnlyTempFilesOfTheStoresOwnPatternAreRemovedAndNoneOfTheOthersBlocksASave()
    {
        // Near misses of the pattern, one rule each: letters that are not hex, uppercase digits,
        // seventeen digits instead of sixteen, and another file's name in front.
        string[] notOurs = ["state.json.tmp-notours", "state.json.tmp-0123456789ABCDEF", "state.json.tmp-0123456789abcdef0", "other.json.tmp-0123456789abcdef"];
        foreach (var name in notOurs)
            File.WriteAllText(_folder.File(name), "keep me");
        // A folder where older builds put their one temporary file made every later save fail.
        Directory.CreateDirectory(_path + ".tmp");

        var store = Open();
        store.SetInt("Coins", 7);

        Assert.True(store.Save());
        Assert.Equal(7, Restart(store).GetInt("Coins"));
        // The folder named state.json.tmp stays in the listing too: only a plain file of that name
        // is cleared away, as the killed-run test shows.
        Assert.Equal([.. notOurs.Append("state.json").Append("state.json.lock").Append("state.json.tmp").Order(StringComparer.Ordinal)], _folder.Names());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void EverySaveWritesATempFileOfItsOwnAndAFailedOneLeavesNothingBehind()
    {
        var store = Open();
        var temps = new List<string>();
        bool fail = false;
        // The hook gets the path of the temporary file before it replaces the state. Throwing an
        // IOException from it stands for a failure at that point and makes Save return false.
        store.BeforeReplace = temp =>
        {
            temps.Add(temp);
            if (fail)
                throw new IOException("power cut");
        };
        store.SetInt("Coins", 1);
        store.Save();
        store.SetInt("Coins", 2);
        store.Save();
        fail = true;
        store.SetInt("Coins", 3);
        Assert.False(store.Save());

        // Three saves give three names, the failed one included, so no save can trip over a
        // leftover of another.
        Assert.Equal(3, temps.Distinct().Count());
        // The temporary file must lie in the state's own folder, because a rename is a single step
        // only within one file system.
        Assert.All(temps, t => Assert.Equal(_folder.Path, Path.GetDirectoryName(t)));
        Assert.Equal(["state.json", "state.json.lock"], _folder.Names());
        Assert.Equal(2, Restart(store).GetInt("Coins"));
    }

    [Fact]
    public void AFailedSaveIsReportedOnceAndRetriedAtTheNextChange()
    {
        var store = Open();
        int failures = 2;
        // The counter is tested before it drops: the calls see 2, then 1, and throw; the third
        // sees 0 and goes through.
        store.BeforeReplace = _ => { if (failures-- > 0) throw new IOException("disk full"); };
        store.SetInt("Coins", 1);
        Assert.False(store.Save());
        store.SetInt("Coins", 2);
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        // Two failed saves but one message: the second failure in a row stays silent, while
        // HasUnsavedChanges keeps the value due for a later save.
        Assert.Single(_log.Errors);

        store.SetInt("Coins", 3);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, Restart(store).GetInt("Coins"));
    }

    [Fact]
    public void AMissingFolderIsCreatedOnlyWhenAsked()
    {
        string mistyped = Path.Combine(_folder.Path, "a", "b", "state.json");
        var refused = Open(mistyped);
        refused.SetInt("Controls", 1);
        Assert.False(refused.Save());
        Assert.False(refused.CanSave);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "a")));
        // Opening and saving both met the missing folder, yet only one error is logged between
        // them.
        Assert.Contains("does not exist", Assert.Single(_log.Errors).Text);

        var created = Open(mistyped, createFolder: true);
        created.SetInt("Controls", 1);
        Assert.True(created.Save());
        created.Dispose();
        // No createFolder this time: the folder exists by now, so a plain open is enough.
        Assert.Equal(1, Open(mistyped).GetInt("Controls"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsReportedAndNeverTouched()
    {
        // A directory takes the state's name, so the path exists but can be neither read nor
        // replaced as a file.
        Directory.CreateDirectory(_path);
        var store = Open();
        store.SetInt("Coins", 1);
        Assert.False(store.Save());
        Assert.True(Directory.Exists(_path));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public async Task APipeWhereTheFileShouldBeIsNeitherReadNorMovedNorWritten()
    {
        // Windows has no mkfifo, so there the test ends before the native call is made.
        if (OperatingSystem.IsWindows())
            return;
        // The mode is read and write for the owner and read for everyone else. A result of 0 means
        // the pipe was made; without it the rest would test an ordinary missing file.
        Assert.Equal(0, MakeFifo(_path, 0b110_100_100));

        // Opening a pipe for reading waits for a writer: were it opened, this would hang.
        var opening = Task.Run(() => Open());
        // The open runs on its own task, so a blocked read costs at most 20 seconds instead of
        // stalling the whole run.
        bool done = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening;
        if (!done)
            File.WriteAllText(_path, ""); // lets the stuck reader go, so the test fails instead of hanging
        Assert.True(done, "the store opened the pipe");
        var store = await opening;
        store.SetInt("Coins", 1);

        Assert.False(store.Save());
        Assert.Contains("not a regular file", Assert.Single(_log.Errors).Text);
        Assert.Equal(["state.json"], _folder.Names()); // no lock, no backup, no temporary file
        // The path is still a pipe, so the refused save did not replace it with a regular file.
        Assert.Equal(FileKind.Special, FileKinds.Of(_path));
    }

    [Fact]
    public void AFileEditedWithAByteOrderMarkIsRead()
    {
        // Some editors put these three bytes in front of UTF-8 text. They are skipped when a state
        // follows; alone they make one of the UnusableFiles.
        File.WriteAllBytes(_path, [0xEF, 0xBB, 0xBF, .. "{\"format\": 1, \"ints\": {\"Coins\": 12}}"u8]);
        Assert.Equal(12, Open().GetInt("Coins"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AFileExactlyAtTheSizeCapIsRead()
    {
        File.WriteAllBytes(_path, Padded("{\"format\": 1, \"ints\": {\"Coins\": 3}}", KeyValueStore.MaxFileBytes));
        Assert.Equal(3, Open().GetInt("Coins"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ASymbolicLinkIsWrittenThroughToItsTargetAndStaysALink()
    {
        string targetFolder = _folder.File("elsewhere");
        Directory.CreateDirectory(targetFolder);
        string target = Path.Combine(targetFolder, "real.json");
        // A relative link is resolved from the folder the link lies in, not from the working
        // directory of the process.
        File.CreateSymbolicLink(_path, Path.Combine("elsewhere", "real.json")); // relative, as people make them
        string? tempFolder = null;

        var store = Open(); // the target does not exist yet
        store.BeforeReplace = temp => tempFolder = Path.GetDirectoryName(temp);
        store.SetInt("Coins", 40);
        Assert.True(store.Save());
        // The first save creates the target and the second replaces an existing one; neither may
        // turn the link into a regular file.
        store.SetInt("Coins", 41);
        Assert.True(store.Save());

        // The temporary file sits beside the target, so the rename replaces the target. Renaming
        // over _path would have replaced the link.
        Assert.Equal(targetFolder, tempFolder);
        Assert.NotNull(new FileInfo(_path).LinkTarget);
        Assert.Equal(41, Restart(store).GetInt("Coins"));
        Assert.Contains("41", File.ReadAllText(target));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ACorruptLinkTargetIsMovedAsideBesideTheTargetAndTheLinkIsKept()
    {
        string target = _folder.File("real.json");
        File.WriteAllText(target, "not json");
        File.CreateSymbolicLink(_path, target);

        var store = Open();
        store.SetInt("Coins", 5);
        Assert.True(store.Save());

        // The backup takes its name from the target, real.json, and not from the link that the
        // store was opened with.
        Assert.Equal("not json", File.ReadAllText(_folder.File("real.json.corrupt-20261222T213000Z")));
        Assert.NotNull(new FileInfo(_path).LinkTarget);
        Assert.Equal(5, Restart(store).GetInt("Coins"));
    }

    [Fact]
    public void ASecondCopyOnTheSameFileReadsWhatWasSavedSaysSoAndDoesNotSave()
    {
        var first = Open();
        first.SetInt("Coins", 100);
        first.Save();

        // Opened while first is still alive and holds the lock, so this store can read the saved
        // file but may not write it.
        var second = Open();
        Assert.Equal(100, second.GetInt("Coins"));
        Assert.False(second.CanSave);
        Assert.Contains("Another copy of the game", Assert.Single(_log.Errors).Text);
        second.SetInt("Coins", 1);
        Assert.False(second.Save());

        first.SetInt("Coins", 101);
        Assert.True(first.Save());
        // Restarting first works although second is still open, since second never got the lock.
        Assert.Equal(101, Restart(first).GetInt("Coins"));
    }

    [Fact]
    public void ASecondCopyLeavesACorruptFileWhereItIsForTheOwner()
    {
        var first = Open();
        // The file is spoiled only after first has opened, so first does not notice it and second
        // is the one that finds it.
        File.WriteAllText(_path, "garbage");

        var second = Open();
        Assert.Equal(0, second.Count);
        Assert.Equal("garbage", File.ReadAllText(_path));
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("corrupt"));
        first.Dispose();
    }

    [Fact]
    public void AFileLockedByAnotherProgramIsNotTakenForCorruptAndIsNotWritten()
    {
        File.WriteAllText(_path, "{\"format\": 1, \"ints\": {\"Coins\": 9}}");
        // FileShare.None makes the store's own attempt to open the file fail for as long as the
        // block lasts. That failure says nothing about the content, so no backup may be made.
        using (new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var store = Open();
            store.SetInt("Coins", 1);
            Assert.False(store.Save());
            Assert.Contains("locked by another program", Assert.Single(_log.Errors).Text);
            // Released inside the block so that the Open after it is the owner and reads the
            // untouched 9.
            store.Dispose();
        }
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("corrupt"));
        Assert.Equal(9, Open().GetInt("Coins"));
    }

    [Fact]
    public void TheRuntimeSavesAtTheEndOfAFrameThatChangedAValueAndOnShutdown()
    {
        var rt = new Runtime();
        rt.UseStore(Open());
        var writer = rt.CreateObject("writer").AddComponent<StoreWriter>();

        rt.RunFrames(3);
        Assert.False(File.Exists(_path), "nothing changed, so nothing is written");

        writer.NextValue = 42;
        rt.RunFrames(1);
        // The runtime's store still holds the lock, so this Open is a second copy that reads what
        // the frame wrote.
        Assert.Equal(42, Open().GetInt("Coins"));

        rt.Store.SetInt("Coins", 43); // outside a frame: only shutdown saves it
        Assert.Equal(42, ReadAsSecondCopy().GetInt("Coins"));
        rt.Shutdown();
        var next = Open();
        Assert.Equal(43, next.GetInt("Coins"));
        Assert.True(next.CanSave, "shutdown lets go of the file");
    }

    /// <summary>
    /// Uses a log of its own, so its message about another copy does not land in _log.
    /// </summary>
    private KeyValueStore ReadAsSecondCopy() => KeyValueStore.Open(_path, new Log(), () => Now);

    [Fact]
    public void ARuntimeWithoutAFileKeepsValuesInMemory()
    {
        var rt = new Runtime();
        rt.Store.SetFloat("Sound", 0.3f);
        rt.RunFrames(1);
        rt.Shutdown();
        Assert.False(rt.Store.IsFileBacked);
        // The value can still be read after Shutdown, which has no file to write it to.
        Assert.Equal(0.3f, rt.Store.GetFloat("Sound", 1f));
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so this one goes to the C library. It
    /// returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    private sealed class StoreWriter : Component
    {
        /// <summary>
        /// A value to store in the next Update, or null for none. It is cleared after use, so one
        /// assignment changes the store in one frame only.
        /// </summary>
        public int? NextValue;

        protected override void Update()
        {
            if (NextValue is { } v)
                Runtime.Store.SetInt("Coins", v);
            NextValue = null;
        }
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_blocks_every_save_so_the_only_copy_is_never_overwritten()
    {
        // A name so long that the backup's (".corrupt-" and a timestamp more) is past what the file
        // system takes, while the file itself, its lock and the temporary files still fit.
        string path = _folder.File(new string('s', 233));
        // With the usual limit of 255 bytes for a name, 233 letters leave room for ".lock" (238)
        // and for ".tmp-" with sixteen digits (254), but not for ".corrupt-" with its 16-character
        // stamp (258).
        byte[] corrupt = "{ not json"u8.ToArray();
        File.WriteAllBytes(path, corrupt);
        var store = Open(path);

        Assert.False(store.CanSave);
        Assert.Single(_log.Errors, e => e.Text.Contains("Moving it aside failed too"));
        store.SetInt("Coins", 10);
        Assert.False(store.Save());
        ((IRuntimeSystem)store).Shutdown();
        // Neither the explicit Save nor the one at shutdown wrote over the bytes.
        Assert.Equal(corrupt, File.ReadAllBytes(path));
    }

    [Fact]
    public void Every_run_of_failed_saves_is_reported_once_even_after_a_good_save_between_them()
    {
        var store = Open();
        bool fail = true;
        store.BeforeReplace = _ => { if (fail) throw new IOException("disk full"); };
        store.SetInt("Coins", 1);
        Assert.False(store.Save());
        store.SetInt("Coins", 2);
        Assert.False(store.Save());
        fail = false;
        store.SetInt("Coins", 3);
        Assert.True(store.Save());
        fail = true;
        store.SetInt("Coins", 4);
        Assert.False(store.Save());
        // Four failures would be too many and one too few: saves 1 and 2 form one run, the good
        // save of 3 ends it, and save 4 starts the next, giving two messages.
        Assert.Equal(2, _log.Errors.Count(e => e.Text.StartsWith("Could not save the game state", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reading_a_key_as_the_other_kind_gives_the_default_asked_for()
    {
        var store = Open();
        store.SetInt("Coins", 3);
        store.SetFloat("Sound", 0.5f);
        // The stored int 3 is not converted to 3.0; a key of the other kind counts as absent for
        // the getter, though HasKey still finds it.
        Assert.Equal(2.5f, store.GetFloat("Coins", 2.5f));
        Assert.Equal(-7, store.GetInt("Sound", -7));
        Assert.True(store.HasKey("Coins") && store.HasKey("Sound"));
    }

    [Fact]
    public void Setting_a_key_to_the_value_it_holds_writes_nothing()
    {
        var store = Open();
        int writes = 0;
        store.BeforeReplace = _ => writes++;
        store.SetInt("Coins", 3);
        store.SetFloat("Sound", 0.5f);
        ((IRuntimeSystem)store).EndOfFrame();
        // Two changes in one frame cost one write, because EndOfFrame saves the whole state at
        // once.
        Assert.Equal(1, writes);

        store.SetInt("Coins", 3);
        store.SetFloat("Sound", 0.5f);
        Assert.False(store.HasUnsavedChanges);
        ((IRuntimeSystem)store).EndOfFrame();
        Assert.Equal(1, writes);

        // Equal in number to the int 3 but stored as another kind, so the file has to change.
        store.SetFloat("Coins", 3f); // the other kind is a change
        ((IRuntimeSystem)store).EndOfFrame();
        Assert.Equal(2, writes);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.Epsilon)]
    public void Extreme_floats_come_back_as_they_were_saved(float value)
    {
        var store = Open();
        // Covers both ends of the range: the largest finite float, the smallest step below zero,
        // and the infinities, which are not JSON numbers.
        store.SetFloat("Odd", value);
        Assert.True(store.Save());
        Assert.Equal(value, Restart(store).GetFloat("Odd", 1f));
    }

    [Theory]
    [InlineData("{\"format\": 1, \"ints\": 5}")]
    [InlineData("{\"format\": 1, \"ints\": [1, 2]}")]
    [InlineData("{\"format\": 1, \"floats\": \"0.5\"}")]
    [InlineData("{\"format\": 1, \"ints\": {\"Coins\": 10}, \"floats\": null}")]
    public void A_file_whose_ints_or_floats_are_not_an_object_is_moved_aside_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(_path, content);
        var store = Open();
        Assert.Equal(0, store.Count);
        // Once the bad file is out of the way the path is free, so saving is allowed, unlike when
        // the move itself fails.
        Assert.True(store.CanSave);
        Assert.Equal(content, File.ReadAllText(_folder.File(BackupName)));
        Assert.Single(_log.Errors, e => e.Text.Contains("is not a JSON object"));
    }
}
