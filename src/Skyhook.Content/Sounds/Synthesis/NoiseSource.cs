namespace Skyhook.Content.Sounds.Synthesis;

/// <summary>White noise and random draws for sound generators: xorshift, the same numbers for the same seed.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed)
    {
        _state = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        if (_state == 0)
            _state = 1;
        // A few rounds so that neighbouring seeds start far apart.
        for (int i = 0; i < 4; i++)
            NextUInt();
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in -1..1: one sample of white noise.</summary>
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in 0..1 (1 excluded).</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * NextUnit();

    /// <summary>Seconds to the next event of a random stream with <paramref name="ratePerSecond"/> events per second on average.</summary>
    public float NextInterval(float ratePerSecond) => -MathF.Log(1f - NextUnit()) / MathF.Max(ratePerSecond, 1e-6f);

    /// <summary>A buffer of white noise.</summary>
    public static float[] Buffer(int seed, int frames)
    {
        var noise = new NoiseSource(seed);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
            samples[i] = noise.Next();
        return samples;
    }
}
