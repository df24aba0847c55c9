using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// The runtime's UI: its canvases, event systems and selectables, layout, drawing and the UI ray
/// cast. Layout is worked out afresh for every draw and every ray cast, so it always reflects the
/// latest values. The host calls <see cref="Draw"/> once per frame after the 3D view.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<Selectable> _selectables = new();
    private readonly UiDrawContext _draw = new();
    private List<UiRaycastResult>? _hits;
    private Vector2 _hitPoint;
    private int _registrations;

    internal UiSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Screen in pixels; the window host sets it each frame (headless: the reference resolution).</summary>
    public Vector2 ScreenSize { get; set; } = Canvas.DefaultReferenceResolution;

    /// <summary>Projects a world point to screen pixels (null when the camera cannot see it); needed to draw world canvases.</summary>
    public Func<Vector3, Vector2?>? WorldToScreen { get; set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The event system pointers and navigation go through: the last one enabled. Null means no pointer is over UI.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[^1] : null;

    internal IReadOnlyList<Selectable> Selectables => _selectables;

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas.RegistrationIndex = _registrations++;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddEventSystem(EventSystem system)
    {
        _eventSystems.Remove(system);
        _eventSystems.Add(system);
    }

    internal void RemoveEventSystem(EventSystem system) => _eventSystems.Remove(system);

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s))
            _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    // ---- drawing ----

    /// <summary>Lays out and draws every root canvas, lowest sort order first.</summary>
    public void Draw(IUiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        ScreenSize = painter.ScreenSize;
        SortCanvases();
        _draw.Painter = painter;
        foreach (var canvas in _canvases)
        {
            if (!IsDrawable(canvas))
                continue;
            _draw.Canvas = canvas;
            Visit(LayOutRoot(canvas), canvas, drawing: true);
        }
    }

    /// <summary>Works the layout of every canvas out now (drawing and ray casts do this themselves).</summary>
    public void LayOut()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
            if (IsDrawable(canvas))
                Visit(LayOutRoot(canvas), canvas, drawing: false, hitTest: false);
    }

    // ---- ray cast ----

    /// <summary>
    /// Every ray-cast-target graphic on an active screen canvas under a screen point, front-most
    /// first, into <paramref name="results"/> (cleared first). Returns the number of hits.
    /// </summary>
    public int Raycast(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SortCanvases();
        _hits = results;
        _hitPoint = screenPoint;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!IsDrawable(canvas) || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
                continue;
            int first = results.Count;
            Visit(LayOutRoot(canvas), canvas, drawing: false, hitTest: true);
            results.Reverse(first, results.Count - first); // drawn later = in front
        }
        _hits = null;
        return results.Count;
    }

    private static bool IsDrawable(Canvas canvas) => canvas.IsActiveAndEnabled && canvas.IsRootCanvas;

    private static RectTransform LayOutRoot(Canvas canvas)
    {
        var root = canvas.RectTransform;
        canvas.RootLayout(out root.LaidOutRect, out root.ToCanvas);
        root.LaidOutCanvas = canvas;
        return root;
    }

    private void Visit(RectTransform element, Canvas canvas, bool drawing, bool hitTest = false)
    {
        var graphic = element.Graphic;
        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            if (drawing)
                graphic.Draw(_draw);
            else if (hitTest && graphic.RaycastTarget && RectTransform.Contains(element.LaidOutRect, element.ToCanvas, _hitPoint))
                _hits!.Add(new UiRaycastResult(graphic, _hitPoint, canvas.SortOrder));
        }
        var children = element.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveInHierarchy)
                continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            rect.LayOut(element.LaidOutRect, element.ToCanvas, canvas);
            Visit(rect, canvas, drawing, hitTest);
        }
    }

    /// <summary>Stable insertion sort by sort order, then by when the canvas was enabled; allocates nothing.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationIndex < b.RegistrationIndex);
}
