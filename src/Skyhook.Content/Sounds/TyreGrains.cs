using Skyhook.Content.Sounds.Synthesis;

namespace Skyhook.Content.Sounds;

/// <summary>Small hard things struck at random under a tyre (stones, grit, sand): short rings placed round a loop.</summary>
internal static class TyreGrains
{
    public static float[] Scatter(int frames, float seconds, float perSecond, float hz, float spread, float decay, int seed)
    {
        var grains = new float[frames];
        if (perSecond <= 0f)
            return grains;
        int rate = SoundLevels.SampleRate;
        var draws = new NoiseSource(seed);
        for (float t = draws.NextInterval(perSecond); t < seconds; t += draws.NextInterval(perSecond))
        {
            // Most stones are small; now and then a big one cracks.
            float size = draws.NextUnit();
            float amplitude = 0.15f + 0.85f * size * size * size;
            float frequency = hz * (1f + spread * draws.Next());
            Modes.Ring(grains, t * rate, frequency, amplitude, decay * draws.Range(0.6f, 1.4f), rate, wrap: true);
        }
        return grains;
    }
}
