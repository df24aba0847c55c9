/*
 * Tests the car dashboard in two layers: the pure functions of DashboardRules with plain numbers,
 * then a CarStateUI bound to a car in a running scene. Bound builds the usual case: it makes a
 * HudRig, puts the parts together with Dashboard, adds the result to the player's
 * InitializeObjects, binds a car and runs one frame. Tests then change the car or press keys, step
 * frames of 0.02 s and read texts, colours, fills and rotations. Expected colours are often worked
 * out with DashboardRules.PartColor, whose own values are pinned separately by the theory on
 * health.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Tests.Vehicle;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.UI;

/// <summary>
/// Keeps these tests from running in parallel with others that build rigs, since the player
/// instance is static.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class CarStateUITests
{
    /// <summary>
    /// The palette gives every band and health step its own colour within its group, so a wrong
    /// choice shows up as a failed comparison.
    /// </summary>
    private static readonly Color Low = new(1f, 1f, 1f);
    private static readonly Color Medium = new(1f, 0.6f, 0f);
    private static readonly Color High = new(1f, 0f, 0f);
    private static readonly Color Full = new(0f, 1f, 0f);
    private static readonly Color HighHp = new(1f, 1f, 0f);
    private static readonly Color LowHp = new(1f, 0f, 0f);
    private static readonly Color Dead = new(0f, 0f, 0f);

    /// <summary>A dashboard with every part, bound with the player to a default car.</summary>
    private static (HudRig Rig, CarStateUI Hud, CarController Car) Bound(Action<CarController>? tune = null, Action<CarStateUI>? setUp = null)
    {
        var rig = new HudRig();
        var hud = Dashboard(rig);
        // Runs after the dashboard has woken but before it is bound, so it suits settings that are
        // read at binding or later.
        setUp?.Invoke(hud);
        // Must come before BoundCar, because the player passes its car on to the objects in this
        // list while it initializes.
        rig.Player.InitializeObjects.Add(hud);
        var car = rig.BoundCar(tune);
        // One frame has already passed when a test receives the tuple, so texts and colours show
        // the car's state and not the values set in Dashboard.
        rig.Frames();
        return (rig, hud, car);
    }

    /// <summary>Built asleep and woken once its parts are set, as a copy of a template is.</summary>
    private static CarStateUI Dashboard(HudRig rig)
    {
        var root = rig.Element("Dashboard", new Vector2(960f, 540f), new Vector2(1920f, 1080f)).Object;
        root.SetActive(false);
        var hud = root.AddComponent<CarStateUI>();
        Label Text(string name) => rig.Element(name, new Vector2(100f, 100f), new Vector2(100f, 50f), root).Object.AddComponent<Label>();
        // Pictures hang on the root unless a parent is given; the needle, the boost fill and the
        // wheel plan's pictures need their own parent to move or hide with it.
        Image Picture(string name, SceneObject? parent = null) => rig.Element(name, new Vector2(200f, 200f), new Vector2(20f, 20f), parent ?? root).Object.AddComponent<Image>();
        hud.CurrentSpeedText = Text("Speed");
        hud.CurrentGearText = Text("Gear");
        // Known starting text and colour: a test on a vehicle without gears relies on this "N"
        // being left alone, and colour blends start from Low.
        hud.CurrentGearText.Text = "N";
        hud.CurrentGearText.Color = Low;
        hud.MeasurementUnits = Text("Unit");
        hud.GearCircleImage = Picture("Gear ring");
        hud.ArrowRotateTransform = rig.Element("Needle pivot", new Vector2(500f, 500f), new Vector2(400f, 400f), root);
        hud.ArrowImage = Picture("Needle", hud.ArrowRotateTransform.Object);
        // The needle turns clockwise by 270 degrees from 225 at rest to -45 at full revs, while
        // the fill grows from 0 to 0.75, the same three quarters of a circle.
        hud.ZeroRpmArrowAngle = 225f;
        hud.MaxRpmArrowAnle = -45f;
        hud.FillTachometrImage = Picture("Fill");
        hud.ZeroRpmFill = 0f;
        hud.MaxRpmFill = 0.75f;
        (hud.LowRpmColor, hud.MediumRpmColor, hud.HighRpmColor) = (Low, Medium, High);
        hud.TurboStateGO = rig.Element("Turbo", new Vector2(300f, 300f), new Vector2(100f, 100f), root).Object;
        hud.TurboArrowTransform = rig.Element("Turbo needle", new Vector2(300f, 300f), new Vector2(100f, 100f), hud.TurboStateGO);
        hud.BoostStateGO = rig.Element("Boost", new Vector2(300f, 400f), new Vector2(100f, 20f), root).Object;
        hud.BoostFillImage = Picture("Boost fill", hud.BoostStateGO);
        hud.HandbrakeIcon = Picture("Handbrake");
        hud.ABSIcon = Picture("ABS");
        hud.TCSIcon = Picture("TCS");
        hud.HandbrakeIcon.Color = new Color(1f, 0.2f, 0.1f);
        var plan = rig.Element("Plan", new Vector2(100f, 900f), new Vector2(200f, 200f), root).Object;
        hud.WheelImageRef = Picture("Wheel", plan);
        hud.EngineImage = Picture("Engine", plan);
        (hud.FullHPPartColor, hud.HightHPPartColor, hud.LowHPPartColor, hud.DeadPartColor) = (Full, HighHp, LowHp, Dead);
        // Waking comes last, so that the component finds its references filled in.
        root.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Brings an angle into 0 up to but not including 360, so that equal directions compare equal:
    /// -45 gives -45 + 360 = 315, and 315 stays 315. The second remainder is needed because C#
    /// keeps the sign of a negative operand.
    /// </summary>
    private static float Degrees(float angle) => ((angle % 360f) + 360f) % 360f;

    /// <summary>
    /// Compares channel by channel with a number of decimals, because blended colours carry
    /// rounding errors that an exact comparison would reject.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, int precision = 3)
    {
        Assert.Equal(expected.R, actual.R, precision);
        Assert.Equal(expected.G, actual.G, precision);
        Assert.Equal(expected.B, actual.B, precision);
        Assert.Equal(expected.A, actual.A, precision);
    }

    // ---- the rules ----

    [Theory]
    [InlineData(6701f, RpmState.High)]
    [InlineData(6700f, RpmState.Medium)]
    [InlineData(5501f, RpmState.Medium)]
    [InlineData(5500f, RpmState.Low)]
    [InlineData(0f, RpmState.Low)]
    public void RevBandsChangeJustAboveTheirLimits(float rpm, RpmState band) =>
        Assert.Equal(band, DashboardRules.RevBand(rpm, cutOffRpm: 7000f));

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(1, "1")]
    [InlineData(6, "6")]
    public void GearTexts(int gear, string text) => Assert.Equal(text, DashboardRules.GearText(gear));

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]       // whole: the full colour, not the blend's upper end
    [InlineData(1.2f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f, 0f)]   // halfway from red to yellow
    [InlineData(0.4f, 1f, 0.4f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]       // destroyed
    [InlineData(-0.3f, 0f, 0f, 0f)]
    public void PartColourFollowsHealth(float health, float r, float g, float b) =>
        AssertColor(new Color(r, g, b), DashboardRules.PartColor(health, Full, HighHp, LowHp, Dead));

    [Fact]
    public void WheelIconsLieOnAPlanWithTheFarthestWheelAtTheGivenDistance()
    {
        foreach (var (x, z) in new[] { (0.8f, 1.4f), (-0.8f, 1.4f), (0.8f, -1.4f), (-0.8f, -1.4f) })
        {
            // The farthest wheel is sqrt(0.64 + 1.96) = 1.612 m out, so the scale is 20 / 1.612 =
            // 12.40 units per metre, giving 0.8 * 12.40 = 9.92 across and 1.4 * 12.40 = 17.36 up.
            // The car's forward axis z becomes the plan's y.
            var p = DashboardRules.WheelIconPosition(new Vector3(x, 0f, z), farthest: new Vector2(0.8f, 1.4f).Length(), maxDistance: 20f);
            Assert.Equal(9.92f * MathF.Sign(x), p.X, 2);
            Assert.Equal(17.36f * MathF.Sign(z), p.Y, 2);
            Assert.Equal(20f, p.Length(), 3);
        }
        // All wheels at the centre would mean dividing by zero; the rule answers with the centre
        // instead of NaN.
        Assert.Equal(Vector2.Zero, DashboardRules.WheelIconPosition(Vector3.Zero, farthest: 0f, maxDistance: 20f));
    }

    // ---- the component on a car ----

    [Fact]
    public void BindingBuildsOneIconPerWheelPlacedLikeTheCarSeenFromAbove()
    {
        var (_, hud, car) = Bound();

        Assert.Equal(4, hud.WheelImages.Count);
        // The reference picture must not show as a fifth wheel.
        Assert.False(hud.WheelImageRef!.Object.ActiveSelf);
        // Uses the full 3D length, height included, while the icon is placed by x and z only.
        // Icons may therefore end slightly inside the maximum distance.
        float farthest = car.Wheels.Max(w => w.LocalPositionOnAwake.Length());
        for (int j = 0; j < 4; j++)
        {
            var icon = hud.WheelImages[j];
            Assert.Equal($"Wheel_{j}", icon.Object.Name);
            Assert.True(icon.Object.ActiveInHierarchy);
            var p = car.Wheels[j].LocalPositionOnAwake;
            var expected = new Vector2(p.X, p.Z) * (hud.MaxLocalDistanceBetweenWheels / farthest);
            Assert.Equal(expected.X, icon.RectTransform.LocalPosition.X, 3);
            Assert.Equal(expected.Y, icon.RectTransform.LocalPosition.Y, 3);
        }
        // Front-left up and to the left, rear-right down and to the right.
        Assert.True(hud.WheelImages[0].RectTransform.LocalPosition is { X: < 0f, Y: > 0f });
        Assert.True(hud.WheelImages[3].RectTransform.LocalPosition is { X: > 0f, Y: < 0f });
        Assert.False(hud.EngineImage!.Object.ActiveSelf); // the default car has no engine part
        Assert.Equal(0f, hud.HandbrakeIcon!.Color.A);
    }

    [Theory]
    [InlineData(0f, 100f)]    // whole
    [InlineData(50f, 50f)]    // half: halfway along the blend
    [InlineData(100f, 0f)]    // destroyed
    public void AWheelIconIsTintedByThatWheelsHealthAtOnce(float damage, float healthLeft)
    {
        var (_, hud, car) = Bound();
        var wheel = car.Wheels[2];
        // No frame is run afterwards: the icon has to change inside this call, through the wheel's
        // damage notification. Damage of 50 leaves a share of 0.5.
        wheel.SetDamage(damage);

        Assert.Equal(healthLeft / 100f, wheel.HealthPercent, 3);
        var expected = DashboardRules.PartColor(wheel.HealthPercent, Full, HighHp, LowHp, Dead);
        AssertColor(expected, hud.WheelImages[2].Color);
        AssertColor(Full, hud.WheelImages[0].Color); // the others stay whole
    }

    [Fact]
    public void AKilledWheelShowsDeadAndARepairedOneFull()
    {
        var (rig, hud, car) = Bound();
        var wheel = car.Wheels[1];
        wheel.SetDamage(30f);
        wheel.Kill(); // it tells its listeners before its health reaches zero
        // At the time of the notification the health is not yet zero, so the dead colour is only
        // expected once a frame has gone by.
        rig.Frames();
        AssertColor(Dead, hud.WheelImages[1].Color);

        // Repair is checked without a frame, so it must reach the icon through a notification just
        // as damage does.
        wheel.RestoreObject();
        AssertColor(Full, hud.WheelImages[1].Color);
    }

    [Fact]
    public void RebindingReplacesTheIconsAndForgetsTheOldCarsWheels()
    {
        var (rig, hud, first) = Bound();
        // Copied to an array because the rebind replaces the contents of WheelImages, and the old
        // icons are still needed to check that they are gone.
        var oldIcons = hud.WheelImages.ToArray();
        var second = DefaultCar.Build(rig.Runtime, new Vector3(10f, DefaultCar.SpawnHeight, 0f), Quaternion.Identity);
        // Initializing the same player with another car runs the dashboard's binding a second
        // time.
        rig.Player.Initialize(second);
        rig.Frames();

        Assert.All(oldIcons, icon => Assert.False(icon.IsAlive));
        Assert.Equal(4, hud.WheelImages.Count);
        // The first car still exists and can still be damaged. Had the dashboard kept listening to
        // it, the new car's icon would change colour here.
        first.Wheels[0].SetDamage(80f);
        rig.Frames();
        AssertColor(Full, hud.WheelImages[0].Color);
        second.Wheels[0].SetDamage(80f);
        // 80 damage leaves 0.2 of the health, which blends from red a fifth of the way to yellow:
        // (1, 0.2, 0).
        AssertColor(DashboardRules.PartColor(0.2f, Full, HighHp, LowHp, Dead), hud.WheelImages[0].Color);
    }

    [Fact]
    public void TheHandbrakeLightComesOnAndFadesOutInATenthOfASecond()
    {
        var (rig, hud, _) = Bound();
        rig.Keys.Press(KeyCode.Space);
        rig.Frames(3);
        Assert.Equal(1f, hud.HandbrakeIcon!.Color.A);

        rig.Keys.Release(KeyCode.Space);
        var alphas = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.Frames();
            alphas.Add(hud.HandbrakeIcon.Color.A);
        }
        // 0.02 s frames: a fifth of the way per frame, gone after five.
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f], alphas.Select(a => MathF.Round(a, 3)));
        // Only alpha is faded; red, green and blue keep the values given in Dashboard.
        Assert.Equal((1f, 0.2f, 0.1f), (hud.HandbrakeIcon.Color.R, hud.HandbrakeIcon.Color.G, hud.HandbrakeIcon.Color.B));
        Assert.Equal(0f, hud.ABSIcon!.Color.A); // anti-lock and traction control are off on the default car
        Assert.Equal(0f, hud.TCSIcon!.Color.A);
    }

    [Fact]
    public void TheBandColourBlendsInATenthOfASecondAndRestartsFromTheColourReached()
    {
        // With the engine off the revs stay at 0; the limiter's setting moves the band limits instead.
        var (rig, hud, car) = Bound(tune: c => c.StartEngineInAwake = false);
        Assert.Equal(RpmState.Low, hud.CurrentRpmState);

        car.Engine.CutOffRPM = 200f; // 0 > 200 - 300: high
        rig.Frames();
        Assert.Equal(RpmState.High, hud.CurrentRpmState);
        // One frame is 0.02 s of a 0.1 s blend, so a fifth of the way from Low to High.
        AssertColor(Color.Lerp(Low, High, 0.2f), hud.CurrentGearText!.Color);
        rig.Frames(2);
        // After three frames the blend stands at 0.6, which is (1, 0.4, 0.4). It is interrupted
        // here on purpose, before it arrives.
        var reached = Color.Lerp(Low, High, 0.6f);
        AssertColor(reached, hud.CurrentGearText.Color);

        car.Engine.CutOffRPM = 1000f; // 0 > 1000 - 1500: medium, from where the blend had got to
        rig.Frames();
        // A blend restarted from High would give another colour. From the colour reached, a fifth
        // of the way to (1, 0.6, 0) gives (1, 0.44, 0.32).
        AssertColor(Color.Lerp(reached, Medium, 0.2f), hud.CurrentGearText.Color);
        // Seven frames make 0.14 s, past the end of the blend.
        rig.Frames(6);
        Assert.False(hud.IsBlendingColor);
        // Six decimals instead of three: the finished blend must land on the band's colour itself,
        // and the ring and needle must share it with the gear text.
        AssertColor(Medium, hud.CurrentGearText.Color, 6);
        AssertColor(Medium, hud.GearCircleImage!.Color, 6);
        AssertColor(Medium, hud.ArrowImage!.Color, 6);
    }

    [Fact]
    public void TheSpeedReadoutRefreshesAtMostAsOftenAsItsIntervalAllows()
    {
        // (changes of the text, frames on which it lagged the car) over 2 s while the car speeds up
        (int Changes, int Stale) Watch(float interval)
        {
            var (rig, hud, car) = Bound(setUp: h => h.UpdateSpeedTime = interval);
            rig.Keys.Press(KeyCode.UpArrow);
            // Taken after the first frame, so the initial fill-in of the text is not counted as a
            // change.
            string last = hud.CurrentSpeedText!.Text;
            int changes = 0, stale = 0;
            for (int i = 0; i < 100; i++)
            {
                rig.Frames();
                if (hud.CurrentSpeedText.Text != last)
                    changes++;
                // The expected text is rebuilt from the car's current speed, so a frame counts as
                // stale when the readout still shows an older whole number.
                if (hud.CurrentSpeedText.Text != NumberText.Of(car.SpeedInHour.ToInt()))
                    stale++;
                last = hud.CurrentSpeedText.Text;
            }
            return (changes, stale);
        }

        var every5th = Watch(0.2f);
        // 100 frames last 2 s, and 2 / 0.2 allows ten refreshes. The lower limit of five catches a
        // readout that hardly refreshes at all.
        Assert.InRange(every5th.Changes, 5, 10); // at most five a second
        Assert.True(every5th.Stale > 50, $"{every5th.Stale} frames behind the car");
        var everyFrame = Watch(0f);
        Assert.True(everyFrame.Changes > 20, $"{everyFrame.Changes} changes");
        // An interval of zero means a refresh on every frame, so the text may never lag behind the
        // car.
        Assert.Equal(0, everyFrame.Stale);
    }

    [Theory]
    [InlineData(MeasurementSystem.KM, "kmh")]
    [InlineData(MeasurementSystem.Mile, "mph")]
    public void TheUnitFollowsTheGamesMeasurementSystem(MeasurementSystem system, string unit)
    {
        var rig = new HudRig();
        // Registered before the dashboard is built, because the unit is written as it wakes; no
        // car is bound in this test.
        rig.Runtime.Resources.Register(Settings.ResourceName, () => new Settings
        {
            GameSettings = new GameSettings { EnumMeasurementSystem = system },
            ResourcesSettings = new ResourcesSettings(),
        });
        var hud = Dashboard(rig);
        Assert.Equal(unit, hud.MeasurementUnits!.Text);
    }

    [Fact]
    public void TheGearShowsNeutralWhileChangingAndTheGearOtherwise()
    {
        // Automatic shifting is turned off so that the gear changes only when the test asks for
        // it.
        var (rig, hud, car) = Bound(tune: c => c.Gearbox.AutomaticGearBox = false);
        Assert.Equal("N", hud.CurrentGearText!.Text);
        car.NextGear();
        rig.Frames();
        // Depending on how long a change takes, it may or may not be over after one frame, so the
        // expected text follows the car's own flag.
        Assert.Equal(car.InChangeGear ? "N" : "1", hud.CurrentGearText.Text);
        // 30 frames are 0.6 s, enough for the change to finish and the real gear to appear.
        rig.Frames(30);
        Assert.Equal("1", hud.CurrentGearText.Text);
        // Two steps down are needed, from first through neutral to reverse, with time for each
        // change to finish.
        car.PrevGear();
        rig.Frames(30);
        car.PrevGear();
        rig.Frames(30);
        Assert.Equal(-1, car.CurrentGear);
        Assert.Equal("R", hud.CurrentGearText.Text);
    }

    [Fact]
    public void TurboAndBoostShowOnlyOnCarsThatHaveThemAndTheBoostBarEmpties()
    {
        var (rig, hud, car) = Bound(tune: c => c.Engine.EnableBoost = true);
        Assert.False(hud.TurboStateGO!.ActiveSelf);
        Assert.True(hud.BoostStateGO!.ActiveSelf);
        Assert.Equal(1f, hud.BoostFillImage!.FillAmount, 3);

        rig.Keys.Press(KeyCode.UpArrow).Press(KeyCode.LeftAlt);
        rig.Frames(25); // half a second of a two-second boost
        Assert.Equal(car.BoostAmount / car.Engine.BoostAmount, hud.BoostFillImage.FillAmount, 3);
        // Half a second out of two would leave 0.75; the wide range allows for a boost that does
        // not run during every frame.
        Assert.InRange(hud.BoostFillImage.FillAmount, 0.5f, 0.9f);

        // A second rig with its own runtime, so that neither car nor dashboard carries anything
        // over from the boost case.
        var (_, turboHud, _) = Bound(tune: c => c.Engine.EnableTurbo = true);
        Assert.True(turboHud.TurboStateGO!.ActiveSelf);
        Assert.False(turboHud.BoostStateGO!.ActiveSelf);
        Assert.Equal(0f, turboHud.TurboArrowTransform!.Rotation, 1); // no pressure at idle
    }

    [Fact]
    public void TheNeedleAndFillFollowTheRevs()
    {
        var (rig, hud, car) = Bound();
        rig.Frames(60); // a second at idle: the smoothed share has caught up
        float r = car.EngineRPM / car.Engine.MaxRPM;
        Assert.InRange(r, 0.05f, 0.3f);
        // At a share of 0.1, for example, the needle stands at 225 - 27 = 198 degrees. Both sides
        // are normalised, and compared to the nearest degree because the shown share is smoothed.
        Assert.Equal(Degrees(225f - 270f * r), Degrees(hud.ArrowRotateTransform!.Rotation), 0);
        Assert.Equal(0.75f * r, hud.FillTachometrImage!.FillAmount, 2);
    }

    [Fact]
    public void OnAVehicleThatIsNotACarOnlyTheSpeedIsShown()
    {
        var rig = new HudRig();
        var hud = Dashboard(rig);
        rig.Player.InitializeObjects.Add(hud);
        TestVehicle.Floor(rig.Runtime);
        var vehicle = TestVehicle.Spawn(rig.Runtime, TestVehicle.Template(rig.Runtime), new Vector3(0f, 1f, 0f));
        rig.Player.Initialize(vehicle.Controller);
        // Velocity is set directly, so there is a speed to show without having to drive this
        // vehicle.
        vehicle.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Frames(2);

        Assert.NotEqual("", hud.CurrentSpeedText!.Text);
        Assert.Equal("N", hud.CurrentGearText!.Text);
        // Zero and not 225, the angle for zero revs: the tachometer has not been touched at all.
        Assert.Equal(0f, hud.ArrowRotateTransform!.Rotation);
        // Wheel icons depend on the vehicle having wheels, not on it being a car, so they are
        // built here as well.
        Assert.Equal(4, hud.WheelImages.Count);
    }
}
