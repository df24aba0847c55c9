namespace Skyhook.Content.Levels;

/// <summary>How fast a car must leave a ramp's lip to land where a jump needs it to.</summary>
public static class Ballistics
{
    public const float Gravity = 9.81f;

    /// <summary>
    /// The speed, m/s, at which a body leaving a lip at <paramref name="angleDeg"/> degrees passes
    /// the point <paramref name="ahead"/> metres on and <paramref name="below"/> metres lower
    /// (negative: higher); infinity when no speed reaches it.
    /// </summary>
    public static float TakeOffSpeed(float angleDeg, float ahead, float below)
    {
        float a = angleDeg * MathF.PI / 180f;
        float rise = ahead * MathF.Tan(a) + below;
        if (!(ahead > 0f) || rise <= 0f)
            return float.PositiveInfinity;
        float cos = MathF.Cos(a);
        return MathF.Sqrt(Gravity * ahead * ahead / (2f * cos * cos * rise));
    }

    /// <summary>Height above the lip, m, after <paramref name="ahead"/> metres of flight at <paramref name="speed"/>.</summary>
    public static float HeightAt(float angleDeg, float speed, float ahead)
    {
        float a = angleDeg * MathF.PI / 180f;
        float vx = speed * MathF.Cos(a), vy = speed * MathF.Sin(a);
        float t = ahead / vx;
        return vy * t - 0.5f * Gravity * t * t;
    }
}
