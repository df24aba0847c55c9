using System.Numerics;

namespace Skyhook.Game.UI;

/// <summary>The arithmetic of the steering wheel, the tilt and the thumb stick, kept apart so it can be checked on its own.</summary>
public static class TouchSteering
{
    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, counter-clockwise
    /// positive (y up); 0 when either vector is (nearly) zero.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f)
            return 0f;
        float cos = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        float cross = from.X * to.Y - from.Y * to.X;
        return cross < 0f ? -angle : angle;
    }

    /// <summary>
    /// Degrees of steering (-90..90) from a roll of <paramref name="rollDegrees"/>: nothing inside
    /// the dead zone, full beyond it by <paramref name="maxAngle"/> more.
    /// </summary>
    public static float TiltSteerDegrees(float rollDegrees, float deadZone, float maxAngle)
    {
        if (rollDegrees >= -deadZone && rollDegrees <= deadZone)
            return 0f;
        float beyond = rollDegrees > 0f ? rollDegrees - deadZone : rollDegrees + deadZone;
        float share = maxAngle > 0f ? beyond / maxAngle : MathF.Sign(beyond);
        return Math.Clamp(share, -1f, 1f) * 90f;
    }

    /// <summary>A stick axis: nothing inside the dead zone, then the offset beyond it over (radius + dead zone).</summary>
    public static float StickAxis(float offset, float deadZone, float maxRadius)
    {
        if (MathF.Abs(offset) <= deadZone)
            return 0f;
        float divisor = maxRadius + deadZone;
        return divisor > 0f ? (offset - MathF.Sign(offset) * deadZone) / divisor : 0f;
    }

    /// <summary>The knob offset kept within <paramref name="maxRadius"/>.</summary>
    public static Vector2 ClampToRadius(Vector2 p, float maxRadius)
    {
        float length = p.Length();
        return length > maxRadius && length > 0f ? p * (maxRadius / length) : p;
    }
}
