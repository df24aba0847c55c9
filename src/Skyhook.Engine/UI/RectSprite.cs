namespace Skyhook.Engine.UI;

/// <summary>The plain filled rectangle; what an image without a sprite draws.</summary>
public sealed class RectSprite : Sprite
{
    public static readonly RectSprite Instance = new();

    public override void Emit(UiRect r, PolygonBuffer into) =>
        into.AddQuad(r.Min, new(r.Right, r.Y), r.Max, new(r.X, r.Top));
}
