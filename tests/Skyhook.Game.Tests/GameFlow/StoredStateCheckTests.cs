/*
 * Checks how stored progress and settings are made usable for a game with a given number of levels
 * and cars. Each test fills an in-memory store, runs StoredStateCheck.Repair and compares the
 * store, the returned list of fixes and the log. The table covers one fault at a time, and the
 * other tests cover several faults together, valid values and unknown counts.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;
using Skyhook.Game.GameFlow;

namespace Skyhook.Game.Tests.GameFlow;

public class StoredStateCheckTests
{
    // Stored values, then the values the game must start with, for a game of 3 levels and 2 cars.
    public static TheoryData<string, Action<KeyValueStore>, Action<KeyValueStore>> Cases => new()
    {
        { "a level beyond the last goes to the frontier", s => { s.SetInt("CurrentLevel", 9); s.SetInt("UnlockedLevels", 1); }, s => Assert.Equal(1, s.GetInt("CurrentLevel")) },
        { "a level beyond the last with all passed goes to the last", s => { s.SetInt("CurrentLevel", 3); s.SetInt("UnlockedLevels", 3); }, s => Assert.Equal(2, s.GetInt("CurrentLevel")) },
        { "a negative level goes to the first", s => s.SetInt("CurrentLevel", -2), s => Assert.Equal(0, s.GetInt("CurrentLevel")) },
        { "more unlocked than levels is all passed", s => s.SetInt("UnlockedLevels", 40), s => Assert.Equal(3, s.GetInt("UnlockedLevels")) },
        { "a car beyond the list is the first car", s => s.SetInt("SelectedCar", 5), s => Assert.Equal(0, s.GetInt("SelectedCar")) },
        { "a control set other than 0 or 1 is set 0", s => s.SetInt("Controls", 3), s => Assert.Equal(0, s.GetInt("Controls")) },
        { "coins stored as a decimal keep their value", s => s.SetFloat("Coins", 1234f), s => Assert.Equal(1234, s.GetInt("Coins")) },
        { "a volume above full is full", s => s.SetFloat("Sound", 4.5f), s => Assert.Equal(1f, s.GetFloat("Sound", -1f)) },
        { "a volume stored as a whole number is read as one", s => s.SetInt("Music", 0), s => Assert.Equal(0f, s.GetFloat("Music", -1f)) },
    };

    /// <summary>
    /// CurrentLevel is an index, 0 to 2 for three levels, while UnlockedLevels runs up to 3, which
    /// means all passed. So level 9 with 1 unlocked becomes 1, but with 3 unlocked the frontier is
    /// no level and the last index, 2, is used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AValueTheGameCannotUseIsMadeValidAndSaidOnce(string what, Action<KeyValueStore> stored, Action<KeyValueStore> expect)
    {
        var store = KeyValueStore.InMemory();
        // Two valid values that a case may overwrite. Where it does not, they must not add a fix
        // of their own, or the count of one below fails.
        store.SetInt("Coins", 777);
        store.SetFloat("Music", 0.3f);
        stored(store);
        var log = new Log();

        var fixes = StoredStateCheck.Repair(store, log, levelCount: 3, carCount: 2);

        expect(store);
        Assert.True(fixes.Count == 1, what);
        Assert.Single(log.Errors);
        // The repaired values must themselves pass the check, or each start would report them
        // again.
        Assert.Empty(StoredStateCheck.Repair(store, log, 3, 2)); // the next start finds nothing to say
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ValidValuesAreLeftAloneAndSeveralFaultsMakeOneLine()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("Coins", 4321);
        // Level 7 does not exist, and with 2 unlocked the frontier is index 2, hence the 7 -> 2
        // expected below.
        store.SetInt("CurrentLevel", 7);
        store.SetInt("SelectedCar", 9);
        store.SetInt("Controls", -1);
        store.SetInt("UnlockedLevels", 2);
        store.SetFloat("Sound", 0.25f);
        store.SetInt("CameraIndex0", 2);
        var log = new Log();

        var fixes = StoredStateCheck.Repair(store, log, levelCount: 3, carCount: 1);

        // The list has an entry for each repaired value, while the log gets a single line that
        // names all three.
        Assert.Equal(3, fixes.Count);
        var line = Assert.Single(log.Errors).Text;
        Assert.Contains("CurrentLevel 7 -> 2", line);
        Assert.Contains("SelectedCar 9 -> 0", line);
        Assert.Contains("Controls -1 -> 0", line);
        Assert.Equal(4321, store.GetInt("Coins"));
        Assert.Equal(2, store.GetInt("UnlockedLevels"));
        // The fallback of 1 differs from the stored 0.25, so a lost value would not pass
        // unnoticed.
        Assert.Equal(0.25f, store.GetFloat("Sound", 1f));
        Assert.Equal(2, store.GetInt("CameraIndex0"));
    }

    [Fact]
    public void WithoutKnowingTheLevelsAndCarsOnlyKindsVolumesAndControlsAreChecked()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("CurrentLevel", 99);
        store.SetInt("SelectedCar", 99);
        // A count of 0 means that the number is not known, so there is no limit to hold 99 against
        // and both indexes stay as stored.
        Assert.Empty(StoredStateCheck.Repair(store, new Log(), levelCount: 0, carCount: 0));
        Assert.Equal(99, store.GetInt("CurrentLevel"));
    }
}
