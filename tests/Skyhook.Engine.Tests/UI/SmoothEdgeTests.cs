/*
 * Measures how much of a drawn outline is flagged for smoothing and compares it with lengths
 * worked out from geometry. Shape places a sprite in a 200 x 200 image, Draw records it, and
 * EdgeLengths splits the polygon edges into soft and hard totals. A seam between two pieces
 * belongs to both polygons, so it counts twice in the hard total, which is where the factor 2 in
 * the expected values comes from. The last two tests need no fixture: one checks the winding of a
 * sprite's emitted pieces, the other the text made for numbers.
 */
using System.Numerics;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

/// <summary>
/// Which edges of a drawn shape are smoothed: the shape's outline, including where a fill cuts
/// it, and never the seams between the pieces a shape is made of (those would show as lines).
/// </summary>
public class SmoothEdgeTests
{
    private static readonly Vector2 Screen = new(1920, 1080);
    private const float Radius = 100f;

    private static UiRecorder Draw(UiFixture ui)
    {
        var recorder = new UiRecorder(Screen);
        ui.Runtime.Ui.Draw(recorder);
        return recorder;
    }

    /// <summary>Total length of the smoothed and of the hard edges of everything drawn.</summary>
    private static (float Soft, float Hard) EdgeLengths(UiRecorder r)
    {
        float soft = 0f, hard = 0f;
        foreach (var c in r.Commands)
        {
            if (c.Kind != UiDrawKind.Polygon)
                continue;
            var points = r.PointsOf(c);
            var flags = r.SoftEdgesOf(c);
            for (int i = 0; i < points.Length; i++)
            {
                // Flag i belongs to the edge from point i to the next one, and the last edge runs
                // back to point 0.
                float length = Vector2.Distance(points[i], points[(i + 1) % points.Length]);
                if (flags[i] != 0)
                    soft += length;
                else
                    hard += length;
            }
        }
        return (soft, hard);
    }

    /// <summary>
    /// The image is twice Radius wide at a canvas scale of 1, so a round sprite has a radius of 100
    /// pixels.
    /// </summary>
    private static Image Shape(UiFixture ui, Sprite sprite)
    {
        var image = ui.AddElement("Shape", new Vector2(500, 500), new Vector2(2 * Radius, 2 * Radius)).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]   // three wedges: two seams, each drawn from both sides
    [InlineData(0.95f)]
    [InlineData(1f)]     // whole: no rays at all
    public void ARadiallyFilledDiscSmoothsItsArcAndItsTwoRaysButNotTheCutsBetween(float amount)
    {
        var ui = new UiFixture();
        var image = Shape(ui, new EllipseSprite(96));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial;
        image.FillAmount = amount;
        var (soft, hard) = EdgeLengths(Draw(ui));

        float arc = 2f * MathF.PI * Radius * amount;
        float rays = amount < 1f ? 2f * Radius : 0f;
        // A partial disc is cut into one wedge per started quarter turn: 0.6 * 4 = 2.4 gives 3
        // wedges and so 2 seams, while 0.1 gives one wedge and none. The small subtraction keeps
        // an exact quarter from being rounded up to an extra wedge. A whole disc has no cuts.
        int seams = amount < 1f ? (int)MathF.Ceiling(amount * 4f - 1e-4f) - 1 : 0;
        // The arc is made of straight chords, which are a little shorter than the true curve, so
        // the tolerance grows with its length.
        Assert.Equal(arc + rays, soft, arc * 0.01f + 0.5f);
        Assert.Equal(2f * seams * Radius, hard, 0.5f);
    }

    [Fact]
    public void ARingSmoothsBothCirclesButNotTheSidesOfItsPieces()
    {
        var ui = new UiFixture();
        Shape(ui, new RingSprite(0.25f, 64));
        var (soft, hard) = EdgeLengths(Draw(ui));
        float circles = 2f * MathF.PI * (Radius + 0.75f * Radius);
        Assert.Equal(circles, soft, circles * 0.01f);
        // 64 pieces with two sides each, and a side is the ring's thickness of 25 pixels: 3200 in
        // all.
        Assert.Equal(64 * 2 * 0.25f * Radius, hard, 0.5f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    public void ABarFilledPartWayIsOutlinedAlongItsCutToo(FillMethod method, float amount)
    {
        var ui = new UiFixture();
        var image = Shape(ui, RectSprite.Instance);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        var (soft, hard) = EdgeLengths(Draw(ui));
        // The perimeter of the filled part: at 0.3 it is 200 x 60, so 520, cut included. With a
        // single piece there is no seam, hence no hard edge.
        Assert.Equal(2f * (2f * Radius + 2f * Radius * amount), soft, 0.5f);
        Assert.Equal(0f, hard);
    }

    [Fact]
    public void AnImageThatDoesNotSmoothIsDrawnPlain()
    {
        var ui = new UiFixture();
        Shape(ui, new EllipseSprite(32)).SmoothEdges = false;
        var (soft, hard) = EdgeLengths(Draw(ui));
        Assert.Equal(0f, soft);
        // The outline must still be there, only hard: 32 chords on a radius of 100 add up to about
        // 627.
        Assert.True(hard > 600f);
    }

    [Fact]
    public void AnArcOfAShapeIsOutlinedAtItsEndsAndAFullTurnIsNot()
    {
        var arc = ShapeSprite.Create().Arc(new Vector2(0.5f, 0.5f), 0.4f, 0.1f, 90f, -90f).Build();
        var ring = ShapeSprite.Create().Ring(new Vector2(0.5f, 0.5f), 0.4f, 0.1f).Build();
        float width = 0.1f * 2 * Radius;

        var ui = new UiFixture();
        Shape(ui, arc);
        var (soft, hard) = EdgeLengths(Draw(ui));
        // A quarter turn with its middle line at 0.4 and a thickness of 0.1 has edges at radii
        // 0.45 and 0.35, or 90 and 70 pixels, about 251 in total. The two ends add 20 each.
        float arcs = 0.25f * 2f * MathF.PI * (0.45f + 0.35f) * 2 * Radius;
        Assert.Equal(arcs + 2f * width, soft, arcs * 0.01f);
        // An open arc of n pieces has n - 1 seams, each counted from both sides.
        Assert.Equal(2f * (arc.PieceCount - 1) * width, hard, 0.5f);

        var whole = new UiFixture();
        Shape(whole, ring);
        var (ringSoft, ringHard) = EdgeLengths(Draw(whole));
        Assert.Equal(4f * arcs, ringSoft, arcs * 0.04f);
        // A closed ring also joins its last piece to its first, so it has as many seams as pieces.
        Assert.Equal(2f * ring.PieceCount * width, ringHard, 0.5f);
    }

    [Fact]
    public void ShapePiecesComeOutCounterClockwiseWhicheverWayTheyWereGiven()
    {
        // Mixes pieces given in both directions, since the area and edge checks depend on one
        // common winding.
        var shape = ShapeSprite.Create()
            .Polygon(0.1f, 0.1f, 0.1f, 0.9f, 0.9f, 0.9f)           // clockwise as given
            .Line(new Vector2(0.2f, 0.8f), new Vector2(0.8f, 0.2f), 0.1f)
            .Disc(new Vector2(0.5f, 0.5f), 0.2f)
            .Arc(new Vector2(0.5f, 0.5f), 0.3f, 0.05f, 0f, -270f)    // clockwise sweep
            .Build();
        var buffer = new PolygonBuffer();
        shape.Emit(new UiRect(0, 0, 200, 200), buffer);
        // One polygon per piece, so the loop below looks at every piece of the shape.
        Assert.Equal(shape.PieceCount, buffer.PolygonCount);
        for (int i = 0; i < buffer.PolygonCount; i++)
        {
            var p = buffer.Polygon(i);
            float area = 0f;
            for (int k = 0; k < p.Length; k++)
                area += p[k].X * p[(k + 1) % p.Length].Y - p[(k + 1) % p.Length].X * p[k].Y;
            // Only the sign matters here, so the sum is left at twice the area.
            Assert.True(area > 0f, $"piece {i} is clockwise");
        }
    }

    [Fact]
    public void NumberTextsAreMadeOnceAndReadLikeNumbers()
    {
        // Same compares references: asking again for a cached number must return the same string,
        // not an equal new one.
        Assert.Same(NumberText.Of(128), NumberText.Of(128));
        Assert.Equal("-42", NumberText.Of(-42));
        Assert.Equal("0", NumberText.Of(0));
        Assert.Equal("123456", NumberText.Of(123456)); // beyond the cached range, still right
        Assert.Equal("-5000", NumberText.Of(-5000));
    }
}
