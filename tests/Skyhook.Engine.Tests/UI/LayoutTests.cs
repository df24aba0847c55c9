/*
 * Checks how anchors, pivots, offsets, rotation and canvas scale combine into screen positions,
 * and that the way back works. Each test places RectTransforms through a UiFixture and reads their
 * positions straight away, without drawing or stepping. Offsets and sizes are in canvas units,
 * while ScreenPosition and ScreenPointOf give pixels, so expected values carry the canvas scale
 * factor. Corner builds the anchored elements and AssertNear absorbs rounding.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Puts both anchors and the pivot on the same point, so the offset is the gap between a
    /// parent's corner and the matching corner of the element. It replaces the placement AddElement
    /// gave.
    /// </summary>
    private static RectTransform Corner(UiFixture ui, Vector2 anchor, Vector2 offset)
    {
        var rt = ui.AddElement("Corner", default, new Vector2(200, 100)).GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>An element held 20 reference pixels inside a corner stays in that corner at any window size.</summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1920, 540, 0.70710677f)] // width and height ratios blended half and half
    [InlineData(800, 1080, 0.64549722f)]
    public void AnchorsHoldWhenTheScreenIsResized(float width, float height, float scale)
    {
        var ui = new UiFixture();
        ui.Runtime.Ui.ScreenSize = new Vector2(width, height);
        // The blend is the square root of the product of both ratios, not their average: 1920 x
        // 540 gives sqrt(1 * 0.5) = 0.7071, where an average would give 0.75.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);

        var topRight = Corner(ui, Vector2.One, new Vector2(-20, -20));
        var bottomLeft = Corner(ui, Vector2.Zero, new Vector2(20, 20));
        var center = Corner(ui, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The margin shrinks with the canvas: at 960 x 540 the scale is 0.5, so the corner sits 10
        // pixels in, at (950, 530).
        AssertNear(new Vector2(width - 20 * scale, height - 20 * scale), topRight.ScreenPosition);
        AssertNear(new Vector2(20 * scale, 20 * scale), bottomLeft.ScreenPosition);
        AssertNear(new Vector2(width / 2, height / 2), center.ScreenPosition);

        // The corner element's far corner is its size (scaled) away from the pivot.
        AssertNear(new Vector2(width - 220 * scale, height - 120 * scale), topRight.ScreenPointOf(topRight.Rect.Min));
        // The element begins 20 units in from the corner, so a point 30 in is inside it and a
        // point 10 in lies in the margin.
        Assert.True(topRight.ContainsScreenPoint(new Vector2(width - 30 * scale, height - 30 * scale)));
        Assert.False(topRight.ContainsScreenPoint(new Vector2(width - 10 * scale, height - 10 * scale)));
    }

    [Fact]
    public void StretchedElementsFollowTheirParentAndSizeDeltaAddsToTheSpan()
    {
        var ui = new UiFixture();
        ui.Runtime.Ui.ScreenSize = new Vector2(960, 540);
        var panel = ui.AddElement("Panel", default, default).GetComponent<RectTransform>()!;
        panel.Stretch();
        Assert.Equal(new Vector2(1920, 1080), panel.Size); // canvas units

        var bar = ui.AddElement("Bar", default, default, panel.Object).GetComponent<RectTransform>()!;
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 100); // 20 in from both sides, 100 high
        // Size is the anchor span plus SizeDelta. Across, the anchors span 1920, less 40;
        // vertically they coincide, so the span is 0 and the height is the 100 alone.
        Assert.Equal(new Vector2(1880, 100), bar.Size);
        AssertNear(new Vector2(480, 540), bar.ScreenPosition);
        // Rect.Min is measured from the pivot at the top centre: (-940, -100) in canvas units,
        // halved to (-470, -50) pixels from (480, 540).
        AssertNear(new Vector2(10, 490), bar.ScreenPointOf(bar.Rect.Min));
    }

    /// <summary>
    /// AnchoredPosition is measured from the anchor and LocalPosition from the parent's pivot, so
    /// they differ by the distance between those two points. Setting either must move the other.
    /// </summary>
    [Fact]
    public void AnchoredAndLocalPositionsAreTwoViewsOfOnePlace()
    {
        var ui = new UiFixture();
        var parent = ui.AddElement("Dash", new Vector2(400, 300), new Vector2(400, 200)).GetComponent<RectTransform>()!;
        var icon = ui.AddElement("Icon", new Vector2(50, 40), new Vector2(20, 20), parent.Object).GetComponent<RectTransform>()!;
        // Anchored at the parent's bottom-left corner, which is (-200, -100) from the parent's pivot.
        Assert.Equal(new Vector2(-150, -60), icon.LocalPosition);
        // The parent's pivot is at (400, 300) and the scale is 1, so the icon lands at (400 - 150,
        // 300 - 60).
        AssertNear(new Vector2(250, 240), icon.ScreenPosition);

        icon.LocalPosition = Vector2.Zero;
        Assert.Equal(new Vector2(200, 100), icon.AnchoredPosition);
        AssertNear(new Vector2(400, 300), icon.ScreenPosition);

        icon.SetAnchoredY(10);
        Assert.Equal(new Vector2(200, 10), icon.AnchoredPosition);
    }

    [Fact]
    public void RotationTurnsTheElementCounterClockwiseAboutItsPivot()
    {
        var ui = new UiFixture();
        var needle = ui.AddElement("Needle", new Vector2(500, 500), new Vector2(200, 20)).GetComponent<RectTransform>()!;
        // The position marks the pivot, so moving the pivot to the left end shifts the rect: it
        // now runs from x 500 to 700 instead of 400 to 600.
        needle.Pivot = new Vector2(0, 0.5f);
        Assert.True(needle.ContainsScreenPoint(new Vector2(650, 500)));

        needle.Rotation = 90f;
        Assert.Equal(90f, needle.Rotation, 3);
        Assert.False(needle.ContainsScreenPoint(new Vector2(650, 500)));
        Assert.True(needle.ContainsScreenPoint(new Vector2(500, 650)));
        AssertNear(new Vector2(500, 700), needle.ScreenPointOf(new Vector2(200, 0)));

        needle.Rotation = -30f;
        // A negative angle reads back as it was set, not as 330.
        Assert.Equal(-30f, needle.Rotation, 3);

        // A child turns with its parent.
        var tip = ui.AddElement("Tip", default, new Vector2(10, 10), needle.Object).GetComponent<RectTransform>()!;
        // Anchored to the needle's far end, 200 from its pivot, so half a turn carries it from
        // (700, 500) to (300, 500).
        tip.AnchorMin = tip.AnchorMax = new Vector2(1, 0.5f);
        needle.Rotation = 180f;
        AssertNear(new Vector2(300, 500), tip.ScreenPosition);
    }

    [Fact]
    public void ScreenToLocalUndoesTheLayout()
    {
        var ui = new UiFixture();
        // A scale of 0.5 together with the 45 degree turn means the inverse has to undo both, not
        // just the offset.
        ui.Runtime.Ui.ScreenSize = new Vector2(960, 540);
        var wheel = ui.AddElement("Wheel", new Vector2(400, 300), new Vector2(300, 300)).GetComponent<RectTransform>()!;
        wheel.Rotation = 45f;
        var screen = wheel.ScreenPointOf(new Vector2(30, -70));
        Assert.True(wheel.ScreenToLocal(screen, out var local));
        AssertNear(new Vector2(30, -70), local, 1e-2f);
    }

    /// <summary>
    /// The tolerance grows with the expected vector's length, as float rounding does, and is
    /// absolute below length 1. For (960, 540), length about 1101, the default allows about 1.1.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
