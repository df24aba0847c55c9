/*
 * Creates the visual parts the screens are made of, from a fixed palette and a few shared shapes.
 * Element and Fill make a child object and give it its rect: Element through Place, at a point
 * with a fixed size, and Fill stretched over the parent. Rect and Label then add what is drawn,
 * and the larger widgets stack several such objects from back to front, so creation order matters.
 * Shadows and card edges are siblings of the widget they belong to, so hiding the returned object
 * alone leaves them visible; hide the panel around it instead.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.UI;

namespace Skyhook.Content.Screens;

/// <summary>
/// The look of every screen in one place: its colours, sizes and corner radii, and the widgets
/// built with them (canvases, cards with a soft shadow, titles, buttons, sliders, bars, the coin
/// badge). Positions are reference pixels of a 1920 x 1080 screen, y up.
/// </summary>
public static class ScreenStyle
{
    // ---- palette ----
    public static readonly Color Ink = new(0.08f, 0.10f, 0.16f);
    public static readonly Color Card = new(0.10f, 0.13f, 0.22f, 0.92f);
    public static readonly Color CardEdge = new(0.30f, 0.45f, 0.80f, 0.55f);
    /// <summary>
    /// The alpha here serves buttons; CardPanel and Title replace it through WithAlpha with 0.11
    /// and 0.55.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.32f);
    public static readonly Color Dim = new(0.02f, 0.04f, 0.10f, 0.55f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    public static readonly Color TextSoft = new(0.72f, 0.78f, 0.90f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f);
    public static readonly Color AccentDeep = new(0.90f, 0.40f, 0.08f);
    public static readonly Color Plain = new(0.22f, 0.30f, 0.50f);
    public static readonly Color PlainDeep = new(0.17f, 0.23f, 0.40f);
    public static readonly Color Good = new(0.32f, 0.80f, 0.42f);
    public static readonly Color Bad = new(0.95f, 0.30f, 0.28f);
    public static readonly Color Gold = new(1f, 0.80f, 0.20f);
    public static readonly Color GoldDeep = new(0.85f, 0.58f, 0.10f);
    public static readonly Color Track = new(0.05f, 0.07f, 0.12f, 0.85f);
    public static readonly Color Focus = new(1f, 1f, 1f, 0.9f);

    public const float Radius = 22f;
    /// <summary>
    /// Outlines around a button add their margin to this radius so that their corners stay parallel
    /// to the button's.
    /// </summary>
    public const float ButtonRadius = 16f;

    /// <summary>
    /// Factors on the graphic's own colour rather than colours in themselves: white leaves it as it
    /// is and values above 1 brighten it. One block can therefore serve buttons of different faces
    /// and the slider's knob.
    /// </summary>
    public static readonly ColorBlock ButtonTints = new(
        Color.White, new Color(1.12f, 1.12f, 1.12f), new Color(0.78f, 0.78f, 0.80f), new Color(1.15f, 1.15f, 1.15f), new Color(0.55f, 0.55f, 0.6f, 0.6f));

    /// <summary>
    /// A sprite receives its rect when it is drawn, so one instance can be shared by widgets of
    /// different sizes while the corner radius stays the same.
    /// </summary>
    private static readonly RoundedRectSprite CardShape = new(Radius, 8);
    private static readonly RoundedRectSprite ButtonShape = new(ButtonRadius, 6);
    private static readonly RoundedRectSprite PillShape = new(24f, 8);

    // ---- layout ----

    /// <summary>A screen canvas (1920 x 1080 reference) drawn above lower sort orders.</summary>
    public static SceneObject Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var o = runtime.CreateObject(name);
        var canvas = o.AddComponent<Engine.UI.Canvas>();
        canvas.SortOrder = sortOrder;
        // Half way between scaling by width and by height, so a screen that is not 16:9 splits the
        // difference.
        canvas.MatchWidthOrHeight = 0.5f;
        return o;
    }

    /// <summary>An element anchored at a normalised point of its parent, placed and sized in reference pixels.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Reuses a rect that is already there, so an element can be placed again to move it.
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        // With both anchors on the same point SizeDelta is the element's real size, whatever the
        // parent measures. Anchors set apart would make it an addition to the stretched size.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static SceneObject Element(Runtime runtime, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = runtime.CreateObject(name, parent.Node);
        Place(o, anchor, position, size, pivot);
        return o;
    }

    /// <summary>An element covering its whole parent.</summary>
    public static SceneObject Fill(Runtime runtime, string name, SceneObject parent)
    {
        var o = runtime.CreateObject(name, parent.Node);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    // ---- widgets ----

    public static Image Rect(SceneObject o, Color color, Sprite? sprite = null, bool raycast = false)
    {
        // Raycast is off unless asked for, so shadows, rings and icons do not take the pointer
        // from the widget they decorate. A null sprite gives a plain rectangle.
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A dimmed full-screen backdrop that also keeps clicks from reaching what is under it.</summary>
    public static SceneObject Backdrop(Runtime runtime, string name, SceneObject parent, Color color)
    {
        var o = Fill(runtime, name, parent);
        Rect(o, color, raycast: true);
        return o;
    }

    /// <summary>A rounded card with a soft shadow and a thin edge; children go in the returned card.</summary>
    public static SceneObject CardPanel(Runtime runtime, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Runs from the largest layer to the smallest so that the largest lies at the back. For i
        // = 3 the layer is 18 lower, 24 larger and has a radius of 34. Where the three overlap
        // they add up to about 0.30 opacity (1 - 0.89 cubed), which fades outwards in steps.
        for (int i = 3; i >= 1; i--)
        {
            var shadow = Element(runtime, name + " shadow " + i, parent, anchor, position + new Vector2(0f, -6f * i), size + new Vector2(8f * i));
            Rect(shadow, Shadow.WithAlpha(0.11f), new RoundedRectSprite(Radius + 4f * i, 8));
        }
        // Larger than the card by 2 on each side, which is the rim left visible once the card
        // covers it.
        var edge = Element(runtime, name + " edge", parent, anchor, position, size + new Vector2(4f));
        Rect(edge, CardEdge, new RoundedRectSprite(Radius + 2f, 8));
        var card = Element(runtime, name, parent, anchor, position, size);
        // Takes the pointer, so a click on the card's empty area does not reach what lies behind
        // it.
        Rect(card, Card, CardShape, raycast: true);
        return card;
    }

    public static Label Label(Runtime runtime, string name, SceneObject parent, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // Left- and right-aligned text grows from its position; centred text is centred on it.
        int column = (int)alignment % 3;
        // Relies on TextAnchor listing left, centre and right in that order within each row of
        // three, so the remainder is the column: 0 pivots on the left edge, 1 on the centre and 2
        // on the right edge.
        var pivot = new Vector2(column == 0 ? 0f : column == 2 ? 1f : 0.5f, 0.5f);
        var o = Element(runtime, name, parent, anchor, position, box, pivot);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Text lies on top of button faces, and would take their clicks if it were a raycast
        // target.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A title with a drop shadow under it.</summary>
    public static Label Title(Runtime runtime, string name, SceneObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // Created first so that it lies under the label, 4 to the right and 5 down.
        var shadow = Label(runtime, name + " shadow", parent, text, size, Shadow.WithAlpha(0.55f), anchor, position + new Vector2(4f, -5f), box, alignment);
        var label = Label(runtime, name, parent, text, size, color, anchor, position, box, alignment);
        // The shadow is a second label with its own copy of the text. LabelShadow is given both,
        // and callers get the front one, which is the one to change.
        var follow = label.Object.AddComponent<LabelShadow>();
        follow.Source = label;
        follow.Shadow = shadow;
        return label;
    }

    /// <summary>A rounded button with its label; when <paramref name="target"/> is given, a click calls its public method <paramref name="method"/>.</summary>
    public static Button Button(Runtime runtime, string name, SceneObject parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Color face, EngineObject? target = null, string? method = null, float fontSize = 40f, Sprite? icon = null)
    {
        var shadow = Element(runtime, name + " shadow", parent, anchor, position + new Vector2(0f, -6f), size);
        Rect(shadow, Shadow, ButtonShape);
        var o = Element(runtime, name, parent, anchor, position, size);
        var image = Rect(o, face, ButtonShape, raycast: true);
        var button = o.AddComponent<Button>();
        // The state tints apply to the face image; the label and icon are separate graphics and
        // are not named here.
        button.TargetGraphic = image;
        button.Colors = ButtonTints;
        // A ring that shows where the keyboard and pad focus is.
        var ring = Element(runtime, name + " focus", o, new Vector2(0.5f), Vector2.Zero, size + new Vector2(14f));
        var focus = ring.AddComponent<FocusRing>();
        focus.Owner = button;
        // The ring is 7 larger than the button on each side, and its radius grows by the same 7 to
        // stay concentric. With a thickness of 4, a gap of 3 remains between ring and face.
        focus.Shape = Rect(ring, Focus, new RoundedFrameSprite(ButtonRadius + 7f, 4f));
        float textLeft = 0f;
        if (icon is not null)
        {
            // Icon and text shift scale with the button's height. At a height of 110 the icon is
            // 49.5 square, centred 60.5 from the left edge, and the text moves 38.5 to the right.
            var glyph = Element(runtime, name + " icon", o, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0f), new Vector2(size.Y * 0.45f));
            Rect(glyph, TextColor, icon);
            textLeft = size.Y * 0.35f;
        }
        var label = Label(runtime, name + " label", o, text, fontSize, TextColor, new Vector2(0.5f), new Vector2(textLeft, 0f), size);
        // Both must be given; with one missing the button is built without a call, and the caller
        // can add its own to the returned OnClick.
        if (target is not null && method is not null)
            button.OnClick.AddPersistentCall(target, method);
        return button;
    }

    /// <summary>A labelled volume slider: track, fill and knob; its value changes call <paramref name="method"/>(slider) on <paramref name="target"/>.</summary>
    public static Slider Slider(Runtime runtime, string name, SceneObject parent, string text, Vector2 anchor, Vector2 position, float width,
        EngineObject? target = null, string? method = null)
    {
        // The label's right edge and the row are both offset from the given position. For x = 60
        // and a width of 520 the label ends at -240 and the track runs from -130 to 390, a gap of
        // 110.
        Label(runtime, name + " label", parent, text, 34f, TextSoft, anchor, position + new Vector2(-width * 0.5f - 40f, 0f), new Vector2(220f, 60f), TextAnchor.MiddleRight);
        var o = Element(runtime, name, parent, anchor, position + new Vector2(70f, 0f), new Vector2(width, 56f));
        Rect(o, new Color(1f, 1f, 1f, 0f), raycast: true); // the whole row takes the pointer, not just the thin track
        var track = Element(runtime, name + " track", o, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 16f));
        Rect(track, Track, new RoundedRectSprite(8f, 4));
        // Fill and handle each get a parent stretched over the track, so the slider can position
        // them relative to the track's full length.
        var fillArea = Fill(runtime, name + " fill area", track);
        var fill = Fill(runtime, name + " fill", fillArea);
        Rect(fill, Accent, new RoundedRectSprite(8f, 4));
        var handleArea = Fill(runtime, name + " handle area", track);
        var handle = runtime.CreateObject(name + " handle", handleArea.Node);
        var handleRect = handle.AddComponent<RectTransform>();
        // The height is what is added when the handle is stretched over the track: 28 + 16 = 44,
        // equal to the width, so the knob is round. Change the 16 together with the track's
        // height.
        handleRect.SizeDelta = new Vector2(44f, 44f - 16f);
        var knob = Rect(handle, TextColor, EllipseSprite.Circle);
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handleRect;
        slider.TargetGraphic = knob;
        slider.Colors = ButtonTints;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // Starts at full volume without raising a change, so building the screen does not call the
        // target; the caller sets the stored value afterwards if there is one.
        slider.SetValueWithoutNotify(1f);
        var ring = Element(runtime, name + " focus", o, new Vector2(0.5f), Vector2.Zero, new Vector2(width + 40f, 70f));
        var focus = ring.AddComponent<FocusRing>();
        focus.Owner = slider;
        focus.Shape = Rect(ring, Focus, new RoundedFrameSprite(30f, 4f));
        // The slider itself is the stored argument, so the method must accept a Slider and read
        // the value from it.
        if (target is not null && method is not null)
            slider.OnValueChanged.AddPersistentCall(target, method, slider);
        return slider;
    }

    /// <summary>A progress bar filling from the left; returns the filled image.</summary>
    public static Image ProgressBar(Runtime runtime, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Element(runtime, name, parent, anchor, position, size);
        Rect(back, Track, PillShape);
        var fillObject = Element(runtime, name + " fill", back, new Vector2(0.5f), Vector2.Zero, size - new Vector2(10f));
        // The fill is inset by 5 on each side, and its radius is half its own height so that the
        // ends are fully round: a bar 34 high has a fill 24 high with a radius of 12.
        var fill = Rect(fillObject, Accent, new RoundedRectSprite(size.Y * 0.5f - 5f, 8));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        // Starts empty; the caller moves the bar by setting FillAmount between 0 and 1 on the
        // returned image.
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A gold coin with the balance beside it; returns the balance's label.</summary>
    public static Label CoinBadge(Runtime runtime, string name, SceneObject parent, Vector2 anchor, Vector2 position)
    {
        // Pivots on the top right corner, so the position names that corner and not the centre as
        // in the other widgets.
        var pill = Element(runtime, name, parent, anchor, position, new Vector2(300f, 76f), new Vector2(1f, 1f));
        Rect(pill, new Color(0.06f, 0.08f, 0.14f, 0.75f), PillShape);
        var coin = Element(runtime, name + " coin", pill, new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(56f, 56f));
        Rect(coin, GoldDeep, EllipseSprite.Circle);
        // Raised by 2 inside a coin 12 larger, so the darker rim is 4 thick at the top and 8 at
        // the bottom, which gives the coin some depth.
        var inner = Element(runtime, name + " coin face", coin, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(44f, 44f));
        Rect(inner, Gold, EllipseSprite.Circle);
        Label(runtime, name + " coin mark", coin, "$", 32f, GoldDeep, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(44f, 44f));
        // Starts 14 to the right of the coin, which ends at 70, and grows rightwards from there.
        // The "0" stands until the caller writes a balance.
        return Label(runtime, name + " amount", pill, "0", 40f, TextColor, new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(200f, 60f), TextAnchor.MiddleLeft);
    }
}
