namespace Skyhook.Engine.Rendering;

public enum TrailAlignment
{
    /// <summary>The ribbon turns its face to the camera (smoke, light streaks).</summary>
    View,

    /// <summary>The ribbon lies flat with its face up (skid marks).</summary>
    Ground,
}
