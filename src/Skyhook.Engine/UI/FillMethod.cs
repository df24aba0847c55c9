namespace Skyhook.Engine.UI;

/// <summary>
/// How a filled image is cut. Origins: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top;
/// Radial 0 = bottom, 1 = right, 2 = top, 3 = left (the angle the sweep starts from).
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
