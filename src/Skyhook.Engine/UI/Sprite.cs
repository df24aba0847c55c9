namespace Skyhook.Engine.UI;

/// <summary>
/// A shape drawn by code, filling an image's rect. Sprites are shared assets: many images may use one.
/// The shape is written as convex counter-clockwise polygons in the rect's own coordinates.
/// </summary>
public abstract class Sprite
{
    public abstract void Emit(UiRect rect, PolygonBuffer into);
}
