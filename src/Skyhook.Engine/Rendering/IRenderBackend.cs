namespace Skyhook.Engine.Rendering;

/// <summary>
/// Draws prepared frames. The real one draws through the window's GL context; the headless one
/// records what it was asked. The world frame is converted to the backend's own only in here.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Size of what is drawn into, pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Draws the 3D world of one frame (clear, meshes, particles, trails, world-space text).</summary>
    void Draw(RenderFrame frame);
}
