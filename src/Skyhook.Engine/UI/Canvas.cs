using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A screen canvas covers the screen and scales its reference
/// resolution to the screen (blending the width and height ratios by <see cref="MatchWidthOrHeight"/>),
/// so anchored layouts keep their look at any window size. A world canvas is a flat panel in the
/// canvas object's local x/y plane, drawn where the camera sees it.
/// </summary>
[ExecutionOrder(-900)]
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;   // pixels the layout is authored for
    public float MatchWidthOrHeight { get; set; } = 0.5f;                           // 0 = follow width, 1 = follow height
    public int SortOrder { get; set; }                                             // higher draws later, on top, and is hit first

    [NonSerialized] internal int RegistrationIndex;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit on a screen canvas (1 on a world canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
                return 1f;
            var screen = Runtime.Ui.ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
                return 1f;
            float logWidth = MathF.Log2(screen.X / reference.X);
            float logHeight = MathF.Log2(screen.Y / reference.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>No canvas above this one: it is laid out and drawn on its own.</summary>
    public bool IsRootCanvas => Object.Parent?.GetComponentInParent<Canvas>(includeInactive: true) is null;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            Object.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Runtime.Ui.AddCanvas(this);

    protected override void OnDisable() => Runtime.Ui.RemoveCanvas(this);

    /// <summary>The canvas's own rect (around its pivot) and its map onto the canvas plane.</summary>
    internal void RootLayout(out UiRect rect, out Matrix3x2 toCanvas)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var screen = Runtime.Ui.ScreenSize;
            float scale = ScaleFactor;
            var size = screen / scale;
            rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            toCanvas = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen * 0.5f);
            return;
        }
        var rt = RectTransform;
        var s = rt.SizeDelta;
        rect = new UiRect(-rt.Pivot.X * s.X, -rt.Pivot.Y * s.Y, s.X, s.Y);
        toCanvas = Matrix3x2.Identity;
    }

    /// <summary>A canvas-plane point in screen pixels; NaN for a world point the camera cannot see.</summary>
    internal Vector2 CanvasToScreen(Vector2 p)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            return p;
        var project = Runtime.Ui.WorldToScreen;
        var world = Node.TransformPoint(new Vector3(p, 0f));
        return project?.Invoke(world) ?? new Vector2(float.NaN);
    }
}
