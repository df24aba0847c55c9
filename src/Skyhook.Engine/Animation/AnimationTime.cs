namespace Skyhook.Engine.Animation;

/// <summary>Stepping towards an end in float steps.</summary>
internal static class AnimationTime
{
    // Sums of frame steps fall a hair short of round totals (150 x 0.02 is not 3 in floats); a
    // remainder this small counts as arrived, so a 3 s timeline ends on its 150th frame.
    private const float Arrived = 1e-4f;

    /// <summary><paramref name="value"/> + <paramref name="step"/>, never past <paramref name="end"/>, snapped to it when within a hair.</summary>
    public static float Advance(float value, float step, float end)
    {
        float next = value + step;
        return next >= end - Arrived ? end : next;
    }
}
