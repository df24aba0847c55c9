namespace Skyhook.Engine.Input;

public enum CursorLockMode
{
    None,
    /// <summary>Held at the window centre and hidden; the mouse axes still report movement.</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}
