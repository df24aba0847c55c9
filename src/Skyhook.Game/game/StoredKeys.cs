namespace Skyhook.Game.GameFlow;

/// <summary>
/// Every fixed key the game keeps in the per-user store, with its kind. Composed keys (a car's
/// name, a level button's name, "CameraIndex" and the player index) are made where they are used.
/// </summary>
public static class StoredKeys
{
    public const string Coins = "Coins";                             // int: the coin balance
    public const string FirstEntry = "FirstEntry";                   // int, by presence: the starting coins were granted
    public const string IsFirstTime = "IsFirstTime";                 // int: 0 until the first car was given
    public const string CurrentCar = "CurrentCar";                   // int: car shown in the car selection
    public const string SelectedCar = "SelectedCar";                 // int: the owned car the player drives
    public const string CurrentLevel = "CurrentLevel";               // int: the level to play
    public const string UnlockedLevels = "UnlockedLevels";           // int: highest unlocked level; lower ones are passed
    public const string Controls = "Controls";                       // int: which control set the gameplay scene shows, 0 or 1
    public const string Sound = "Sound";                             // float: sound-effects volume 0..1, 1 when absent
    public const string Music = "Music";                             // float: music volume 0..1, 1 when absent
    public const string MobileControlsIndex = "MobileControlsIndex"; // int: the on-screen control scheme
    public const string ButtonsPanelIsOpen = "ButtonsPanelIsOpen";   // int: the extra-buttons panel is open when 1
    public const string Quality = "Quality";                         // int: graphics quality level
    public const string GamePadP1 = "GamePadP1";                     // int: gamepad of player 1
    public const string GamePadP2 = "GamePadP2";                     // int: gamepad of player 2

    /// <summary>Prefix of the composed camera-view key; the player index follows in decimal.</summary>
    public const string CameraIndexPrefix = "CameraIndex";

    /// <summary>The coins the first visit of the main menu grants.</summary>
    public const int StartingCoins = 5000;

    public static readonly string[] IntKeys =
    [
        Coins, FirstEntry, IsFirstTime, CurrentCar, SelectedCar, CurrentLevel, UnlockedLevels, Controls,
        MobileControlsIndex, ButtonsPanelIsOpen, Quality, GamePadP1, GamePadP2,
    ];

    public static readonly string[] FloatKeys = [Sound, Music];

    /// <summary>True for a name that a car or level button must not take as its key.</summary>
    public static bool IsFixedKey(string name) =>
        Array.IndexOf(IntKeys, name) >= 0 || Array.IndexOf(FloatKeys, name) >= 0 || name.StartsWith(CameraIndexPrefix, StringComparison.Ordinal);
}
