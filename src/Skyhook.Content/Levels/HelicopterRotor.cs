using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Levels;

/// <summary>
/// Turns the helicopter's rotors, faster while it flies (while a tween moves it), and leans the
/// airframe nose-down into the flight.
/// </summary>
public sealed class HelicopterRotor : Component
{
    public SceneNode? MainRotor;
    public SceneNode? TailRotor;
    public SceneNode? Airframe;
    public float IdleTurnsPerSecond = 1.3f;  // main rotor on the ground
    public float FlightTurnsPerSecond = 3.2f; // main rotor in flight
    public float TailRatio = 2.6f;            // tail-rotor turns per main-rotor turn
    public float FlightLean = 9f;             // degrees the nose dips in flight
    public float SpinUpRate = 1.2f;           // 1/s, how fast the rotor follows its target speed

    [NonSerialized] private float _turnsPerSecond = -1f;
    [NonSerialized] private float _mainAngle, _tailAngle, _lean;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool flying = GetComponent<Tween>() is { IsRunning: true };
        float target = flying ? FlightTurnsPerSecond : IdleTurnsPerSecond;
        if (_turnsPerSecond < 0f)
            _turnsPerSecond = target;
        _turnsPerSecond += (target - _turnsPerSecond) * Math.Clamp(SpinUpRate * dt, 0f, 1f);
        _mainAngle = (_mainAngle + _turnsPerSecond * 360f * dt) % 360f;
        _tailAngle = (_tailAngle + _turnsPerSecond * TailRatio * 360f * dt) % 360f;
        _lean += ((flying ? FlightLean : 0f) - _lean) * Math.Clamp(1.5f * dt, 0f, 1f);
        if (MainRotor is not null)
            MainRotor.LocalRotation = Euler.ToQuaternion(0f, _mainAngle, 0f);
        if (TailRotor is not null)
            TailRotor.LocalRotation = Euler.ToQuaternion(_tailAngle, 0f, 90f);
        if (Airframe is not null)
            Airframe.LocalRotation = Euler.ToQuaternion(_lean, 0f, 0f);
    }
}
