/*
 * Builds the driving HUD as a tree of UI elements and wires it to two components on the canvas
 * root: CarStateUI gets the live texts, images, angles and colours, DashboardScales the pieces
 * whose shape depends on the car. Build creates both components first, then passes them to the
 * private builders, which fill in their fields as the pieces are made. No vehicle is read here, so
 * ticks, rev bands and numerals stay empty until DashboardScales.Initialize is given a car.
 * Needle, rev fill and ticks line up because their angles come from the same DashboardScales
 * constants.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.UI;
using static Skyhook.Content.Ui.UiBuild;

namespace Skyhook.Content.Ui;

/// <summary>
/// The dashboard: a tachometer cluster (dial with rev bands, ticks and needle, the speed and its
/// unit in the middle, the gear below, a turbo gauge, a boost bar and the warning lights) and a
/// top-down damage plan. On the desktop the cluster sits in the bottom-right corner and the plan
/// in the bottom-left; with touch controls both move to the top-right, clear of the pedals and
/// the steering. Laid out for a 1920x1080 canvas; every piece is anchored to its corner.
/// </summary>
public static class DashboardLayout
{
    public const string Name = "Dashboard";
    public const float ClusterWidth = 660f, ClusterHeight = 430f;   // canvas units
    public const float DialSize = 420f;
    /// <summary>
    /// With the farthest wheel 1.7 m from the car's origin, one metre takes 68 / 1.7 = 40 units, so
    /// a body 4.4 m long is drawn 176 units long inside the plan's 230.
    /// </summary>
    public const float PlanScale = 68f;                              // UI units to the farthest wheel icon
    public const float TouchScale = 0.72f;                           // the cluster and plan with touch controls

    public sealed record Parts(CarStateUI Dashboard, DashboardScales Scales);

    public static Parts Build(Runtime runtime, SceneNode parent, bool touch)
    {
        var canvas = ScreenCanvas(runtime, Name, parent, sortOrder: 10);
        var root = canvas.Object;
        var hud = root.AddComponent<CarStateUI>();
        var scales = root.AddComponent<DashboardScales>();

        // Both variants keep the full 660x430 size, because the builders place their pieces in
        // those units. Touch mode shrinks the whole node afterwards, so no child needs a touch
        // position of its own.
        var cluster = touch
            ? Element(runtime, root, "Cluster", TopRight, new Vector2(-28f, -22f), new Vector2(ClusterWidth, ClusterHeight))
            : Element(runtime, root, "Cluster", BottomRight, new Vector2(-34f, 26f), new Vector2(ClusterWidth, ClusterHeight));
        if (touch)
            cluster.Node.LocalScale = new Vector3(TouchScale, TouchScale, 1f);
        BuildTachometer(runtime, cluster.Object, hud, scales);
        BuildTurbo(runtime, cluster.Object, hud);
        BuildBoost(runtime, cluster.Object, hud);
        BuildWarningLights(runtime, cluster.Object, hud);

        // With touch the plan stands left of the shrunken cluster, so its offset uses the scaled
        // width: -28 - 660 * 0.72 - 8 = -511.2, which leaves 8 units between the two.
        var plan = touch
            ? Element(runtime, root, "Damage", TopRight, new Vector2(-28f - ClusterWidth * TouchScale - 8f, -22f - 24f), new Vector2(190f, 250f))
            : Element(runtime, root, "Damage", BottomLeft, new Vector2(30f, 28f), new Vector2(190f, 250f));
        if (touch)
            plan.Node.LocalScale = new Vector3(TouchScale, TouchScale, 1f);
        BuildDamagePlan(runtime, plan.Object, hud, scales);
        return new Parts(hud, scales);
    }

    /// <summary>
    /// HudArt radii are fractions of the rect, so pieces that fill the dial share its middle and
    /// scale: radius 0.41 is 0.41 * 420 = 172.2 units.
    /// </summary>
    private static void BuildTachometer(Runtime runtime, SceneObject cluster, CarStateUI hud, DashboardScales scales)
    {
        // The middle lands at (440, 215), so the dial's left edge is at x = 230, just right of the
        // warning lights, which end at 226.
        var dial = At(runtime, cluster, "Tachometer", new Vector2(ClusterWidth - DialSize * 0.5f - 10f, ClusterHeight * 0.5f), new Vector2(DialSize, DialSize)).Object;
        Image(runtime, dial, "Backing", HudArt.Disc, HudPalette.Panel);
        Image(runtime, dial, "Rim", HudArt.DialRim, HudPalette.Rim);
        // Radius and width match the rev fill's band below, so the fill covers the track exactly;
        // change them together.
        Image(runtime, dial, "Track", HudArt.ArcBand(0.41f, 0.045f, DashboardScales.ZeroAngle, DashboardScales.SweepAngle), HudPalette.Track);

        // The fill's sweep starts at the bottom and runs clockwise; the element is turned so it starts at the scale's zero.
        var fillRect = Fill(runtime, dial, "Rev fill");
        // Comes to -45 degrees: a sweep starting at the bottom (-90) is turned to -135, the same
        // direction as ZeroAngle's 225.
        fillRect.Rotation = DashboardScales.ZeroAngle + 90f - 360f;
        var fill = Image(fillRect, HudArt.Band(0.41f, 0.045f), HudPalette.Fill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial;
        fill.FillOrigin = 0;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;

        // The bands and ticks get no sprite here. FitTachometer draws them from the car's maximum
        // and cut-off revs, and draws them again when another car is bound.
        scales.MediumBand = Image(runtime, dial, "Medium band", null, HudPalette.MediumRpm);
        scales.HighBand = Image(runtime, dial, "High band", null, HudPalette.HighRpm);
        scales.MinorTicks = Image(runtime, dial, "Minor ticks", null, HudPalette.TickMinor);
        scales.MajorTicks = Image(runtime, dial, "Major ticks", null, HudPalette.TickMajor);
        scales.Numerals = Fill(runtime, dial, "Numerals");
        // Puts the numerals 0.29 * 420 = 121.8 units from the middle, inside the major ticks,
        // which begin at 0.345 * 420 = 144.9.
        scales.NumeralRadius = 0.29f;
        scales.NumeralSize = 30f;

        var rpm = At(runtime, dial, "Rpm caption", new Vector2(DialSize * 0.5f, DialSize * 0.5f + 66f), new Vector2(160f, 30f));
        Label(rpm, "RPM x1000", 17f, HudPalette.TextDim, HudFonts.Captions);

        // Shares the dial's size and middle, so the needle's radii are on the dial's scale and
        // turning the pivot swings the blade round the dial's middle.
        var pivot = At(runtime, dial, "Needle pivot", new Vector2(DialSize * 0.5f, DialSize * 0.5f), new Vector2(DialSize, DialSize));
        var needle = Image(runtime, pivot.Object, "Needle", HudArt.TachometerNeedle, HudPalette.LowRpm);

        var speed = At(runtime, dial, "Speed", new Vector2(DialSize * 0.5f, DialSize * 0.5f + 4f), new Vector2(340f, 130f));
        var speedText = Label(speed, "0", 104f, HudPalette.Text, HudFonts.Numerals); // three digits stay clear of the numerals
        var unit = At(runtime, dial, "Unit", new Vector2(DialSize * 0.5f, DialSize * 0.5f - 70f), new Vector2(200f, 40f));
        var unitText = Label(unit, CarStateUI.KilometresUnit, 26f, HudPalette.TextDim, HudFonts.Captions);

        var gear = At(runtime, dial, "Gear", new Vector2(DialSize * 0.5f, 58f), new Vector2(80f, 80f));
        var gearRing = Image(gear, HudArt.Band(0.44f, 0.09f), HudPalette.LowRpm);
        var gearText = Label(At(runtime, gear.Object, "Gear text", new Vector2(40f, 40f), new Vector2(80f, 80f)), "N", 50f, HudPalette.LowRpm, HudFonts.Numerals);

        hud.CurrentSpeedText = speedText;
        hud.MeasurementUnits = unitText;
        hud.CurrentGearText = gearText;
        hud.GearCircleImage = gearRing;
        hud.ArrowImage = needle;
        hud.ArrowRotateTransform = pivot;
        // The needle is drawn along +x, so the pivot's angle is the dial angle with no offset: 225
        // at zero, 225 - 270 = -45 at maximum revs.
        hud.ZeroRpmArrowAngle = DashboardScales.ZeroAngle;
        hud.MaxRpmArrowAnle = DashboardScales.ZeroAngle + DashboardScales.SweepAngle;
        hud.FillTachometrImage = fill;
        hud.ZeroRpmFill = 0f;
        // The sweep is negative for clockwise, so the sign is flipped: 270 / 360 = 0.75. A fill of
        // 1 would run on past the end of the scale.
        hud.MaxRpmFill = -DashboardScales.SweepAngle / 360f;
        hud.LowRpmColor = HudPalette.LowRpm;
        hud.MediumRpmColor = HudPalette.MediumRpm;
        hud.HighRpmColor = HudPalette.HighRpm;
        hud.ChangeColorSpeed = 10f;
        hud.UpdateSpeedTime = 0f;
    }

    /// <summary>A quarter-turn gauge left of the dial: the needle points left at no pressure and up at full.</summary>
    private static void BuildTurbo(Runtime runtime, SceneObject cluster, CarStateUI hud)
    {
        var turbo = At(runtime, cluster, "Turbo", new Vector2(112f, 178f), new Vector2(176f, 176f)).Object;
        Image(runtime, turbo, "Backing", HudArt.Disc, HudPalette.Panel);
        Image(runtime, turbo, "Rim", HudArt.DialRim, HudPalette.Rim);
        Image(runtime, turbo, "Track", HudArt.ArcBand(0.36f, 0.07f, 90f, 90f), HudPalette.Track);
        // Five ticks at 180, 157.5, 135, 112.5 and 90 degrees; the first and last mark the
        // needle's end positions.
        Image(runtime, turbo, "Ticks", HudArt.Ticks(Enumerable.Range(0, 5).Select(i => (180f - 22.5f * i, 0.28f, 0.42f, 0.022f))), HudPalette.TickMajor);
        Label(At(runtime, turbo, "Caption", new Vector2(88f, 50f), new Vector2(140f, 30f)), "TURBO", 19f, HudPalette.TextDim, HudFonts.Numerals);
        var pivot = At(runtime, turbo, "Needle pivot", new Vector2(88f, 88f), new Vector2(176f, 176f));
        Image(runtime, pivot.Object, "Needle", HudArt.TurboNeedle, HudPalette.Turbo);
        hud.TurboStateGO = turbo;
        hud.TurboArrowTransform = pivot;
        // This needle is drawn along -x, unlike the tachometer's, so 0 leaves it pointing left and
        // -90 turns it clockwise to point up.
        hud.ZeroTurboAngle = 0f;
        hud.MaxTurboAngle = -90f;
    }

    private static void BuildBoost(Runtime runtime, SceneObject cluster, CarStateUI hud)
    {
        // Tucked against the dial's lower left, on a backing of its own.
        var boost = At(runtime, cluster, "Boost", new Vector2(168f, 50f), new Vector2(250f, 68f)).Object;
        Image(runtime, boost, "Backing", HudArt.Pill, HudPalette.Panel);
        Image(At(runtime, boost, "Icon", new Vector2(34f, 34f), new Vector2(34f, 44f)), HudArt.Bolt, HudPalette.Boost);
        Label(Element(runtime, boost, "Caption", TopLeft, new Vector2(60f, -6f), new Vector2(150f, 26f)), "BOOST", 19f, HudPalette.TextDim, HudFonts.Numerals, TextAnchor.UpperLeft);
        // Spans x = 60 to 220, so its left end lines up with the caption's.
        var bar = At(runtime, boost, "Bar", new Vector2(140f, 24f), new Vector2(160f, 14f)).Object;
        Image(runtime, bar, "Track", HudArt.Pill, HudPalette.Track);
        var fill = Image(runtime, bar, "Fill", HudArt.Pill, HudPalette.Boost);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        hud.BoostStateGO = boost;
        hud.BoostFillImage = fill;
        hud.ZeroBoostFillAmount = 0f;
        hud.MaxBoostFillAmount = 1f;
    }

    private static void BuildWarningLights(Runtime runtime, SceneObject cluster, CarStateUI hud)
    {
        var size = new Vector2(60f, 60f);
        hud.HandbrakeIcon = Image(At(runtime, cluster, "Handbrake light", new Vector2(56f, 330f), size), HudArt.HandbrakeLight, HudPalette.Handbrake);
        hud.ABSIcon = Image(At(runtime, cluster, "ABS light", new Vector2(126f, 330f), size), HudArt.BracketedRing, HudPalette.Abs);
        var letters = Label(At(runtime, hud.ABSIcon.Object, "Letters", size * 0.5f, size), "ABS", 15f, HudPalette.Abs, HudFonts.Numerals);
        // The HUD is handed only the ring, so the letters copy its alpha in LateUpdate; without
        // this they would stay visible while the light is off.
        letters.Object.AddComponent<FollowAlpha>().Source = hud.ABSIcon;
        hud.TCSIcon = Image(At(runtime, cluster, "TCS light", new Vector2(196f, 330f), size), HudArt.TractionLight, HudPalette.Tcs);
        // Only alpha is cleared, so each light keeps its hue. The ABS letters need no entry, as
        // they follow their ring.
        foreach (var light in new[] { hud.HandbrakeIcon, hud.ABSIcon, hud.TCSIcon })
            light.Color = light.Color.WithAlpha(0f);
    }

    private static void BuildDamagePlan(Runtime runtime, SceneObject panel, CarStateUI hud, DashboardScales scales)
    {
        Image(runtime, panel, "Backing", HudArt.Panel, HudPalette.Panel);
        var plan = At(runtime, panel, "Plan", new Vector2(95f, 125f), new Vector2(170f, 230f)).Object;
        // A starting size and place: FitPlan replaces both from the vehicle's bounds, and they
        // remain only if it has no usable wheels or bounds.
        var body = At(runtime, plan, "Body", new Vector2(85f, 115f), new Vector2(64f, 150f));
        Image(body, HudArt.CarTopBody, HudPalette.CarBody);
        Image(runtime, body.Object, "Glass", HudArt.CarTopGlass, HudPalette.CarGlass);
        var wheel = At(runtime, plan, "Wheel", new Vector2(85f, 115f), new Vector2(18f, 34f));
        // FitPlan later moves this 0.55 of the way from the car's origin to the front wheels: 1.4
        // m ahead at 40 units per metre gives 30.8 units.
        var engine = At(runtime, plan, "Engine", new Vector2(85f, 160f), new Vector2(40f, 32f));
        hud.WheelImageRef = Image(wheel, HudArt.WheelIcon, HudPalette.FullHealth);
        hud.EngineImage = Image(engine, HudArt.EngineIcon, HudPalette.FullHealth);
        hud.FullHPPartColor = HudPalette.FullHealth;
        hud.HightHPPartColor = HudPalette.HighHealth;
        hud.LowHPPartColor = HudPalette.LowHealth;
        hud.DeadPartColor = HudPalette.DeadPart;
        hud.MaxLocalDistanceBetweenWheels = PlanScale;
        scales.CarBody = body;
        scales.EngineIcon = engine;
        // Has to equal the HUD's MaxLocalDistanceBetweenWheels. Left at its default of 72, the
        // body would be drawn about 6% too large for the wheel icons.
        scales.PlanScale = PlanScale;
    }
}
