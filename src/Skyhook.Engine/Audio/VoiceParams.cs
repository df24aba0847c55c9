using System.Numerics;

namespace Skyhook.Engine.Audio;

/// <summary>
/// What the game asks of one voice at the moment of a snapshot. A voice with no samples is idle;
/// a new <see cref="Serial"/> on a slot means "start again from the beginning".
/// </summary>
internal struct VoiceParams
{
    public float[]? Samples;   // interleaved clip samples, null when the slot is idle
    public int Channels;       // 1 or 2
    public int Frames;         // frames in the clip
    public float RateRatio;    // clip sample rate / mixer sample rate
    public int Serial;         // changes each time the voice is (re)started
    public bool Loop;
    public float Volume;       // 0..1, volume scale of one-shots included
    public float Pitch;        // playback speed factor, 0 = frozen and silent
    public float SpatialBlend; // 0 = plain stereo, 1 = fully positioned
    public float MinDistance;  // m, full volume inside
    public float MaxDistance;  // m, silent from here on
    public Vector3 Position;   // world position, m

    public readonly bool IsActive => Samples is not null;
}
