namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// The instruments of the game's music, each a function from the time since the note began (s)
/// to a sample: plucks, pads, bass, leads, bells, brass and the drum kit. A voice keeps its own
/// oscillator and filter state, so make a fresh one for every note.
/// </summary>
public static class MusicVoices
{
    private const float Rate = MusicMix.SampleRate;

    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A soft plucked string: a few harmonics dying away, the upper ones faster.</summary>
    public static Func<float, float> Pluck(float hz, float decay = 0.45f) => t =>
    {
        float a = MathF.Min(1f, t / 0.004f);
        float w = MathF.Tau * hz * t;
        return a * (MathF.Sin(w) * MathF.Exp(-t / decay)
            + 0.35f * MathF.Sin(2f * w) * MathF.Exp(-t / (decay * 0.5f))
            + 0.12f * MathF.Sin(3f * w) * MathF.Exp(-t / (decay * 0.3f)));
    };

    /// <summary>A warm pad: three detuned saws through a low-pass, swelling in and fading out over <paramref name="length"/> seconds.</summary>
    public static Func<float, float> Pad(float hz, float length, float attack = 0.6f, float release = 0.8f, float brightness = 1800f)
    {
        var saws = new PolySaw[] { new(hz * 0.996f), new(hz), new(hz * 1.004f) };
        var low = new LowPass(brightness);
        return t =>
        {
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, MathF.Max(0f, (length - t) / release));
            float v = (saws[0].Next() + saws[1].Next() + saws[2].Next()) / 3f;
            return low.Next(v) * env;
        };
    }

    /// <summary>A round bass: a sine with a little square for edge, and a quick pluck at the start.</summary>
    public static Func<float, float> Bass(float hz, float length, float edge = 0.25f)
    {
        var low = new LowPass(900f);
        return t =>
        {
            float w = MathF.Tau * hz * t;
            float env = MathF.Min(1f, t / 0.006f) * MathF.Min(1f, MathF.Max(0f, (length - t) / 0.05f)) * (0.75f + 0.25f * MathF.Exp(-t / 0.12f));
            float square = MathF.Sin(w) > 0f ? 1f : -1f;
            return low.Next(MathF.Sin(w) + edge * square) * env;
        };
    }

    /// <summary>A lead synth: a pulse wave with vibrato that grows in, through a low-pass.</summary>
    public static Func<float, float> Lead(float hz, float length, float vibrato = 0.006f, float brightness = 3200f)
    {
        float phase = 0f;
        var low = new LowPass(brightness);
        return t =>
        {
            float depth = vibrato * MathF.Min(1f, t / 0.35f);
            phase += hz * (1f + depth * MathF.Sin(MathF.Tau * 5.5f * t)) / Rate;
            phase -= MathF.Floor(phase);
            float pulse = phase < 0.3f ? 1f : -1f;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, MathF.Max(0f, (length - t) / 0.06f));
            return low.Next(pulse * 0.6f) * env;
        };
    }

    /// <summary>A bell: a frequency-modulated sine whose brightness fades faster than its tone.</summary>
    public static Func<float, float> Bell(float hz, float decay = 0.9f) => t =>
    {
        float index = 2.2f * MathF.Exp(-t / 0.25f);
        return MathF.Sin(MathF.Tau * hz * t + index * MathF.Sin(MathF.Tau * hz * 3.5f * t)) * MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.002f);
    };

    /// <summary>A brass-like note that bends down by <paramref name="bendSemitones"/> while it plays (the fail jingle's "wah").</summary>
    public static Func<float, float> Brass(float hz, float length, float bendSemitones = 0f)
    {
        var saw = new PolySaw(hz);
        var low = new LowPass(600f);
        return t =>
        {
            float progress = t / length;
            saw.Frequency = hz * MathF.Pow(2f, -bendSemitones * progress * progress / 12f);
            // The filter opens with the note's attack and closes as it dies: the "wah".
            low.Cutoff = 500f + 2200f * MathF.Min(1f, t / 0.08f) * (1f - 0.8f * progress);
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, MathF.Max(0f, (length - t) / 0.12f));
            return low.Next(saw.Next()) * env;
        };
    }

    // ---- drums ----

    /// <summary>A kick: a sine falling from 150 to 45 Hz, with a click at the start.</summary>
    public static Func<float, float> Kick()
    {
        float phase = 0f;
        return t =>
        {
            float hz = 45f + 105f * MathF.Exp(-t / 0.035f);
            phase += hz / Rate;
            return MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t / 0.28f) + 0.3f * MathF.Exp(-t / 0.002f);
        };
    }

    /// <summary>A snare: a short tone and a burst of band-limited noise.</summary>
    public static Func<float, float> Snare(float tone = 190f)
    {
        var noise = new Noise(17);
        var band = new HighPass(1200f);
        return t => 0.5f * MathF.Sin(MathF.Tau * tone * t) * MathF.Exp(-t / 0.06f) + band.Next(noise.Next()) * MathF.Exp(-t / 0.12f);
    }

    /// <summary>A hi-hat: high noise, short when closed, ringing when open.</summary>
    public static Func<float, float> Hat(bool open = false, int seed = 5)
    {
        var noise = new Noise(seed);
        var high = new HighPass(7000f);
        float decay = open ? 0.22f : 0.04f;
        return t => high.Next(noise.Next()) * MathF.Exp(-t / decay);
    }

    /// <summary>A crash cymbal: bright noise with a long tail.</summary>
    public static Func<float, float> Crash()
    {
        var noise = new Noise(99);
        var high = new HighPass(4500f);
        return t => high.Next(noise.Next()) * MathF.Exp(-t / 0.9f) * MathF.Min(1f, t / 0.003f);
    }

    // ---- building blocks ----

    /// <summary>A sawtooth with its step smoothed (poly-BLEP), so high notes do not alias.</summary>
    private sealed class PolySaw(float hz)
    {
        private float _phase;

        public float Frequency = hz;

        public float Next()
        {
            float dt = Frequency / Rate;
            _phase += dt;
            if (_phase >= 1f)
                _phase -= 1f;
            float v = 2f * _phase - 1f;
            if (_phase < dt)
            {
                float x = _phase / dt;
                v -= x + x - x * x - 1f;
            }
            else if (_phase > 1f - dt)
            {
                float x = (_phase - 1f) / dt;
                v -= x * x + x + x + 1f;
            }
            return v;
        }
    }

    /// <summary>A one-pole low-pass at a cutoff, Hz.</summary>
    private sealed class LowPass(float cutoff)
    {
        private float _y;

        public float Cutoff = cutoff;

        public float Next(float x)
        {
            float k = 1f - MathF.Exp(-MathF.Tau * Cutoff / Rate);
            _y += (x - _y) * k;
            return _y;
        }
    }

    /// <summary>A one-pole high-pass at a cutoff, Hz.</summary>
    private sealed class HighPass(float cutoff)
    {
        private readonly LowPass _low = new(cutoff);

        public float Next(float x) => x - _low.Next(x);
    }

    /// <summary>White noise from a fixed seed, so every render is the same.</summary>
    private sealed class Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
