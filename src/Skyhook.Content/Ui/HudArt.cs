using System.Numerics;
using Skyhook.Engine.UI;

namespace Skyhook.Content.Ui;

/// <summary>
/// The dashboard's and the touch controls' drawings, made of vector shapes in normalised rect
/// units (0,0 bottom-left .. 1,1 top-right): crisp at any window size. Each is built once.
/// </summary>
public static class HudArt
{
    private static readonly Vector2 C = new(0.5f, 0.5f);

    private static ShapeSprite.Builder Shape() => ShapeSprite.Create();

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- dials ----

    public static readonly Sprite Disc = Shape().Disc(C, 0.5f, 72).Build();

    /// <summary>A thin ring just inside the rect's edge.</summary>
    public static readonly Sprite DialRim = Shape().Ring(C, 0.492f, 0.012f).Build();

    /// <summary>A band round the middle (for filled gauges: fill it radially).</summary>
    public static Sprite Band(float radius, float width) => Shape().Ring(C, radius, width).Build();

    /// <summary>An arc band from <paramref name="fromDegrees"/> sweeping <paramref name="sweepDegrees"/> (negative = clockwise).</summary>
    public static Sprite ArcBand(float radius, float width, float fromDegrees, float sweepDegrees) =>
        Shape().Arc(C, radius, width, fromDegrees, sweepDegrees).Build();

    /// <summary>
    /// The tachometer needle pointing along +x from the dial's middle: a tapered blade that starts
    /// clear of the middle, where the speed is shown.
    /// </summary>
    public static readonly Sprite TachometerNeedle = Shape()
        .Polygon(V(0.5f + 0.19f, 0.5f - 0.011f), V(0.5f + 0.425f, 0.5f - 0.004f), V(0.5f + 0.435f, 0.5f), V(0.5f + 0.425f, 0.5f + 0.004f), V(0.5f + 0.19f, 0.5f + 0.011f))
        .Build();

    /// <summary>The turbo gauge's needle pointing along -x from the middle, with a hub.</summary>
    public static readonly Sprite TurboNeedle = Shape()
        .Polygon(V(0.5f, 0.5f - 0.025f), V(0.5f, 0.5f + 0.025f), V(0.5f - 0.4f, 0.5f + 0.006f), V(0.5f - 0.41f, 0.5f), V(0.5f - 0.4f, 0.5f - 0.006f))
        .Disc(C, 0.055f, 24)
        .Build();

    /// <summary>Tick marks round a dial: one stroke per (angle, inner radius, outer radius, width).</summary>
    public static Sprite Ticks(IEnumerable<(float Degrees, float Inner, float Outer, float Width)> ticks)
    {
        var b = Shape();
        bool any = false;
        foreach (var (degrees, inner, outer, width) in ticks)
        {
            var u = Direction(degrees);
            b.Line(C + u * inner, C + u * outer, width);
            any = true;
        }
        return any ? b.Build() : Shape().Disc(C, 0f, 3).Build();
    }

    public static Vector2 Direction(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    // ---- warning lights ----

    /// <summary>The parking-brake light: a "P" in a ring between two brackets.</summary>
    public static readonly Sprite HandbrakeLight = Shape()
        .Ring(C, 0.3f, 0.07f)
        .Arc(C, 0.44f, 0.065f, 140f, 80f)
        .Arc(C, 0.44f, 0.065f, -40f, 80f)
        .Line(V(0.435f, 0.33f), V(0.435f, 0.67f), 0.07f)
        .Line(V(0.4f, 0.635f), V(0.52f, 0.635f), 0.07f)
        .Line(V(0.4f, 0.49f), V(0.52f, 0.49f), 0.07f)
        .Arc(V(0.52f, 0.5625f), 0.0725f, 0.07f, -90f, 180f)
        .Build();

    /// <summary>A ring between two brackets, for lights whose letters are written inside.</summary>
    public static readonly Sprite BracketedRing = Shape()
        .Ring(C, 0.3f, 0.065f)
        .Arc(C, 0.44f, 0.065f, 140f, 80f)
        .Arc(C, 0.44f, 0.065f, -40f, 80f)
        .Build();

    /// <summary>The traction-control light: a car seen from behind over two skid marks.</summary>
    public static readonly Sprite TractionLight = Shape()
        .RoundedRect(V(0.2f, 0.48f), V(0.8f, 0.66f), 0.05f)
        .Polygon(V(0.3f, 0.66f), V(0.7f, 0.66f), V(0.62f, 0.8f), V(0.38f, 0.8f))
        .Rect(V(0.24f, 0.4f), V(0.34f, 0.48f))
        .Rect(V(0.66f, 0.4f), V(0.76f, 0.48f))
        .Polyline(0.055f, V(0.34f, 0.34f), V(0.28f, 0.26f), V(0.34f, 0.18f), V(0.28f, 0.1f))
        .Polyline(0.055f, V(0.72f, 0.34f), V(0.66f, 0.26f), V(0.72f, 0.18f), V(0.66f, 0.1f))
        .Build();

    /// <summary>A lightning bolt (boost).</summary>
    public static readonly Sprite Bolt = Shape()
        .Polygon(V(0.56f, 0.95f), V(0.22f, 0.44f), V(0.48f, 0.44f))
        .Polygon(V(0.48f, 0.44f), V(0.22f, 0.44f), V(0.52f, 0.56f), V(0.78f, 0.56f))
        .Polygon(V(0.52f, 0.56f), V(0.78f, 0.56f), V(0.44f, 0.05f))
        .Build();

    // ---- damage plan ----

    /// <summary>One wheel seen from above.</summary>
    public static readonly Sprite WheelIcon = Shape().RoundedRect(V(0f, 0f), V(1f, 1f), 0.3f).Build();

    /// <summary>An engine block with its cover and manifold, seen from the side.</summary>
    public static readonly Sprite EngineIcon = Shape()
        .RoundedRect(V(0.18f, 0.18f), V(0.78f, 0.7f), 0.06f)
        .Rect(V(0.3f, 0.7f), V(0.66f, 0.8f))
        .Rect(V(0.4f, 0.8f), V(0.56f, 0.9f))
        .Rect(V(0.04f, 0.34f), V(0.18f, 0.54f))
        .Rect(V(0.78f, 0.3f), V(0.92f, 0.58f))
        .Build();

    /// <summary>The car's body from above, front up.</summary>
    public static readonly Sprite CarTopBody = Shape().RoundedRect(V(0f, 0f), V(1f, 1f), 0.22f).Build();

    /// <summary>The glass of the car from above: windscreen, roof outline and rear window.</summary>
    public static readonly Sprite CarTopGlass = Shape()
        .Polygon(V(0.16f, 0.6f), V(0.84f, 0.6f), V(0.76f, 0.72f), V(0.24f, 0.72f))
        .Polygon(V(0.2f, 0.3f), V(0.8f, 0.3f), V(0.84f, 0.38f), V(0.16f, 0.38f))
        .Rect(V(0.08f, 0.38f), V(0.14f, 0.6f))
        .Rect(V(0.86f, 0.38f), V(0.92f, 0.6f))
        .Build();

    // ---- touch controls ----

    public static readonly Sprite RoundButton = Shape().Disc(C, 0.5f, 56).Build();

    public static readonly Sprite RoundButtonRim = Shape().Ring(C, 0.485f, 0.03f).Build();

    public static readonly Sprite Pill = new RoundedRectSprite(1000f, 10);

    public static readonly Sprite Panel = new RoundedRectSprite(22f, 6);

    public static readonly Sprite SquareButton = new RoundedRectSprite(26f, 6);

    public static readonly Sprite ArrowLeft = Shape().Polygon(V(0.66f, 0.2f), V(0.66f, 0.8f), V(0.26f, 0.5f)).Build();

    public static readonly Sprite ArrowRight = Shape().Polygon(V(0.34f, 0.2f), V(0.74f, 0.5f), V(0.34f, 0.8f)).Build();

    public static readonly Sprite ChevronUp = Shape().Polyline(0.12f, V(0.24f, 0.38f), V(0.5f, 0.64f), V(0.76f, 0.38f)).Build();

    public static readonly Sprite ChevronDown = Shape().Polyline(0.12f, V(0.24f, 0.62f), V(0.5f, 0.36f), V(0.76f, 0.62f)).Build();

    /// <summary>Grip ribs across a pedal.</summary>
    public static readonly Sprite PedalRibs = Shape()
        .RoundedRect(V(0.2f, 0.2f), V(0.8f, 0.27f), 0.03f)
        .RoundedRect(V(0.2f, 0.36f), V(0.8f, 0.43f), 0.03f)
        .RoundedRect(V(0.2f, 0.52f), V(0.8f, 0.59f), 0.03f)
        .RoundedRect(V(0.2f, 0.68f), V(0.8f, 0.75f), 0.03f)
        .Build();

    /// <summary>The on-screen steering wheel: rim, three spokes and a hub with a top marker.</summary>
    public static readonly Sprite SteeringWheel = Shape()
        .Ring(C, 0.43f, 0.1f)
        .Disc(C, 0.12f, 32)
        .Line(V(0.5f - 0.36f, 0.5f), V(0.5f - 0.1f, 0.5f), 0.07f)
        .Line(V(0.5f + 0.1f, 0.5f), V(0.5f + 0.36f, 0.5f), 0.07f)
        .Line(V(0.5f, 0.5f - 0.1f), V(0.5f, 0.5f - 0.36f), 0.07f)
        .Build();

    /// <summary>The marker at the top of the wheel's rim, so its turn reads at a glance.</summary>
    public static readonly Sprite SteeringMarker = Shape().Arc(C, 0.43f, 0.1f, 84f, 12f).Build();

    /// <summary>A phone tilted to the side (the tilt scheme's sign).</summary>
    public static readonly Sprite TiltPhone = Shape()
        .Arc(C, 0.44f, 0.05f, 200f, 50f)
        .Arc(C, 0.44f, 0.05f, -70f, 50f)
        .Polygon(V(0.36f, 0.22f), V(0.62f, 0.16f), V(0.72f, 0.78f), V(0.46f, 0.84f))
        .Build();

    // Action buttons
    public static readonly Sprite Headlight = Shape()
        .Polygon(V(0.5f, 0.22f), V(0.5f, 0.78f), V(0.32f, 0.72f), V(0.24f, 0.5f), V(0.32f, 0.28f))
        .Line(V(0.58f, 0.7f), V(0.82f, 0.7f), 0.07f)
        .Line(V(0.58f, 0.56f), V(0.82f, 0.56f), 0.07f)
        .Line(V(0.58f, 0.42f), V(0.82f, 0.42f), 0.07f)
        .Line(V(0.58f, 0.28f), V(0.82f, 0.28f), 0.07f)
        .Build();

    public static readonly Sprite TurnLeft = Shape()
        .Polygon(V(0.16f, 0.5f), V(0.48f, 0.78f), V(0.48f, 0.22f))
        .Rect(V(0.46f, 0.4f), V(0.84f, 0.6f))
        .Build();

    public static readonly Sprite TurnRight = Shape()
        .Polygon(V(0.84f, 0.5f), V(0.52f, 0.22f), V(0.52f, 0.78f))
        .Rect(V(0.16f, 0.4f), V(0.54f, 0.6f))
        .Build();

    public static readonly Sprite Hazard = Shape()
        .Polyline(0.09f, V(0.5f, 0.84f), V(0.14f, 0.2f), V(0.86f, 0.2f), V(0.5f, 0.84f))
        .Build();

    public static readonly Sprite Trailer = Shape()
        .RoundedRect(V(0.3f, 0.38f), V(0.88f, 0.74f), 0.04f)
        .Disc(V(0.6f, 0.32f), 0.09f, 20)
        .Line(V(0.1f, 0.44f), V(0.3f, 0.44f), 0.06f)
        .Disc(V(0.1f, 0.44f), 0.06f, 16)
        .Build();

    /// <summary>Set the car back on its wheels: an arrow up from the ground.</summary>
    public static readonly Sprite ResetCar = Shape()
        .Polygon(V(0.5f, 0.86f), V(0.24f, 0.56f), V(0.76f, 0.56f))
        .Rect(V(0.42f, 0.3f), V(0.58f, 0.57f))
        .RoundLine(V(0.18f, 0.18f), V(0.82f, 0.18f), 0.07f)
        .Build();

    /// <summary>A spanner.</summary>
    public static readonly Sprite Repair = Shape()
        .RoundLine(V(0.24f, 0.24f), V(0.58f, 0.58f), 0.12f)
        .Arc(V(0.66f, 0.66f), 0.13f, 0.09f, -120f, 270f)
        .Build();

    /// <summary>A camera: the next view.</summary>
    public static readonly Sprite CameraView = Shape()
        .RoundedRect(V(0.14f, 0.26f), V(0.86f, 0.7f), 0.06f)
        .Rect(V(0.36f, 0.7f), V(0.56f, 0.78f))
        .Build();

    public static readonly Sprite CameraLens = Shape().Ring(V(0.5f, 0.48f), 0.13f, 0.06f).Build();

    /// <summary>A round arrow: start the scene again.</summary>
    public static readonly Sprite Restart = Shape()
        .Arc(C, 0.28f, 0.09f, 110f, 290f)
        .Polygon(V(0.34f, 0.86f), V(0.34f, 0.6f), V(0.14f, 0.76f))
        .Build();

    /// <summary>A car from above with an arrow: the next car.</summary>
    public static readonly Sprite NextCar = Shape()
        .RoundedRect(V(0.14f, 0.3f), V(0.6f, 0.7f), 0.1f)
        .Polygon(V(0.66f, 0.28f), V(0.9f, 0.5f), V(0.66f, 0.72f))
        .Build();

    /// <summary>A door with an arrow out: leave the car.</summary>
    public static readonly Sprite LeaveCar = Shape()
        .Polyline(0.07f, V(0.5f, 0.2f), V(0.2f, 0.2f), V(0.2f, 0.8f), V(0.5f, 0.8f))
        .Line(V(0.38f, 0.5f), V(0.7f, 0.5f), 0.08f)
        .Polygon(V(0.66f, 0.34f), V(0.88f, 0.5f), V(0.66f, 0.66f))
        .Build();

    public static readonly Sprite MenuLines = Shape()
        .RoundLine(V(0.26f, 0.32f), V(0.74f, 0.32f), 0.08f)
        .RoundLine(V(0.26f, 0.5f), V(0.74f, 0.5f), 0.08f)
        .RoundLine(V(0.26f, 0.68f), V(0.74f, 0.68f), 0.08f)
        .Build();

    public static readonly Sprite Cross = Shape()
        .RoundLine(V(0.3f, 0.3f), V(0.7f, 0.7f), 0.09f)
        .RoundLine(V(0.3f, 0.7f), V(0.7f, 0.3f), 0.09f)
        .Build();

    public static readonly Sprite Cycle = Shape()
        .Arc(C, 0.26f, 0.08f, 20f, 140f)
        .Arc(C, 0.26f, 0.08f, 200f, 140f)
        .Polygon(V(0.16f, 0.62f), V(0.36f, 0.62f), V(0.26f, 0.46f))
        .Polygon(V(0.84f, 0.38f), V(0.64f, 0.38f), V(0.74f, 0.54f))
        .Build();
}
