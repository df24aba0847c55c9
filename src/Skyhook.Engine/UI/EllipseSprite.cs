using System.Numerics;

namespace Skyhook.Engine.UI;

/// <summary>An ellipse filling the rect: a circle when the rect is square.</summary>
public sealed class EllipseSprite : Sprite
{
    public static readonly EllipseSprite Circle = new();

    public EllipseSprite(int segments = 48) => Segments = Math.Clamp(segments, 3, 128);

    public int Segments { get; }                 // straight pieces around the outline

    public override void Emit(UiRect r, PolygonBuffer into)
    {
        var c = r.Center;
        var radius = r.Size * 0.5f;
        into.Begin();
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            into.Add(c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        into.End();
    }
}
