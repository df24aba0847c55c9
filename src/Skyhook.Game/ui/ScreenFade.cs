using System.Runtime.CompilerServices;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>
/// A black veil over the whole screen, above every other canvas, that hides a jump of the view
/// (a car put back on the track). Whoever fades sets <see cref="Alpha"/>; at 0 the veil's object is
/// inactive and costs nothing. One per scene, made on first use by <see cref="Of"/>.
/// </summary>
public sealed class ScreenFade : Component
{
    public const int SortOrder = 10_000; // above the HUD, menus and touch controls
    public const string ObjectName = "Screen fade";

    private static readonly ConditionalWeakTable<Runtime, ScreenFade> Current = new(); // one per running game
    private Image _veil = null!;
    private float _alpha;

    /// <summary>How dark the screen is, 0 (clear) to 1 (black).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _veil.Color = new Color(0f, 0f, 0f, _alpha);
            _veil.Object.SetActive(_alpha > 0f);
        }
    }

    /// <summary>The veil of the running scene, made when there is none yet.</summary>
    public static ScreenFade Of(Runtime runtime)
    {
        if (Current.TryGetValue(runtime, out var fade) && fade.IsAlive)
            return fade;
        var root = runtime.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        fade = root.AddComponent<ScreenFade>();
        Current.AddOrUpdate(runtime, fade);
        return fade;
    }

    protected override void Awake()
    {
        var veil = Runtime.CreateObject("Veil", Node);
        veil.AddComponent<RectTransform>().Stretch();
        _veil = veil.AddComponent<Image>();
        _veil.RaycastTarget = false; // taps go through to the controls below, even mid-fade
        Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        if (Current.TryGetValue(Runtime, out var fade) && ReferenceEquals(fade, this))
            Current.Remove(Runtime);
    }
}
