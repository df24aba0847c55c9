using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Foundation;

/// <summary>Walks up the scene-node hierarchy; moves UI elements.</summary>
public static class TransformExtensions
{
    /// <summary>Sets the y of a UI element's anchored position and keeps its x; nothing without an element.</summary>
    public static void SetAnchoredY(this RectTransform? rectTransform, float y)
    {
        if (rectTransform is not null)
            rectTransform.AnchoredPosition = rectTransform.AnchoredPosition with { Y = y };
    }

    /// <summary>True when <paramref name="parent"/> is one of the node's ancestors (the node itself does not count).</summary>
    public static bool CheckParent(this SceneNode node, SceneNode? parent)
    {
        if (parent is null)
            return false;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, parent))
                return true;
        return false;
    }

    /// <summary>
    /// The component of type T on the highest ancestor that has one (the node itself is not
    /// searched), or null when no ancestor has one.
    /// </summary>
    public static T? GetTopmostParentComponent<T>(this SceneNode node) where T : class
    {
        T? found = null;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.Object.GetComponent<T>() is { } c)
                found = c;
        return found;
    }
}
