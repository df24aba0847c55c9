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
        float left = s.GainLeft, right = s.GainRight;
        float stepLeft = (targetLeft - left) / frames, stepRight = (targetRight - right) / frames;
        double step = p.Pitch * (double)p.RateRatio;
        double position = s.Position;
        int clipFrames = p.Frames;
        var data = p.Samples!;
        bool stereo = p.Channels == 2;
        bool loop = p.Loop;

        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)position;
            float frac = (float)(position - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            if (i1 >= clipFrames)
            {
                i1 = 0;
                hasNext = loop;
            }
            float l, r;
            if (stereo)
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                float l1 = hasNext ? data[2 * i1] : 0f, r1 = hasNext ? data[2 * i1 + 1] : 0f;
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                float a0 = data[i0];
                float a1 = hasNext ? data[i1] : 0f;
                l = r = a0 + (a1 - a0) * frac;
            }
            left += stepLeft;
            right += stepRight;
            output[2 * i] += l * left;
            output[2 * i + 1] += r * right;

            position += step;
            if (position >= clipFrames)
            {
                if (!loop)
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
