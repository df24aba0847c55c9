using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Audio;

/// <summary>
/// The game-thread side of audio. Keeps the voice slots that sources play through and the
/// enabled listeners; at the end of every frame gathers each voice's clip, volume, pitch and
/// position with the listener's pose into a snapshot for the mixer. With an output device the
/// device pulls the mix at its own pace; without one (headless, no device) the mixer is run here
/// for exactly the frame's unscaled time, so the time scale never slows or pauses sound.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    public const int DefaultMaxVoices = 256;

    /// <summary>Longest stretch mixed in one frame without a device, s (a debugger pause should not mix minutes of sound).</summary>
    public const float MaxSelfClockedSeconds = 5f;

    private const int ScratchFrames = 4096;

    private readonly Runtime _runtime;
    private readonly AudioSource?[] _owner;
    private readonly AudioClip?[] _oneShotClip;
    private readonly float[] _oneShotScale;
    private readonly int[] _serial;
    private readonly float[] _scratch = new float[ScratchFrames * AudioMixer.Channels];
    private readonly List<AudioListener> _listeners = new();
    private int _highWater;
    private int _lastSerial;
    private int _voicesInUse;
    private double _framesOwed;
    private bool _warnedVoiceLimit;
    private bool _reportedDeviceFault;
    private bool _reportedRecordingGap;
    private IAudioOutput? _output;
    private bool _devicePulls;
    private WavFileWriter? _recorder;
    private AudioRingBuffer? _recordRing;
    private string? _recordingFailure;

    public AudioSystem(Runtime runtime, int maxVoices = DefaultMaxVoices)
    {
        _runtime = runtime;
        Mixer = new AudioMixer(maxVoices);
        _owner = new AudioSource?[maxVoices];
        _oneShotClip = new AudioClip?[maxVoices];
        _oneShotScale = new float[maxVoices];
        _serial = new int[maxVoices];
    }

    public int Order => 1000;

    public AudioMixer Mixer { get; }

    /// <summary>True while an output device pulls the mix; false when the game is silent.</summary>
    public bool HasDevice => _devicePulls;

    /// <summary>Voices playing or waiting to be noticed as finished (main clips and one-shots).</summary>
    public int VoicesInUse => _voicesInUse;

    /// <summary>The listener sounds are heard from: the most recently enabled one still enabled on an active object.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            for (int i = _listeners.Count - 1; i >= 0; i--)
                if (_listeners[i].IsActiveAndEnabled)
                    return _listeners[i];
            return null;
        }
    }

    /// <summary>The file the final mix is being written to, or null.</summary>
    public string? RecordingPath => _recorder?.Path;

    /// <summary>
    /// Why the last recording does not hold everything it should (a write failed, the disk is full,
    /// the file reached the WAV size limit), or null while it is whole. Cleared by <see cref="StartRecording"/>.
    /// </summary>
    public string? RecordingFailure => _recordingFailure;

    // ---- set-up ----

    /// <summary>
    /// Sends the mix to <paramref name="output"/>. When it cannot open a device the output has
    /// logged why, and the game carries on silently, mixed by frame time.
    /// </summary>
    public bool UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (_output is not null)
            throw new InvalidOperationException("This runtime already has an audio output.");
        _output = output;
        _devicePulls = output.Start(Mixer, _runtime.Log);
        if (_devicePulls && _recorder is not null)
            TapForRecording();
        return _devicePulls;
    }

    /// <summary>
    /// Writes the final mix from now on to a 16-bit stereo 48 kHz WAV file at
    /// <paramref name="path"/> (created or replaced). Throws IOException or
    /// UnauthorizedAccessException when the file cannot be created.
    /// </summary>
    public void StartRecording(string path)
    {
        StopRecording();
        _recordingFailure = null;
        _recorder = new WavFileWriter(path, AudioMixer.SampleRate, AudioMixer.Channels);
        _reportedRecordingGap = false;
        if (_devicePulls)
            TapForRecording();
    }

    /// <summary>Finishes the recording (the file is complete and closed).</summary>
    public void StopRecording()
    {
        DrainRecording();
        CloseRecorder();
    }

    private void CloseRecorder()
    {
        var recorder = _recorder;
        _recorder = null;
        Mixer.Tap = null;
        _recordRing = null;
        if (recorder is null)
            return;
        try
        {
            recorder.Dispose();
        }
        catch (IOException e)
        {
            _recordingFailure ??= $"it could not be finished ({e.Message})";
            _runtime.Log.Error($"Audio recording \"{recorder.Path}\" could not be finished: {e.Message}");
        }
    }

    private void TapForRecording()
    {
        // Two seconds of slack between the device's thread and the game's frames.
        _recordRing = new AudioRingBuffer(2 * AudioMixer.SampleRate * AudioMixer.Channels);
        Mixer.Tap = _recordRing;
    }

    // ---- what sources and listeners call ----

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> through a temporary,
    /// fully positioned source that is destroyed when the clip has finished.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (!clip.Exists())
            return null;
        var host = _runtime.CreateObject("One shot audio", position, Quaternion.Identity);
        var source = host.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.IsTemporary = true;
        source.Play();
        if (!source.IsPlaying)
            _runtime.Destroy(host);
        return source;
    }

    internal int StartVoice(AudioSource owner, AudioClip? oneShotClip, float oneShotScale)
    {
        int slot = FreeSlot();
        if (slot < 0)
        {
            if (!_warnedVoiceLimit)
            {
                _warnedVoiceLimit = true;
                _runtime.Log.Message($"Audio: all {Mixer.MaxVoices} voices are in use; further sounds are dropped while that lasts.");
            }
            return -1;
        }
        _owner[slot] = owner;
        _oneShotClip[slot] = oneShotClip;
        _oneShotScale[slot] = oneShotScale;
        _voicesInUse++;
        _highWater = Math.Max(_highWater, slot + 1);
        Restart(slot);
        return slot;
    }

    /// <summary>Plays the voice in <paramref name="slot"/> again from its start.</summary>
    internal void Restart(int slot)
    {
        _lastSerial = _lastSerial == int.MaxValue ? 1 : _lastSerial + 1;
        _serial[slot] = _lastSerial;
    }

    internal bool IsVoicePlaying(AudioSource owner, int slot) =>
        slot >= 0 && ReferenceEquals(_owner[slot], owner) && Mixer.FinishedSerial(slot) != _serial[slot];

    internal void ReleaseVoice(int slot)
    {
        if (slot < 0 || _owner[slot] is null)
            return;
        _owner[slot] = null;
        _oneShotClip[slot] = null;
        _voicesInUse--;
        while (_highWater > 0 && _owner[_highWater - 1] is null)
            _highWater--;
    }

    internal void ReleaseOneShotsOf(AudioSource owner)
    {
        for (int slot = 0; slot < _highWater; slot++)
            if (ReferenceEquals(_owner[slot], owner) && _oneShotClip[slot] is not null)
                ReleaseVoice(slot);
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    private int FreeSlot()
    {
        for (int slot = 0; slot < _owner.Length; slot++)
            if (_owner[slot] is null)
                return slot;
        return -1;
    }

    // ---- the frame ----

    public void EndOfFrame()
    {
        GatherSnapshot();
        Mixer.Publish();
        if (_devicePulls)
        {
            ReportDeviceFault();
            DrainRecording();
        }
        else
            MixByFrameTime(_runtime.Time.UnscaledDeltaTime);
    }

    public void Shutdown()
    {
        _output?.Dispose();
        _output = null;
        _devicePulls = false;
        StopRecording();
    }

    private void GatherSnapshot()
    {
        var snap = Mixer.Back;
        var listener = ActiveListener;
        // Without a listener sounds are heard from the world origin, facing forward.
        snap.ListenerPosition = listener?.Node.Position ?? Vector3.Zero;
        snap.ListenerRotation = listener?.Node.Rotation ?? Quaternion.Identity;

        for (int slot = 0; slot < _highWater; slot++)
        {
            ref var v = ref snap.Voices[slot];
            var owner = _owner[slot];
            if (owner is null)
            {
                v = default;
                continue;
            }
            bool oneShot = _oneShotClip[slot] is not null;
            var clip = oneShot ? _oneShotClip[slot] : owner.Clip;
            if (Mixer.FinishedSerial(slot) == _serial[slot] || !clip.Exists() || !owner.IsActiveAndEnabled)
            {
                ReleaseVoice(slot);
                owner.VoiceEnded(slot);
                v = default;
                continue;
            }
            v.Samples = clip.Samples;
            v.Channels = clip.Channels;
            v.Frames = clip.Frames;
            v.RateRatio = (float)clip.SampleRate / AudioMixer.SampleRate;
            v.Serial = _serial[slot];
            v.Loop = !oneShot && owner.Loop;
            v.Volume = owner.Volume * (oneShot ? _oneShotScale[slot] : 1f);
            v.Pitch = owner.Pitch;
            v.SpatialBlend = owner.SpatialBlend;
            v.MinDistance = owner.MinDistance;
            v.MaxDistance = owner.MaxDistance;
            v.Position = owner.Node.Position;
        }
        // Voices released above may have lowered the high-water mark; clear what lies past it.
        for (int slot = _highWater; slot < snap.Count; slot++)
            snap.Voices[slot] = default;
        snap.Count = _highWater;
    }

    private void ReportDeviceFault()
    {
        if (Mixer.TakeFault() is not { } fault || _reportedDeviceFault)
            return;
        _reportedDeviceFault = true;
        _runtime.Log.Error($"Audio mixing failed on the sound card's thread; what it was mixing is silent (further failures are not reported): {fault}");
    }

    private void MixByFrameTime(float unscaledDeltaTime)
    {
        if (_voicesInUse == 0 && _recorder is null)
        {
            _framesOwed = 0;
            return;
        }
        _framesOwed += Math.Min(unscaledDeltaTime, MaxSelfClockedSeconds) * (double)AudioMixer.SampleRate;
        // The small slack turns 0.02 s (stored as a float just under it) into exactly 960 frames.
        int frames = (int)(_framesOwed + 1e-3);
        _framesOwed = Math.Max(0, _framesOwed - frames);
        while (frames > 0)
        {
            int n = Math.Min(frames, ScratchFrames);
            var block = _scratch.AsSpan(0, n * AudioMixer.Channels);
            Mixer.Mix(block);
            Record(block);
            frames -= n;
        }
    }

    private void DrainRecording()
    {
        int n;
        while (_recordRing is { } ring && (n = ring.Read(_scratch)) > 0)
            Record(_scratch.AsSpan(0, n));
        if (_recordRing is { DroppedSamples: > 0 } behind && !_reportedRecordingGap && _recorder is { } recorder)
        {
            _reportedRecordingGap = true;
            _runtime.Log.Warning($"Audio recording \"{recorder.Path}\": the game fell more than two seconds behind the sound card, so the file misses some sound (noticed {recorder.Frames / (double)AudioMixer.SampleRate:0.00} s into it).");
        }
    }

    private void Record(ReadOnlySpan<float> block)
    {
        if (_recorder is not { } recorder)
            return;
        try
        {
            recorder.Write(block);
            if (recorder.IsFull)
            {
                _recordingFailure ??= "it reached the largest size a WAV file can hold";
                _runtime.Log.Error($"Audio recording \"{recorder.Path}\" reached the largest size a WAV file can hold; it was closed there.");
                CloseRecorder();
            }
        }
        catch (IOException e)
        {
            _recordingFailure ??= $"writing it failed ({e.Message})";
            _runtime.Log.Error($"Audio recording \"{recorder.Path}\" stopped: {e.Message}");
            CloseRecorder();
        }
    }
}
