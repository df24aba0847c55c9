namespace Skyhook.Engine.Audio;

/// <summary>
/// The software mixer: 48 kHz stereo float. The game thread fills and publishes snapshots; the
/// thread that owns the output (the device's audio thread, or the game thread when there is no
/// device) calls <see cref="Mix"/>, which resamples every voice for its pitch, applies distance
/// attenuation and pan, and adds them up. Nothing here allocates after construction.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48_000;
    public const int Channels = 2;

    private readonly object _handOff = new();
    private MixSnapshot _back;     // being filled by the game thread
    private MixSnapshot _pending;  // last one published, not yet taken by the mixer
    private MixSnapshot _front;    // the one the mixer reads
    private bool _pendingIsFresh;
    private readonly VoiceState[] _states;
    private readonly int[] _finishedSerial;

    public AudioMixer(int maxVoices = 256)
    {
        if (maxVoices < 1)
            throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, "The mixer needs at least one voice.");
        MaxVoices = maxVoices;
        _back = new MixSnapshot(maxVoices);
        _pending = new MixSnapshot(maxVoices);
        _front = new MixSnapshot(maxVoices);
        _states = new VoiceState[maxVoices];
        _finishedSerial = new int[maxVoices];
    }

    public int MaxVoices { get; }

    /// <summary>Receives a copy of every mixed block (recording while a device plays); called on the mixing thread.</summary>
    public IAudioTap? Tap { get; set; }

    /// <summary>Frames mixed since creation.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    private long _framesMixed;

    // ---- game thread ----

    /// <summary>The snapshot the game thread fills next; hand it over with <see cref="Publish"/>.</summary>
    internal MixSnapshot Back => _back;

    /// <summary>Makes the filled snapshot the one the next mix call uses.</summary>
    internal void Publish()
    {
        lock (_handOff)
        {
            (_back, _pending) = (_pending, _back);
            _pendingIsFresh = true;
        }
    }

    /// <summary>The serial of the last non-looping voice in <paramref name="slot"/> that reached its end.</summary>
    internal int FinishedSerial(int slot) => Volatile.Read(ref _finishedSerial[slot]);

    // ---- mixing thread ----

    /// <summary>
    /// Overwrites <paramref name="output"/> (interleaved stereo, length a multiple of 2) with the
    /// next stretch of the mix, clamped to -1..1.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        TakeLatestSnapshot();
        int frames = output.Length / Channels;
        var snap = _front;
        for (int slot = 0; slot < snap.Count; slot++)
        {
            ref var p = ref snap.Voices[slot];
            ref var s = ref _states[slot];
            if (!p.IsActive)
            {
                s.Serial = 0;
                continue;
            }
            if (s.Serial != p.Serial)
                s.Begin(p.Serial);
            if (s.Finished)
                continue;
            MixVoice(ref p, ref s, snap, output, frames);
            if (s.Finished)
                Volatile.Write(ref _finishedSerial[slot], p.Serial);
        }
        for (int i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
        Interlocked.Add(ref _framesMixed, frames);
        Tap?.Write(output);
    }

    /// <summary>
    /// <see cref="Mix"/> for a device's own thread, where an exception would end the process: a
    /// block that fails is silent, and the first failure waits for the game thread to report it.
    /// </summary>
    public void MixForDevice(Span<float> output)
    {
        try
        {
            Mix(output);
        }
        catch (Exception e)
        {
            output.Clear();
            Interlocked.CompareExchange(ref _fault, e, null);
        }
    }

    private Exception? _fault;

    /// <summary>The failure a device's mix call met since the last call, if any.</summary>
    internal Exception? TakeFault() => Interlocked.Exchange(ref _fault, null);

    private void TakeLatestSnapshot()
    {
        lock (_handOff)
        {
            if (!_pendingIsFresh)
                return;
            (_front, _pending) = (_pending, _front);
            _pendingIsFresh = false;
        }
    }

    private static void MixVoice(ref VoiceParams p, ref VoiceState s, MixSnapshot snap, Span<float> output, int frames)
    {
        var (targetLeft, targetRight) = AudioSpatializer.Gains(
            p.Volume, p.SpatialBlend, p.MinDistance, p.MaxDistance,
            p.Position, snap.ListenerPosition, snap.ListenerRotation);
        if (!s.HasGains)
        {
            s.GainLeft = targetLeft;
            s.GainRight = targetRight;
            s.HasGains = true;
        }
        // A frozen play head makes no sound (a held sample would only be a DC offset).
        if (!(p.Pitch > 0f) || p.Frames == 0)
        {
            s.GainLeft = targetLeft;
            s.GainRight = targetRight;
            if (p.Frames == 0 && !p.Loop)
                s.Finished = true;
            return;
        }

        // Ramp the gains across the block so moving sources and volume changes do not click.
        var ramp = new GainRamp(s.GainLeft, s.GainRight, targetLeft, targetRight, frames);
        double step = p.Pitch * (double)p.RateRatio;
        double position = s.Position;
        int clipFrames = p.Frames;
        var data = p.Samples.AsSpan(0, clipFrames * p.Channels);
        int i = 0;
        while (i < frames)
        {
            // Most frames lie before the clip's last one: no wrap or end to look out for there.
            int run = FramesBeforeLast(position, step, clipFrames, frames - i);
            if (run > 0)
            {
                if (p.Channels == 2)
                    MixStereoRun(data, position, step, run, output.Slice(2 * i, 2 * run), ref ramp);
                else
                    MixMonoRun(data, position, step, run, output.Slice(2 * i, 2 * run), ref ramp);
                position += run * step;
                i += run;
            }
            else
            {
                MixLastFrame(data, p.Channels, p.Loop, position, output.Slice(2 * i, 2), ref ramp);
                position += step;
                i++;
            }
            if (position >= clipFrames)
            {
                if (!p.Loop)
                {
                    s.Finished = true;
                    break;
                }
                position %= clipFrames;
            }
        }
        s.Position = position;
        s.GainLeft = targetLeft;
        s.GainRight = targetRight;
    }

    /// <summary>How many frames from <paramref name="position"/> on read two neighbours inside the clip, at most <paramref name="limit"/>.</summary>
    private static int FramesBeforeLast(double position, double step, int clipFrames, int limit)
    {
        double room = clipFrames - 1 - position;
        if (!(room > 0))
            return 0;
        int run = (int)Math.Min(limit, Math.Ceiling(room / step));
        // Rounding may put the last one on or past the final frame; that one goes the careful way.
        while (run > 0 && position + (run - 1) * step >= clipFrames - 1)
            run--;
        return run;
    }

    private static void MixMonoRun(ReadOnlySpan<float> data, double start, double step, int run, Span<float> output, ref GainRamp ramp)
    {
        for (int k = 0; k < run; k++)
        {
            double position = start + k * step;
            int i0 = (int)position;
            float frac = (float)(position - i0);
            float a0 = data[i0];
            float v = a0 + (data[i0 + 1] - a0) * frac;
            ramp.Advance();
            output[2 * k] += v * ramp.Left;
            output[2 * k + 1] += v * ramp.Right;
        }
    }

    private static void MixStereoRun(ReadOnlySpan<float> data, double start, double step, int run, Span<float> output, ref GainRamp ramp)
    {
        for (int k = 0; k < run; k++)
        {
            double position = start + k * step;
            int i0 = (int)position;
            float frac = (float)(position - i0);
            float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
            float l = l0 + (data[2 * i0 + 2] - l0) * frac;
            float r = r0 + (data[2 * i0 + 3] - r0) * frac;
            ramp.Advance();
            output[2 * k] += l * ramp.Left;
            output[2 * k + 1] += r * ramp.Right;
        }
    }

    /// <summary>A frame between the clip's last sample and what follows it: its start when looping, silence otherwise.</summary>
    private static void MixLastFrame(ReadOnlySpan<float> data, int channels, bool loop, double position, Span<float> output, ref GainRamp ramp)
    {
        int i0 = (int)position;
        float frac = (float)(position - i0);
        float l0 = data[channels * i0], r0 = data[channels * i0 + channels - 1];
        float l1 = loop ? data[0] : 0f, r1 = loop ? data[channels - 1] : 0f;
        ramp.Advance();
        output[0] += (l0 + (l1 - l0) * frac) * ramp.Left;
        output[1] += (r0 + (r1 - r0) * frac) * ramp.Right;
    }

    /// <summary>Left and right gains moving linearly to their targets over one block.</summary>
    private struct GainRamp(float left, float right, float targetLeft, float targetRight, int frames)
    {
        private readonly float _stepLeft = (targetLeft - left) / frames;
        private readonly float _stepRight = (targetRight - right) / frames;

        public float Left = left;
        public float Right = right;

        public void Advance()
        {
            Left += _stepLeft;
            Right += _stepRight;
        }
    }

    /// <summary>Where the mixer is in one slot's voice.</summary>
    private struct VoiceState
    {
        public int Serial;
        public double Position; // frames into the clip
        public bool Finished;
        public bool HasGains;
        public float GainLeft;
        public float GainRight;

        public void Begin(int serial)
        {
            Serial = serial;
            Position = 0;
            Finished = false;
            HasGains = false;
        }
    }
}
