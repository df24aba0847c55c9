using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Ui;

/// <summary>
/// Fits the dashboard's drawing to the car it is bound to: the tachometer's numerals and ticks
/// run to the car's maximum revs and its band arcs start where the rev bands change colour, and
/// the damage plan's body outline and engine take the car's proportions.
/// </summary>
public sealed class DashboardScales : InitializePlayer
{
    public const float ZeroAngle = 225f;    // degrees where the tachometer's scale starts (counter-clockwise from +x)
    public const float SweepAngle = -270f;  // degrees the scale turns to the maximum (clockwise)

    public Image? MajorTicks;
    public Image? MinorTicks;
    public Image? MediumBand;
    public Image? HighBand;
    public RectTransform? Numerals;          // a label per thousand rpm is made under it
    public float NumeralRadius = 0.3f;       // of the dial's size, from its middle
    public float NumeralSize = 30f;

    public RectTransform? CarBody;           // the damage plan's outline of the car
    public RectTransform? EngineIcon;
    public float PlanScale = 72f;            // UI units to the farthest wheel (the dashboard's MaxLocalDistanceBetweenWheels)

    [NonSerialized] private readonly List<SceneObject> _numerals = new();

    /// <summary>The dial angle of an engine speed: the scale starts at 0 rpm and ends at the maximum.</summary>
    public static float AngleOf(float rpm, float maxRpm) => ZeroAngle + SweepAngle * Math.Clamp(maxRpm > 0f ? rpm / maxRpm : 0f, 0f, 1f);

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        if (Car is { } car)
            FitTachometer(car.Engine.MaxRPM, car.Engine.CutOffRPM);
        if (Vehicle is { } v)
            FitPlan(v);
        return IsInitialized;
    }

    private void FitTachometer(float maxRpm, float cutOffRpm)
    {
        foreach (var n in _numerals)
            if (n.Exists())
                Destroy(n);
        _numerals.Clear();
        if (maxRpm <= 0f)
            return;
        var major = new List<(float, float, float, float)>();
        var minor = new List<(float, float, float, float)>();
        for (int step = 0; step * 500f <= maxRpm + 1f; step++)
        {
            float angle = AngleOf(step * 500f, maxRpm);
            if (step % 2 == 0)
                major.Add((angle, 0.345f, 0.4f, 0.014f));
            else
                minor.Add((angle, 0.37f, 0.4f, 0.007f));
        }
        if (MajorTicks is not null)
            MajorTicks.Sprite = HudArt.Ticks(major);
        if (MinorTicks is not null)
            MinorTicks.Sprite = HudArt.Ticks(minor);

        // Where the gear and needle turn amber and red.
        float medium = AngleOf(cutOffRpm - 1500f, maxRpm), high = AngleOf(cutOffRpm - 300f, maxRpm), end = AngleOf(maxRpm, maxRpm);
        if (MediumBand is not null)
            MediumBand.Sprite = HudArt.ArcBand(0.455f, 0.024f, medium, high - medium);
        if (HighBand is not null)
            HighBand.Sprite = HudArt.ArcBand(0.455f, 0.024f, high, MathF.Min(end - high, -1f));

        if (Numerals is null)
            return;
        var size = Numerals.Rect.Size;
        for (int k = 0; k * 1000f <= maxRpm + 1f; k++)
        {
            var at = size * 0.5f + HudArt.Direction(AngleOf(k * 1000f, maxRpm)) * (NumeralRadius * size.X);
            var label = UiBuild.Label(UiBuild.At(Runtime, Numerals.Object, NumberText.Of(k), at, new Vector2(60f, 40f)),
                NumberText.Of(k), NumeralSize, HudPalette.Text, HudFonts.Numerals);
            if (k * 1000f > cutOffRpm - 300f)
                label.Color = HudPalette.HighRpm;
            _numerals.Add(label.Object);
        }
    }

    /// <summary>The body outline covers the car's footprint at the scale the wheel icons are laid out at.</summary>
    private void FitPlan(VehicleController vehicle)
    {
        float farthest = 0f;
        foreach (var w in vehicle.Wheels ?? [])
            if (w.Exists())
                farthest = MathF.Max(farthest, w.LocalPositionOnAwake.Length());
        if (farthest <= 0f)
            return;
        float s = PlanScale / farthest;
        var bounds = vehicle.Bounds;
        if (CarBody is not null && bounds.Extents.X > 0f && bounds.Extents.Z > 0f)
        {
            CarBody.SizeDelta = new Vector2(bounds.Extents.X * 2f * s, bounds.Extents.Z * 2f * s);
            CarBody.LocalPosition = new Vector2(bounds.Center.X * s, bounds.Center.Z * s);
        }
        if (EngineIcon is not null)
        {
            float front = 0f;
            foreach (var w in vehicle.Wheels ?? [])
                if (w.Exists())
                    front = MathF.Max(front, w.LocalPositionOnAwake.Z);
            EngineIcon.LocalPosition = new Vector2(0f, front * s * 0.55f);
        }
    }
}
