namespace Skyhook.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels, scaled from the reference resolution.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat panel in the 3D world; its rect is in the canvas object's local units.</summary>
    WorldSpace,
}
