/*
 * Checks how the touch steering wheel, the tilt control and the thumb stick turn finger positions
 * or device acceleration into steering values. WheelScheme and Stick each build a live rig with
 * one control; the tilt test builds its own. The tests drive these through HudRig, whose finger
 * calls also run frames, so time passes with each touch: a frame is 0.02 s, or 7.2 degrees of the
 * wheel's swing back. Expected values are worked out by hand from the limits, dead zones and
 * radii, and the case comments show the sums.
 */
using System.Numerics;
using Skyhook.Engine.UI;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.UI;

namespace Skyhook.Game.Tests.UI;

/// <summary>
/// Shares its collection with other test classes, which xUnit then runs one at a time.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class TouchSteeringTests
{
    private static readonly Vector2 WheelCentre = new(400f, 400f);
    /// <summary>
    /// Must stay below 150, half the width of the 300 px wheel face, or the finger would miss the
    /// wheel at 0 and 90 degrees.
    /// </summary>
    private const float Grip = 120f; // px from the wheel's middle where the finger holds it

    private static (HudRig Rig, SteerWheelControls Controls, SteerWheelUI Wheel) WheelScheme()
    {
        var rig = new HudRig(mobile: true);
        rig.BoundCar();
        var scheme = rig.Scheme("Steering wheel");
        var controls = scheme.AddComponent<SteerWheelControls>();
        var face = rig.Element("Wheel", WheelCentre, new Vector2(300f, 300f), scheme);
        face.Object.AddComponent<Image>();
        controls.SteerWheelUI = face.Object.AddComponent<SteerWheelUI>();
        // Init is called directly, since no MobileUI is present to do it. The wheel reference has
        // to be set before this call.
        controls.Init(rig.Input);
        rig.Frames();
        return (rig, controls, controls.SteerWheelUI);
    }

    /// <summary>
    /// Angles run counter-clockwise from the x axis: 0 degrees gives (520, 400) and 90 degrees
    /// gives (400, 520).
    /// </summary>
    private static Vector2 OnRim(float degrees) =>
        WheelCentre + Grip * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>A finger takes the wheel at <paramref name="from"/> degrees and turns it to <paramref name="to"/> in 10 degree steps.</summary>
    private static void Turn(HudRig rig, float from, float to)
    {
        rig.FingerDown(0, OnRim(from));
        // Small steps keep the direction clear, since one jump from 0 to 270 degrees would look
        // the same as a turn to -90. The two angles must differ, by a multiple of 10 for the last
        // move to land on the target; the 0.01 absorbs float rounding.
        float step = MathF.Sign(to - from) * 10f;
        for (float a = from + step; MathF.Abs(a - from) <= MathF.Abs(to - from) + 0.01f; a += step)
            rig.FingerMove(0, OnRim(a));
    }

    [Theory]
    [InlineData(0f, 90f, 90f, -0.5f)]      // a quarter turn counter-clockwise steers half left
    [InlineData(90f, 0f, -90f, 0.5f)]      // clockwise: half right
    [InlineData(0f, 270f, 180f, -1f)]      // three quarters: held at the limit
    [InlineData(180f, -90f, -180f, 1f)]
    public void TurningTheWheelSteersAndStopsAtItsLimit(float from, float to, float angle, float steering)
    {
        // Steering is the angle over the 180 degree limit with the sign turned round, so 90
        // degrees gives -0.5. In the third case the finger goes on to 270 but the wheel stays at
        // 180.
        var (rig, _, wheel) = WheelScheme();
        Turn(rig, from, to);
        Assert.True(wheel.WheelIsPressed);
        Assert.Equal(angle, wheel.CurrentSteerAngle, 1);
        Assert.Equal(steering, wheel.HorizontalControl, 3);
        Assert.Equal(steering, rig.Input.TargetHorizontal, 3);
        float shown = wheel.GetComponent<RectTransform>()!.Rotation; // read back within -180..180
        // Compares the angles modulo a full turn, because 180 may be read back as -180: the
        // difference of -360 leaves a remainder of 0.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(shown - angle, 360f)), 1);
    }

    [Fact]
    public void AReleasedWheelSwingsBackAt360DegreesASecondAndLandsOnTheMiddle()
    {
        // Entry i holds the angle after i + 1 swings of 7.2 degrees. Entry 11 is 3.6 degrees, and
        // the next swing would pass the middle to -3.6, so it must stop at exactly 0.
        var (rig, _, wheel) = WheelScheme();
        Turn(rig, 0f, 90f);
        rig.FingerUp(0); // this frame already swings 7.2 degrees back
        var angles = new List<float> { wheel.CurrentSteerAngle };
        for (int i = 0; i < 13; i++)
        {
            rig.Frames();
            angles.Add(wheel.CurrentSteerAngle);
        }
        Assert.Equal(90f - 7.2f, angles[0], 2);
        Assert.Equal(90f - 7.2f * 12, angles[11], 2); // 0.24 s
        Assert.Equal(0f, angles[12]);                  // 0.25 s: exactly in the middle
        Assert.Equal(0f, angles[13]);
        Assert.Equal(0f, rig.Input.TargetHorizontal);
    }

    [Fact]
    public void WhileTheCarSlidesAReleasedWheelRestsAtTheSlideAndStillSteersIntoIt()
    {
        var (rig, _, wheel) = WheelScheme();
        var car = rig.Player.Car!;
        // Equal sideways and forward speed makes a slide of 45 degrees. The range checked below is
        // wide because the car moves for a frame before the angle is read.
        car.RB.Velocity = new Vector3(6f, 0f, 6f); // sliding sideways to the right at 45 degrees
        rig.Frames();
        Assert.InRange(car.VelocityAngle, 20f, 70f);
        Assert.True(wheel.CurrentSteerAngle > 0f, $"the wheel turns towards the slide: {wheel.CurrentSteerAngle}");
        // Held straight, the aid steers into the slide.
        rig.FingerDown(0, OnRim(0f));
        Assert.True(wheel.HorizontalControl > 0.1f, $"{wheel.HorizontalControl}");
    }

    [Fact]
    public void HidingTheWheelLetsGoOfItAndStopsItsSteering()
    {
        var (rig, controls, wheel) = WheelScheme();
        Turn(rig, 0f, 60f);
        // The finger is still down and no frame follows, so hiding the scheme must itself release
        // the wheel and clear the input.
        controls.Object.SetActive(false);
        Assert.False(wheel.WheelIsPressed);
        Assert.Equal(0f, rig.Input.TargetHorizontal);
    }

    [Theory]
    [InlineData(0.3f, 0.4889f)]     // 27 degrees: (27 - 5) / 45, reached at once
    [InlineData(-0.3f, -0.4889f)]
    [InlineData(0.05f, 0f)]         // 4.5 degrees: inside the dead zone
    [InlineData(-0.055f, 0f)]
    [InlineData(0.9f, 1f)]          // 81 degrees: full
    public void TiltingTheDeviceSteers(float accelerationX, float steering)
    {
        // The share of gravity along x times 90 gives the tilt in degrees. The dead zone of 5 is
        // taken off and the rest divided by 45, held at 1: 81 degrees would give 76 / 45.
        var rig = new HudRig(mobile: true);
        rig.BoundCar();
        var scheme = rig.Scheme("Tilt");
        var tilt = scheme.AddComponent<AccelerometerControls>();
        tilt.Init(rig.Input);
        rig.Keys.Next(f => f.Acceleration = new Vector3(accelerationX, -1f, 0f));
        rig.Frames();
        Assert.Equal(steering, tilt.HorizontalAxis, 3);
        Assert.Equal(steering, rig.Input.TargetHorizontal, 3);
        // The same rule checked without a rig: 27 degrees of tilt must give 0.4889 x 90, about 44
        // degrees of steer.
        Assert.Equal(steering * 90f, TouchSteering.TiltSteerDegrees(accelerationX * 90f, 5f, 45f), 1);
    }

    // ---- thumb stick ----

    private static (HudRig Rig, MobileStickUI Stick, RectTransform Knob) Stick()
    {
        var rig = new HudRig(mobile: true);
        var area = rig.Element("Stick", new Vector2(400f, 400f), new Vector2(400f, 400f));
        area.Object.AddComponent<Image>();
        var knob = rig.Runtime.CreateObject("Knob", area.Node).AddComponent<RectTransform>();
        var stick = area.Object.AddComponent<MobileStickUI>();
        stick.StickIcon = knob.Object.AddComponent<Image>();
        // The knob lies over the middle of the area, where the tests press. Taking it out of the
        // raycast lets the touch reach the stick beneath it.
        stick.StickIcon.RaycastTarget = false;
        rig.Frames();
        return (rig, stick, knob);
    }

    [Theory]
    [InlineData(100f, 10f, 0.3043f, 0f)]     // beyond the dead zone only along x
    [InlineData(-100f, 0f, -0.3043f, 0f)]
    [InlineData(300f, 0f, 0.7391f, 0f)]      // held at the radius: (200 - 30) / (200 + 30)
    [InlineData(20f, -25f, 0f, 0f)]          // inside the dead zone
    public void DraggingTheStickGivesItsOffsetBeyondTheDeadZone(float dx, float dy, float x, float y)
    {
        // Each axis loses the dead zone of 30 on its own and is divided by 230: 100 px gives 70 /
        // 230, while 10 px on the other axis gives 0. The 300 px drag leaves the area and the
        // stick must still count as pressed.
        var (rig, stick, knob) = Stick();
        var start = new Vector2(400f, 400f);
        rig.FingerDown(0, start);
        rig.FingerMove(0, start + new Vector2(dx, dy) * 0.5f);
        rig.FingerMove(0, start + new Vector2(dx, dy));
        Assert.True(stick.IsPressed);
        Assert.Equal(x, stick.InputValue.X, 3);
        Assert.Equal(y, stick.InputValue.Y, 3);
        Assert.True(knob.AnchoredPosition.Length() <= stick.MaxRadius + 1e-3f);

        rig.FingerUp(0);
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.InputValue);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void AHiddenStickStopsReporting()
    {
        // By the sum used above, this 150 px drag reads 120 / 230, about 0.52. Disabling the
        // component must clear it at once, with the finger still down.
        var (rig, stick, _) = Stick();
        rig.FingerDown(0, new Vector2(400f, 400f));
        rig.FingerMove(0, new Vector2(550f, 400f));
        stick.Enabled = false;
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.InputValue);
    }
}
