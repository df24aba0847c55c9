using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position: volume, pitch (0 is legal: the play head rests and
/// the source still counts as playing), loop, play on activation, and a spatial blend between
/// plain stereo and a positioned sound with logarithmic roll-off between the min and max
/// distance. One-shots play other clips over whatever the source plays. Disabling or
/// deactivating the source silences all of it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;          // 0..1
    private float _pitch = 1f;           // playback speed factor, 0 or more
    private float _spatialBlend;         // 0 = plain stereo, 1 = positioned
    private float _minDistance = 1f;     // m, full volume within
    private float _maxDistance = 500f;   // m, silent from here on

    [NonSerialized] private int _voice = -1;
    [NonSerialized] private bool _isTemporary;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            StopMainVoice();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped and NaN reads as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor (2 = an octave up). 0 freezes the play head in silence; negative values and NaN read as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 16f);
    }

    /// <summary>Plays the clip again from the start when it reaches the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Play the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnActivation { get; set; } = true;

    /// <summary>0 = plain stereo at full volume, 1 = attenuated and panned from the listener; clamped to 0..1.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance within which the sound is at full volume, m (0 or more).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 0f : MathF.Max(value, 0f);
    }

    /// <summary>Distance at and beyond which the sound is silent, m (never below the min distance).</summary>
    public float MaxDistance
    {
        get => MathF.Max(_maxDistance, _minDistance);
        set => _maxDistance = float.IsNaN(value) ? 0f : MathF.Max(value, 0f);
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping), it is stopped, or the source is disabled.</summary>
    public bool IsPlaying => _voice >= 0 && Runtime.Audio.IsVoicePlaying(this, _voice);

    /// <summary>A source made by <see cref="AudioSystem.PlayClipAtPoint"/>: its object goes when the clip ends.</summary>
    internal bool IsTemporary
    {
        get => _isTemporary;
        set => _isTemporary = value;
    }

    /// <summary>Plays the clip from its start (again, if it was playing). Does nothing while disabled or without a clip.</summary>
    public void Play()
    {
        if (!_clip.Exists() || !IsActiveAndEnabled)
            return;
        var audio = Runtime.Audio;
        if (_voice >= 0)
            audio.Restart(_voice);
        else
            _voice = audio.StartVoice(this, null, 1f);
    }

    /// <summary>Stops the clip. One-shots already started play on to their end.</summary>
    public void Stop() => StopMainVoice();

    /// <summary>Plays <paramref name="clip"/> once at the source's volume times <paramref name="volumeScale"/>, over whatever else it plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!clip.Exists() || !IsActiveAndEnabled)
            return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Runtime.Audio.StartVoice(this, clip, scale);
    }

    protected override void OnEnable()
    {
        if (PlayOnActivation)
            Play();
    }

    protected override void OnDisable()
    {
        StopMainVoice();
        Runtime.Audio.ReleaseOneShotsOf(this);
    }

    /// <summary>The audio system let go of a voice of this source (it ended, or its clip went away).</summary>
    internal void VoiceEnded(int slot)
    {
        if (slot != _voice)
            return;
        _voice = -1;
        if (_isTemporary)
            Runtime.Destroy(Object);
    }

    private void StopMainVoice()
    {
        if (_voice < 0)
            return;
        Runtime.Audio.ReleaseVoice(_voice);
        _voice = -1;
    }
}
