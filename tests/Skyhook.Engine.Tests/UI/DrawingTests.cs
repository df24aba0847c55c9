/*
 * Draws small UI scenes without a window and checks what was sent to be drawn. A test builds a
 * UiFixture, adds elements, and Draw runs the UI's draw pass into a fresh UiRecorder, whose
 * commands are then read back. Area and Bounds reduce the recorded polygons to numbers that can be
 * worked out by hand, while other tests compare colours, text placement and command order
 * directly. The later tests also query raycasts and the current event system. Each test makes its
 * own fixture, so nothing carries over between them.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// At this size the canvas scale factor is 1, so canvas units equal recorded pixels and a 200 x
    /// 200 element covers 40000 square pixels.
    /// </summary>
    private static readonly Vector2 Screen = new(1920, 1080);

    private static UiRecorder Draw(UiFixture ui)
    {
        var recorder = new UiRecorder(Screen);
        ui.Runtime.Ui.Draw(recorder);
        return recorder;
    }

    /// <summary>
    /// Sums the shoelace formula over the polygon commands and skips text. With y pointing up, a
    /// counter-clockwise unit square gives a = 2, halved to 1. Overlapping polygons count twice, so
    /// a shape split into pieces reaches its true area only if the pieces meet without overlap.
    /// </summary>
    private static float Area(UiRecorder r)
    {
        float total = 0f;
        foreach (var c in r.Commands)
        {
            if (c.Kind != UiDrawKind.Polygon)
                continue;
            var p = r.PointsOf(c);
            float a = 0f;
            for (int i = 0; i < p.Length; i++)
                a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
            // A clockwise piece would subtract from the total and could cancel another error, so
            // winding is checked per polygon. The small negative allowance covers rounding on
            // slivers of almost no area.
            Assert.True(a >= -1e-3f, "polygons are counter-clockwise");
            total += a * 0.5f;
        }
        return total;
    }

    /// <summary>
    /// Starts from inverted extremes so that the first point replaces all four. If nothing was
    /// drawn, those inverted values come back unchanged.
    /// </summary>
    private static (float minX, float maxX, float minY, float maxY) Bounds(UiRecorder r)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var c in r.Commands)
            foreach (var p in r.PointsOf(c))
            {
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        return (x0, x1, y0, y1);
    }

    /// <summary>
    /// Builds a filled image with no sprite set, which draws as a plain square. The amount goes in
    /// as given, so out-of-range values reach the image's own setter.
    /// </summary>
    private static Image Gauge(UiFixture ui, FillMethod method, int origin, float amount, bool clockwise = true)
    {
        // 200 x 200 at (400..600, 400..600).
        var image = ui.AddElement("Gauge", new Vector2(500, 500), new Vector2(200, 200)).AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Area alone can't tell which side was filled, so each case gives the expected box too. Origin
    /// 0 fills from the left or bottom and 1 from the right or top: horizontal, origin 1, amount
    /// 0.25 keeps 50 of the 200 pixels, x 550 to 600.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 400f, 500f, 400f, 600f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 550f, 600f, 400f, 600f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 400f, 600f, 400f, 460f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 400f, 600f, 500f, 600f)]
    [InlineData(FillMethod.Radial, 0, 0.25f, 400f, 500f, 400f, 500f)]  // clockwise from the bottom: the bottom-left quarter
    [InlineData(FillMethod.Radial, 2, 0.25f, 500f, 600f, 500f, 600f)]  // clockwise from the top: the top-right quarter
    public void FilledImagesDrawOnlyTheFilledPart(FillMethod method, int origin, float amount, float minX, float maxX, float minY, float maxY)
    {
        var ui = new UiFixture();
        Gauge(ui, method, origin, amount);
        var r = Draw(ui);
        Assert.Equal(40000f * amount, Area(r), 0);
        var b = Bounds(r);
        Assert.Equal((minX, maxX, minY, maxY), (MathF.Round(b.minX), MathF.Round(b.maxX), MathF.Round(b.minY), MathF.Round(b.maxY)));
    }

    /// <summary>
    /// Amounts outside 0 to 1 are clamped, so 1.5 draws the whole square and -2 nothing. One eighth
    /// is a 45 degree wedge from an edge's middle to a corner: a triangle of 0.5 * 100 * 100 =
    /// 5000, which is 40000 / 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]  // eighths of a turn from an edge's middle cut a square into equal shares
    [InlineData(0.625f, 0.625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    public void RadialFillCoversItsShareOfTheDialEitherWay(float amount, float share)
    {
        // The square is symmetric about the line from its centre to an edge's middle, so both
        // directions must cover the same area.
        foreach (bool clockwise in new[] { true, false })
        {
            var ui = new UiFixture();
            var gauge = Gauge(ui, FillMethod.Radial, 3, amount, clockwise);
            Assert.Equal(share, gauge.FillAmount);
            Assert.Equal(40000f * share, Area(Draw(ui)), 0);
        }
    }

    [Fact]
    public void ARadialFillCutsByAngle()
    {
        // On a disc the area grows evenly with the angle, so any amount can be checked, not just
        // eighths. The disc is a polygon and slightly smaller than the true circle, hence the
        // tolerance of 1% of the full area.
        float full = MathF.PI * 100 * 100;
        foreach (float amount in new[] { 0.1f, 0.37f, 0.5f, 0.93f })
        {
            var ui = new UiFixture();
            var gauge = Gauge(ui, FillMethod.Radial, 0, amount);
            gauge.Sprite = EllipseSprite.Circle;
            Assert.Equal(full * amount, Area(Draw(ui)), full * 0.01f);
        }

        // On a square, a tenth of a turn from the left edge's middle is a 36 degree wedge.
        var square = new UiFixture();
        Gauge(square, FillMethod.Radial, 3, 0.1f);
        // The wedge is a right triangle with legs 100 and 100 * tan 36 = 72.65, so about 3633
        // square pixels. A cut by share of area would give 4000 instead.
        Assert.Equal(0.5f * 100 * 100 * MathF.Tan(36f * MathF.PI / 180f), Area(Draw(square)), 0);
    }

    [Fact]
    public void ProceduralSpritesFillTheirShapes()
    {
        // Each share is the shape's part of its square. The ring's hole has 0.8 of the outer
        // radius, so it keeps 1 - 0.64 of the disc. Four corners of radius 20 lose (4 - pi) * 400,
        // about 343 pixels, and the pause icon is two bars of 0.2 by 0.8.
        foreach (var (sprite, share) in new (Sprite, float)[]
                 {
                     (RectSprite.Instance, 1f),
                     (EllipseSprite.Circle, MathF.PI / 4f),
                     (new RingSprite(0.2f), MathF.PI / 4f * (1f - 0.8f * 0.8f)),
                     (new RoundedRectSprite(20f), 1f - (4f - MathF.PI) * 400f / 40000f),
                     (IconSprite.Pause, 2 * 0.2f * 0.8f),
                 })
        {
            var ui = new UiFixture();
            ui.AddElement("Shape", new Vector2(500, 500), new Vector2(200, 200)).AddComponent<Image>().Sprite = sprite;
            Assert.Equal(40000f * share, Area(Draw(ui)), 40000f * share * 0.01f);
        }
    }

    [Fact]
    public void ColoursKeepTheirAlphaAndButtonsTintTheirImageByState()
    {
        var ui = new UiFixture();
        var image = ui.AddElement("Icon", new Vector2(100, 100), new Vector2(50, 50)).AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.25f);
        var button = ui.AddButton("Button", new Vector2(500, 500));
        button.Colors = button.Colors with { Pressed = new Color(0.5f, 0.5f, 0.5f) };
        ui.Step();
        // Commands follow the order in which elements were added, so index 0 is the icon and index
        // 1 the button's image.
        Assert.Equal(new Color(1, 0, 0, 0.25f), Draw(ui)[0].Color);

        ui.FingerDown(0, new Vector2(500, 500));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Draw(ui)[1].Color);
        ui.FingerUp(0);
        Assert.Equal(button.Colors.Selected, Draw(ui)[1].Color); // the press gave it the focus

        // The button is still drawn, so a count of 1 means only the icon's command was dropped.
        image.Color = Color.Clear;
        Assert.Equal(1, Draw(ui).CommandCount); // nothing is sent for an invisible colour
    }

    /// <summary>
    /// The rect spans 400 to 600 both ways and y points up, so top is the larger y. Centred text
    /// starts at 400 + (200 - 88) / 2 = 456 with its top at 500 + 10 = 510. Lower right gives 600 -
    /// 88 = 512 and 400 + 20 = 420.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 400f, 600f)]
    [InlineData(TextAnchor.MiddleCenter, 456f, 510f)]
    [InlineData(TextAnchor.LowerRight, 512f, 420f)]
    public void LabelsAlignTheirTextInsideTheirRect(TextAnchor alignment, float left, float top)
    {
        var ui = new UiFixture();
        ui.Runtime.Ui.ScreenSize = Screen;
        var label = ui.AddElement("Speed", new Vector2(500, 500), new Vector2(200, 200)).AddComponent<Label>();
        label.Text = "120 km/h"; // 8 characters at 20: 88 x 20 with the recorder's metrics
        label.FontSize = 20;
        label.Alignment = alignment;
        label.Color = new Color(1, 1, 0, 0.5f);
        var r = Draw(ui);
        var text = Assert.Single(r.Commands);
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal("120 km/h", text.Text);
        Assert.Equal(new Color(1, 1, 0, 0.5f), text.Color);
        Assert.Equal(20f, text.PixelSize);
        Assert.Equal(left, text.TopLeft.X, 2);
        Assert.Equal(top, text.TopLeft.Y, 2);
    }

    [Fact]
    public void TextScalesWithTheCanvasAndTurnsWithItsElement()
    {
        // Half the reference size gives a scale of 0.5, so font size 40 is sent as 20 pixels. Only
        // the recorder is given this size, so the draw pass has to take the screen size from it.
        var recorder = new UiRecorder(new Vector2(960, 540));
        var ui = new UiFixture();
        var label = ui.AddElement("Gear", new Vector2(500, 500), new Vector2(200, 200)).AddComponent<Label>();
        label.Text = "N";
        label.FontSize = 40;
        label.RectTransform.Rotation = 90f;
        ui.Runtime.Ui.Draw(recorder);
        var text = recorder[0];
        Assert.Equal(20f, text.PixelSize, 4);
        Assert.Equal(90f, text.RotationDegrees, 3);
    }

    [Fact]
    public void HierarchyOrderAndCanvasSortOrderDecideWhatIsOnTop()
    {
        var ui = new UiFixture();
        ui.AddElement("Back", new Vector2(500, 500), new Vector2(100, 100)).AddComponent<Image>().Color = Color.Red;
        ui.AddElement("Front", new Vector2(500, 500), new Vector2(100, 100)).AddComponent<Image>().Color = Color.Green;
        var overlayObject = ui.Runtime.CreateObject("Overlay");
        var overlay = overlayObject.AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var popup = ui.Runtime.CreateObject("Popup", overlayObject.Node);
        // The rect keeps its defaults; the raycasts below rely on it covering the screen's centre
        // but not (500, 500).
        popup.AddComponent<RectTransform>();
        popup.AddComponent<Image>().Color = Color.Blue;
        ui.CanvasObject.GetComponent<Canvas>()!.SortOrder = 0;

        var r = Draw(ui);
        // Commands run from back to front: siblings in hierarchy order, then the canvas with the
        // higher sort order.
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, r.Commands.Select(c => c.Color));

        var hits = new List<UiRaycastResult>();
        Assert.Equal(2, ui.Runtime.Ui.Raycast(new Vector2(500, 500), hits));
        // Raycast results run the other way from drawing, front to back, so the first hit is the
        // one the user sees on top.
        Assert.Equal(new[] { "Front", "Back" }, hits.Select(h => h.Object.Name));
        Assert.Equal(1, ui.Runtime.Ui.Raycast(new Vector2(960, 540), hits));
        Assert.Equal("Popup", hits[0].Object.Name);
        Assert.Equal(5, hits[0].SortOrder);
    }

    /// <summary>
    /// Each condition is switched off alone and restored before the next, so a miss can only come
    /// from the one under test. The render mode comes last and needs no restoring.
    /// </summary>
    [Fact]
    public void TheUiRayCastSeesOnlyActiveRayCastTargetsOnActiveScreenCanvases()
    {
        var ui = new UiFixture();
        var image = ui.AddElement("Button", new Vector2(500, 500), new Vector2(100, 100)).AddComponent<Image>();
        var at = new Vector2(500, 500);
        Assert.True(ui.EventSystem.IsPointerOverUi(at));
        Assert.False(ui.EventSystem.IsPointerOverUi(new Vector2(700, 500)));

        image.RaycastTarget = false;
        Assert.False(ui.EventSystem.IsPointerOverUi(at));
        image.RaycastTarget = true;

        image.Object.SetActive(false);
        Assert.False(ui.EventSystem.IsPointerOverUi(at));
        image.Object.SetActive(true);

        ui.CanvasObject.SetActive(false);
        Assert.False(ui.EventSystem.IsPointerOverUi(at));
        ui.CanvasObject.SetActive(true);

        ui.Canvas.RenderMode = CanvasRenderMode.WorldSpace;
        Assert.False(ui.EventSystem.IsPointerOverUi(at));
    }

    [Fact]
    public void WithoutAnEventSystemNothingIsOverUi()
    {
        var ui = new UiFixture();
        Assert.Same(ui.EventSystem, ui.Runtime.Ui.CurrentEventSystem);
        // Deactivating the object withdraws its event system at once, with no step in between.
        ui.EventObject.SetActive(false);
        Assert.Null(ui.Runtime.Ui.CurrentEventSystem);
    }

    [Fact]
    public void AWorldCanvasIsDrawnWhereTheCameraProjectsIt()
    {
        var ui = new UiFixture();
        var worldObject = ui.Runtime.CreateObject("Hint", new Vector3(10, 2, 5), Quaternion.Identity);
        var world = worldObject.AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // World canvas sizes are in world units: 2 x 1 around (10, 2) spans x 9 to 11 and y 1.5 to
        // 2.5, which the camera below turns into 900 to 1100 and 150 to 250 pixels.
        world.RectTransform.SizeDelta = new Vector2(2, 1);
        worldObject.AddComponent<Image>();
        // A stand-in camera: one world unit is 100 pixels, x and y straight onto the screen.
        ui.Runtime.Ui.WorldToScreen = p => p.Z > 0 ? new Vector2(p.X * 100, p.Y * 100) : null;
        var r = Draw(ui);
        var b = Bounds(r);
        Assert.Equal((900f, 1100f, 150f, 250f), (MathF.Round(b.minX), MathF.Round(b.maxX), MathF.Round(b.minY), MathF.Round(b.maxY)));

        // The projection now returns null for these points, and the canvas must then send no
        // command at all.
        worldObject.Node.Position = new Vector3(10, 2, -5); // behind the camera
        Assert.Equal(0, Draw(ui).CommandCount);
    }
}
