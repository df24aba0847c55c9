using System.Numerics;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Distance attenuation and stereo pan of a positioned sound, as heard from the listener's pose.
/// </summary>
public static class AudioSpatializer
{
    /// <summary>
    /// Logarithmic roll-off: full volume within <paramref name="minDistance"/>, then falling like
    /// min/distance (-6 dB per doubling), shifted so that it reaches exactly 0 at
    /// <paramref name="maxDistance"/> and stays silent beyond.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min * 1.001f);
        if (!(distance > min))
            return 1f;
        if (distance >= max)
            return 0f;
        float inverse = min / distance;
        float floor = min / max;
        return (inverse - floor) / (1f - floor);
    }

    /// <summary>
    /// Pan from -1 (fully left) to +1 (fully right): the sideways share of the direction from the
    /// listener to the source, in the listener's frame. 0 when the source sits on the listener.
    /// </summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition)
    {
        var offset = sourcePosition - listenerPosition;
        float length = offset.Length();
        if (!(length > 1e-5f))
            return 0f;
        var local = Vector3.Transform(offset, Quaternion.Conjugate(listenerRotation));
        return Math.Clamp(local.X / length, -1f, 1f);
    }

    /// <summary>
    /// Left and right gains of a voice: volume, blended between plain stereo (blend 0, both gains
    /// 1) and the positioned sound (blend 1). Balance pan keeps unity gain in the centre and
    /// silences the far ear at a full pan.
    /// </summary>
    public static (float Left, float Right) Gains(
        float volume, float spatialBlend, float minDistance, float maxDistance,
        Vector3 sourcePosition, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
            return (volume, volume);
        float distance = Vector3.Distance(sourcePosition, listenerPosition);
        float attenuation = Attenuation(distance, minDistance, maxDistance);
        float pan = Pan(listenerPosition, listenerRotation, sourcePosition);
        float left = attenuation * (1f - MathF.Max(pan, 0f));
        float right = attenuation * (1f + MathF.Min(pan, 0f));
        return (volume * (1f - blend + blend * left), volume * (1f - blend + blend * right));
    }
}
