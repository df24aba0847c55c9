using Skyhook.Engine.Audio;

namespace Skyhook.Content.Sounds.Music;

/// <summary>
/// A stereo mix being rendered: voices are added into it at a time and a pan, then a
/// ping-pong echo and a gentle limiter finish it. A loop is rendered twice over and the second
/// pass kept, so the echoes of the end carry into the start and the loop has no seam.
/// </summary>
public sealed class MusicMix
{
    public const int SampleRate = AudioMixer.SampleRate;

    private readonly float[] _left;
    private readonly float[] _right;
    private readonly int _loopFrames;
    private readonly bool _loop;

    /// <param name="seconds">Length of the piece (one pass of a loop), s.</param>
    /// <param name="loop">True: notes that run past the end wrap around to the start.</param>
    public MusicMix(float seconds, bool loop)
    {
        _loopFrames = (int)MathF.Round(seconds * SampleRate);
        _loop = loop;
        _left = new float[_loopFrames];
        _right = new float[_loopFrames];
    }

    public int Frames => _loopFrames;

    public float Seconds => (float)_loopFrames / SampleRate;

    /// <summary>
    /// Adds a voice from <paramref name="start"/> seconds for <paramref name="seconds"/>:
    /// <paramref name="voice"/> gives the sample at each time since the voice began.
    /// Pan -1 is left, 1 right; the pan law keeps the loudness.
    /// </summary>
    public void Add(float start, float seconds, float gain, float pan, Func<float, float> voice)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Ceiling(seconds * SampleRate);
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float gl = MathF.Cos(angle) * gain, gr = MathF.Sin(angle) * gain;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (_loop)
                at %= _loopFrames;
            else if (at >= _loopFrames)
                break;
            float v = voice(i / (float)SampleRate);
            _left[at] += v * gl;
            _right[at] += v * gr;
        }
    }

    /// <summary>
    /// A ping-pong echo: <paramref name="delay"/> seconds between repeats, each <paramref name="feedback"/>
    /// as loud as the one before, mixed in at <paramref name="wet"/>, darkened by a low-pass.
    /// </summary>
    public void Echo(float delay, float feedback, float wet)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        var dl = new float[d];
        var dr = new float[d];
        float lowL = 0f, lowR = 0f;
        const float damp = 0.35f;
        int passes = _loop ? 2 : 1;
        var outL = new float[_loopFrames];
        var outR = new float[_loopFrames];
        int w = 0;
        // A loop runs the echo over two passes and keeps the second, whose start hears the end's echoes.
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < _loopFrames; i++)
            {
                float el = dl[w], er = dr[w];
                lowL += (el - lowL) * damp;
                lowR += (er - lowR) * damp;
                dl[w] = _right[i] * 0.7f + lowR * feedback; // cross-fed: the echo bounces between the sides
                dr[w] = _left[i] * 0.7f + lowL * feedback;
                w = (w + 1) % d;
                if (pass == passes - 1)
                {
                    outL[i] = _left[i] + lowL * wet;
                    outR[i] = _right[i] + lowR * wet;
                }
            }
        Array.Copy(outL, _left, _loopFrames);
        Array.Copy(outR, _right, _loopFrames);
    }

    /// <summary>Brings the loudest sample to <paramref name="peak"/> through a soft knee, so nothing clips.</summary>
    public void Master(float peak = 0.85f)
    {
        float max = 1e-6f;
        for (int i = 0; i < _loopFrames; i++)
            max = MathF.Max(max, MathF.Max(MathF.Abs(_left[i]), MathF.Abs(_right[i])));
        float gain = 1.25f / max;
        for (int i = 0; i < _loopFrames; i++)
        {
            _left[i] = MathF.Tanh(_left[i] * gain) * peak / MathF.Tanh(1.25f);
            _right[i] = MathF.Tanh(_right[i] * gain) * peak / MathF.Tanh(1.25f);
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> out (for jingles that end rather than loop).</summary>
    public void FadeOut(float seconds)
    {
        int n = Math.Min(_loopFrames, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            _left[_loopFrames - 1 - i] *= g;
            _right[_loopFrames - 1 - i] *= g;
        }
    }

    public AudioClip ToClip(string name)
    {
        var interleaved = new float[_loopFrames * 2];
        for (int i = 0; i < _loopFrames; i++)
        {
            interleaved[2 * i] = _left[i];
            interleaved[2 * i + 1] = _right[i];
        }
        return AudioClip.Create(name, interleaved, 2, SampleRate);
    }
}
