using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's: anchors (normalised points of the parent
/// rect), the pivot (normalised point of this rect), the anchored position (pivot relative to the
/// anchors' reference point) and the size delta (size beyond the anchors' span). The scene
/// node's local rotation about z turns the element counter-clockwise on screen, and its local
/// scale x and y scale it, both about the pivot. Units are the canvas's: reference pixels on a
/// screen canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);     // normalised point of the parent rect
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);     // normalised point of the parent rect
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);         // normalised point of this rect
    public Vector2 AnchoredPosition { get; set; }                 // canvas units from the anchors' reference point
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);      // canvas units beyond the anchors' span

    // Filled by layout: this element's rect around its pivot, and its map to the canvas plane
    // (screen pixels on a screen canvas, canvas-local units on a world canvas).
    [NonSerialized] internal UiRect LaidOutRect;
    [NonSerialized] internal Matrix3x2 ToCanvas = Matrix3x2.Identity;
    [NonSerialized] internal Canvas? LaidOutCanvas;
    [NonSerialized] internal Graphic? Graphic;

    /// <summary>Anchors spread over the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    public void SetAnchoredY(float y) => AnchoredPosition = AnchoredPosition with { Y = y };

    public void SetAnchoredX(float x) => AnchoredPosition = AnchoredPosition with { X = x };

    /// <summary>Rotation about the screen's forward axis, degrees counter-clockwise (the node's local rotation).</summary>
    public float Rotation
    {
        get => RotationOf(Node.LocalRotation);
        set => Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>This element's rect, relative to its pivot, in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            ComputeLayout(out var rect, out _, out _);
            return rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The pivot's position relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference(ParentRect()) + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference(ParentRect());
    }

    /// <summary>The pivot in screen pixels (origin bottom-left). On a world canvas: where it projects, or NaN when it cannot.</summary>
    public Vector2 ScreenPosition => ScreenPointOf(Vector2.Zero);

    /// <summary>A point in this element's local units, in screen pixels.</summary>
    public Vector2 ScreenPointOf(Vector2 local)
    {
        ComputeLayout(out _, out var toCanvas, out var canvas);
        var p = Vector2.Transform(local, toCanvas);
        return canvas is null ? p : canvas.CanvasToScreen(p);
    }

    /// <summary>Whether a screen point falls inside this element's (turned) rect. World canvases are not hit.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        ComputeLayout(out var rect, out var toCanvas, out var canvas);
        return canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } && Contains(rect, toCanvas, screenPoint);
    }

    /// <summary>A screen point in this element's local units (relative to its pivot); false when the element is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        ComputeLayout(out _, out var toCanvas, out _);
        if (!Matrix3x2.Invert(toCanvas, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    internal static bool Contains(in UiRect rect, in Matrix3x2 toCanvas, Vector2 point) =>
        Matrix3x2.Invert(toCanvas, out var inverse) && rect.Contains(Vector2.Transform(point, inverse));

    // ---- layout ----

    /// <summary>Lays this element out inside its parent's rect; called top-down by the UI system.</summary>
    internal void LayOut(in UiRect parentRect, in Matrix3x2 parentToCanvas, Canvas canvas)
    {
        LocalLayout(parentRect, out LaidOutRect, out var local);
        ToCanvas = local * parentToCanvas;
        LaidOutCanvas = canvas;
    }

    private void LocalLayout(in UiRect parentRect, out UiRect rect, out Matrix3x2 toParent)
    {
        var anchorMin = parentRect.PointAt(AnchorMin);
        var anchorMax = parentRect.PointAt(AnchorMax);
        var size = anchorMax - anchorMin + SizeDelta;
        var pivot = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var scale = Node.LocalScale;
        var rotation = Node.LocalRotation;
        if (rotation.IsIdentity && scale.X == 1f && scale.Y == 1f)
        {
            toParent = Matrix3x2.CreateTranslation(pivot); // most elements: no turn, no scale
            return;
        }
        toParent = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(RotationOf(rotation) * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivot);
    }

    private Vector2 AnchorReference(UiRect parentRect)
    {
        var anchorMin = parentRect.PointAt(AnchorMin);
        var anchorMax = parentRect.PointAt(AnchorMax);
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }

    private UiRect ParentRect() => ParentElement() is { } parent ? parent.Rect : default;

    internal RectTransform? ParentElement() => Object.Parent?.GetComponent<RectTransform>();

    /// <summary>Works the layout out from the canvas down to here, for queries between layout passes.</summary>
    private void ComputeLayout(out UiRect rect, out Matrix3x2 toCanvas, out Canvas? canvas)
    {
        var own = GetComponent<Canvas>();
        var parent = ParentElement();
        if (own is not null && (parent is null || own.IsRootCanvas))
        {
            own.RootLayout(out rect, out toCanvas);
            canvas = own;
            return;
        }
        if (parent is null)
        {
            LocalLayout(default, out rect, out toCanvas);
            canvas = null;
            return;
        }
        parent.ComputeLayout(out var parentRect, out var parentToCanvas, out canvas);
        LocalLayout(parentRect, out rect, out var local);
        toCanvas = local * parentToCanvas;
    }

    internal static float RotationOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }
}
