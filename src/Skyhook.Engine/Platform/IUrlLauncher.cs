namespace Skyhook.Engine.Platform;

/// <summary>Hands a checked web address to the desktop (replaceable so tests open nothing).</summary>
public interface IUrlLauncher
{
    /// <summary>Opens an absolute http or https address; throws when the desktop could not be asked.</summary>
    void Open(Uri address);
}
