using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>A graphic under a screen point; results come front-most first.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, Vector2 ScreenPosition, int SortOrder)
{
    public SceneObject Object => Graphic.Object;
}
