namespace Skyhook.Engine.Input;

/// <summary>
/// Where input comes from: the window's devices, or a script in tests. Polled once before each
/// frame; it writes what the devices show now into the feed.
/// </summary>
public interface IInputBackend
{
    void Poll(InputFeed feed);

    /// <summary>Shows, hides, locks or frees the pointer; called when the game changes either.</summary>
    void ApplyCursor(CursorLockMode mode, bool visible) { }
}
