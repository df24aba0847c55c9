using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Content.Ui;

/// <summary>Small builders the layouts share: canvases, anchored elements, images, labels and buttons.</summary>
public static class UiBuild
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A screen canvas laid out for 1920x1080 and scaled to the window.</summary>
    public static Canvas ScreenCanvas(Runtime runtime, string name, SceneNode? parent, int sortOrder)
    {
        var o = runtime.CreateObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element anchored to one point of its parent, its pivot at the same point, placed at an offset from it.</summary>
    public static RectTransform Element(Runtime runtime, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Element(runtime, parent, name, anchor, anchor, offset, size);

    public static RectTransform Element(Runtime runtime, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var o = runtime.CreateObject(name, parent.Node);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element centred at a point of its parent given in the parent's units from its bottom-left.</summary>
    public static RectTransform At(Runtime runtime, SceneObject parent, string name, Vector2 centre, Vector2 size) =>
        Element(runtime, parent, name, BottomLeft, Middle, centre, size);

    /// <summary>An element covering its parent.</summary>
    public static RectTransform Fill(Runtime runtime, SceneObject parent, string name)
    {
        var rt = Element(runtime, parent, name, Middle, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    /// <summary>A decoration: pointers pass through it (to the buttons under it, or to the camera).</summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color color)
    {
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Image(Runtime runtime, SceneObject parent, string name, Sprite? sprite, Color color) =>
        Image(Fill(runtime, parent, name), sprite, color);

    public static Label Label(RectTransform rt, string text, float size, Color color, UiFont? font = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A button's face: its image takes the pointer and is tinted by the button's state (the
    /// face colour times the tint), so a pressed control lights up in <paramref name="pressed"/>.
    /// </summary>
    public static T Button<T>(RectTransform rt, Sprite sprite, Color normal, Color pressed) where T : Button, new()
    {
        var face = rt.Object.AddComponent<Image>();
        face.Sprite = sprite;
        face.Color = Color.White;
        var button = rt.Object.AddComponent<T>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock(normal, Brighter(normal, 1.25f), pressed, normal, normal * 0.5f);
        return button;
    }

    private static Color Brighter(Color c, float k) => new(MathF.Min(c.R * k, 1f), MathF.Min(c.G * k, 1f), MathF.Min(c.B * k, 1f), MathF.Min(c.A * k, 1f));
}
