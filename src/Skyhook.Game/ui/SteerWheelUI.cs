using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;

namespace Skyhook.Game.UI;

/// <summary>
/// The on-screen steering wheel: a finger on it turns it (counter-clockwise steers left), and a
/// released wheel swings back to the middle, or, while the car slides, to the slide's angle so
/// that the car follows its slide.
/// </summary>
public class SteerWheelUI : Component, IPointerDownHandler, IPointerUpHandler
{
    public float MaxSteerWheelAngle = 180f;        // degrees, largest turn either way
    public float SteerWheelToDefaultSpeed = 360f;  // degrees per second a released wheel swings back

    /// <summary>Steering output, -1..1.</summary>
    public float HorizontalControl { get; private set; }

    /// <summary>The player input; its bound car is read for the drift aid.</summary>
    public CarControllerInput? UserInput { get; set; }

    public float CurrentSteerAngle;  // degrees, positive = counter-clockwise on screen
    public bool WheelIsPressed;      // a finger holds the wheel
    public Vector2 PrevTouchPos;     // offset from the touch to the wheel's centre in the previous frame, pixels

    private RectTransform RectTransform => GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    private Vector2 Centre => RectTransform.ScreenPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        WheelIsPressed = true;
        PrevTouchPos = Centre - eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData) => WheelIsPressed = false;

    /// <summary>A hidden wheel gets no pointer up from the event system; it lets go here so it does not come back held.</summary>
    protected override void OnDisable() => WheelIsPressed = false;

    protected override void Update()
    {
        var car = UserInput?.Car;
        bool carExists = car.Exists();
        float v = carExists ? car!.VelocityAngle / 90f : 0f;
        bool driftAid = carExists && car!.CurrentSpeed > 1f && MathF.Abs(car.VelocityAngle) < 90f;

        if (WheelIsPressed)
        {
            var centre = Centre;
            var d = centre - InputHelper.GetNearestTouchPosition(centre);
            CurrentSteerAngle = Math.Clamp(CurrentSteerAngle + TouchSteering.SignedAngle(PrevTouchPos, d), -MaxSteerWheelAngle, MaxSteerWheelAngle);
            PrevTouchPos = d;
        }
        else
        {
            float rest = driftAid ? v * MaxSteerWheelAngle : 0f;
            CurrentSteerAngle = MathUtil.MoveTowards(CurrentSteerAngle, rest, Time.DeltaTime * SteerWheelToDefaultSpeed);
        }

        RectTransform.Rotation = CurrentSteerAngle;
        float turned = MaxSteerWheelAngle > 0f ? -CurrentSteerAngle / MaxSteerWheelAngle : 0f;
        HorizontalControl = Math.Clamp(turned + (driftAid ? v : 0f), -1f, 1f);
    }
}
