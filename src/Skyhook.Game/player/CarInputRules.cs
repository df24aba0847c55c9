namespace Skyhook.Game.Player;

/// <summary>How the player's keys and axes turn into car commands.</summary>
public static class CarInputRules
{
    /// <summary>Steering moves toward its target by at most <paramref name="changeSpeed"/> × dt, landing on it exactly.</summary>
    public static float SmoothSteer(float current, float target, float dt, float changeSpeed)
    {
        float step = dt * changeSpeed;
        float remaining = target - current;
        if (MathF.Abs(remaining) <= step)
            return target;
        return current + MathF.Sign(remaining) * step;
    }

    /// <summary>One forward/back axis as two pedals that never act together: forward is throttle, back is brake.</summary>
    public static (float Acceleration, float BrakeReverse) SplitVertical(float vertical) =>
        (Math.Clamp(vertical, 0f, 1f), -Math.Clamp(vertical, -1f, 0f));

    /// <summary>Pitch from two keys; up wins when both are held.</summary>
    public static float PitchFromKeys(bool up, bool down) => up ? 1f : down ? -1f : 0f;
}
