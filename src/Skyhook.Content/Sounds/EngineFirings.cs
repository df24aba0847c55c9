using Skyhook.Content.Sounds.Synthesis;

namespace Skyhook.Content.Sounds;

/// <summary>
/// What every engine sound is made of: one pressure pulse per firing with a breath of intake
/// noise behind it, coloured by the exhaust (a pipe resonance, a rasp that load brings out, and
/// a brightness that rises with load). The firing frequency is cylinders x rpm / 120.
/// </summary>
internal static class EngineFirings
{
    public const float PulseWidth = 0.00025f;  // s, rise of one firing's pressure pulse as heard
    public const float BreathDecay = 0.0018f;  // s, the intake noise behind each firing

    /// <summary>Firings per second of an engine with <paramref name="cylinders"/> at <paramref name="rpm"/>: every cylinder fires once in two revolutions.</summary>
    public static float FiringFrequency(int cylinders, float rpm) => cylinders * rpm / 120f;

    /// <summary>
    /// Adds one firing at fractional sample <paramref name="at"/>: its pulse and its breath of
    /// noise, both as long as they ring. <paramref name="timeScale"/> stretches them (a loop that
    /// is pitched down when played is made with its sounds squeezed, so they come out right).
    /// </summary>
    public static void Add(float[] into, double at, float strength, float breath, float timeScale, ref NoiseSource noise, bool wrap)
    {
        if (wrap)
            at = ((at % into.Length) + into.Length) % into.Length;
        else if (at < 0)
            return;
        float rate = SoundLevels.SampleRate;
        float width = PulseWidth * timeScale * rate;
        float breathTau = BreathDecay * timeScale * rate;
        int first = (int)Math.Ceiling(at);
        int length = (int)MathF.Ceiling(MathF.Max(width * 12f, breathTau * 6f));
        for (int k = 0; k < length; k++)
        {
            int i = first + k;
            if (i >= into.Length)
            {
                if (!wrap)
                    return;
                i -= into.Length;
            }
            float t = (float)(first + k - at);
            into[i] += strength * (Envelope.Pulse(t, width) + breath * noise.Next() * Envelope.Decay(t, breathTau));
        }
    }

    /// <summary>
    /// The exhaust as a filter: a low, rounded body, the pipe's resonance, a rasp above it that
    /// grows with load, and a brightness limit that opens with load. Frequencies are as heard
    /// and are divided by <paramref name="pitch"/>, the playback pitch the sound is made for.
    /// </summary>
    public struct Exhaust
    {
        private OnePole _dc;
        private Biquad _body, _pipe, _rasp, _bright1, _bright2;
        private readonly float _raspGain, _drive;

        public Exhaust(float pipeHz, float raspHz, float load, float pitch)
        {
            int rate = SoundLevels.SampleRate;
            float p = MathF.Max(pitch, 0.05f);
            float brightness = (1100f + 5200f * load) / p;
            _dc = new OnePole(12f / p, rate);
            _body = Biquad.LowPass(pipeHz * 1.8f / p, 0.7f, rate);
            _pipe = Biquad.BandPass(pipeHz / p, 1.6f, rate);
            _rasp = Biquad.BandPass(raspHz / p, 2.5f, rate);
            _bright1 = Biquad.LowPass(brightness, 0.6f, rate);
            _bright2 = Biquad.LowPass(brightness * 1.4f, 0.7f, rate);
            _raspGain = 0.15f + 1.1f * load;
            _drive = 1.2f + 1.8f * load;
        }

        public float Process(float x)
        {
            x = _dc.HighPass(x);
            float y = 1.4f * _body.Process(x) + 1.6f * _pipe.Process(x) + _raspGain * _rasp.Process(x);
            y = _bright2.Process(_bright1.Process(y));
            // A little saturation: the hard pulses of a loaded engine come out raspier.
            return MathF.Tanh(_drive * y) / _drive;
        }
    }
}
