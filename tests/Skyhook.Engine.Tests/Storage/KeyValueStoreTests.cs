using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;

namespace Skyhook.Engine.Tests.Storage;

public class KeyValueStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 22, 21, 30, 0, DateTimeKind.Utc);
    private const string BackupName = "state.json.corrupt-20261222T213000Z";

    private readonly TempFolder _folder = new();
    private readonly string _path;
    private readonly Log _log = new();

    public KeyValueStoreTests() => _path = _folder.File("state.json");

    public void Dispose() => _folder.Dispose();

    private KeyValueStore Open() => KeyValueStore.Open(_path, _log, () => Now);

    [Fact]
    public void ValuesRoundTripThroughTheFileIntoAFreshStore()
    {
        var store = Open();
        store.SetInt("Coins", 5000);
        store.SetInt("Level button \"7\" / ü", -12);
        store.SetFloat("Sound", 0.1f);
        store.SetFloat("Music", float.NaN);
        store.SetFloat("Odd", float.NegativeInfinity);
        Assert.True(store.Save());

        var again = Open();
        Assert.Equal(5000, again.GetInt("Coins"));
        Assert.Equal(-12, again.GetInt("Level button \"7\" / ü"));
        Assert.Equal(0.1f, again.GetFloat("Sound", 1f));
        Assert.True(float.IsNaN(again.GetFloat("Music", 1f)));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("Odd", 1f));
        Assert.Empty(_log.Errors);
        Assert.Equal(["state.json"], _folder.Names());
    }

    [Fact]
    public void AbsentKeysGiveDefaultsAndHasKeyIsTrueAfterWritingZero()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal(1f, store.GetFloat("Sound", 1f));
        Assert.False(store.HasKey("FirstEntry"));

        store.SetInt("FirstEntry", 0);
        store.Save();

        Assert.True(store.HasKey("FirstEntry"));
        Assert.True(Open().HasKey("FirstEntry"));
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void AKeyHoldsOneValueAndSettingTheOtherKindReplacesIt()
    {
        var store = Open();
        store.SetInt("Quality", 2);
        store.SetFloat("Quality", 0.5f);
        Assert.Equal(0.5f, store.GetFloat("Quality", -1f));
        Assert.Equal(-1, store.GetInt("Quality", -1));
        store.Save();

        var again = Open();
        Assert.Equal(0.5f, again.GetFloat("Quality", -1f));
        Assert.Equal(-1, again.GetInt("Quality", -1));
        Assert.True(again.HasKey("Quality"));
    }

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
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableFileIsMovedAsideAndTheGameStartsFromDefaults(string kind, byte[] content)
    {
        File.WriteAllBytes(_path, content);

        var store = Open();

        Assert.Equal(0, store.Count);
        var error = Assert.Single(_log.Errors);
        Assert.Contains(BackupName, error.Text);
        Assert.Contains("starts from defaults", error.Text);
        Assert.Equal([BackupName], _folder.Names());
        Assert.Equal(content, File.ReadAllBytes(_folder.File(BackupName)));
        _ = kind;

        // The next save writes a good file and leaves the backup alone.
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("Coins"));
        Assert.Equal(content, File.ReadAllBytes(_folder.File(BackupName)));
    }

    [Fact]
    public void ASecondBackupInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(_path, "first");
        Open();
        File.WriteAllText(_path, "second");
        Open();

        Assert.Equal([BackupName, BackupName + "-2"], _folder.Names());
        Assert.Equal("first", File.ReadAllText(_folder.File(BackupName)));
        Assert.Equal("second", File.ReadAllText(_folder.File(BackupName + "-2")));
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameKeepsThePreviousState()
    {
        var store = Open();
        store.SetInt("Coins", 100);
        store.Save();

        var crashing = Open();
        crashing.SetInt("Coins", 999);
        crashing.SetFloat("Sound", 0f);
        crashing.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(crashing.Save());

        // The new state sits in the temporary file; the real one is untouched.
        Assert.True(File.Exists(_path + ".tmp"));
        var afterRestart = Open();
        Assert.Equal(100, afterRestart.GetInt("Coins"));
        Assert.False(afterRestart.HasKey("Sound"));
        Assert.Single(_log.Errors);

        // The leftover temporary file does not get in the way of the next save.
        afterRestart.SetInt("Coins", 101);
        Assert.True(afterRestart.Save());
        Assert.Equal(101, Open().GetInt("Coins"));
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void ALeftoverHalfWrittenTemporaryFileIsIgnored()
    {
        var store = Open();
        store.SetInt("UnlockedLevels", 4);
        store.Save();
        File.WriteAllText(_path + ".tmp", "{\"format\": 1, \"ints\": {\"Unlo");

        Assert.Equal(4, Open().GetInt("UnlockedLevels"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AFailedSaveIsReportedOnceAndRetriedAtTheNextChange()
    {
        var store = Open();
        int failures = 2;
        store.BeforeReplace = _ => { if (failures-- > 0) throw new IOException("disk full"); };
        store.SetInt("Coins", 1);
        Assert.False(store.Save());
        store.SetInt("Coins", 2);
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(_log.Errors);

        store.SetInt("Coins", 3);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, Open().GetInt("Coins"));
    }

    [Fact]
    public void MissingFoldersAreCreatedOnFirstSave()
    {
        string deep = Path.Combine(_folder.Path, "a", "b", "state.json");
        var store = KeyValueStore.Open(deep, _log);
        Assert.False(File.Exists(deep));
        store.SetInt("Controls", 1);
        store.Save();
        Assert.Equal(1, KeyValueStore.Open(deep, _log).GetInt("Controls"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsReportedAndNeverTouched()
    {
        Directory.CreateDirectory(_path);
        var store = Open();
        store.SetInt("Coins", 1);
        Assert.False(store.Save());
        Assert.True(Directory.Exists(_path));
        Assert.Single(_log.Errors);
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
        Assert.Equal(42, Open().GetInt("Coins"));

        rt.Store.SetInt("Coins", 43); // outside a frame: only shutdown saves it
        Assert.Equal(42, Open().GetInt("Coins"));
        rt.Shutdown();
        Assert.Equal(43, Open().GetInt("Coins"));
    }

    [Fact]
    public void ARuntimeWithoutAFileKeepsValuesInMemory()
    {
        var rt = new Runtime();
        rt.Store.SetFloat("Sound", 0.3f);
        rt.RunFrames(1);
        rt.Shutdown();
        Assert.False(rt.Store.IsFileBacked);
        Assert.Equal(0.3f, rt.Store.GetFloat("Sound", 1f));
    }

    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/skyhook/state.json")]
    [InlineData(null, "/home/p", "/home/p/.config/skyhook/state.json")]
    [InlineData("", "/home/p", "/home/p/.config/skyhook/state.json")]
    [InlineData("relative/dir", "/home/p", "/home/p/.config/skyhook/state.json")]
    public void DefaultPathFollowsTheXdgConfigFolder(string? xdg, string home, string expected) =>
        Assert.Equal(expected, StatePaths.DefaultStateFile(xdg, home));

    private sealed class StoreWriter : Component
    {
        public int? NextValue;

        protected override void Update()
        {
            if (NextValue is { } v)
                Runtime.Store.SetInt("Coins", v);
            NextValue = null;
        }
    }
}
