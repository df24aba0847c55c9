using System.Numerics;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Everything the mixer needs from one game frame: the listener's pose and every voice slot in
/// use. Made once per buffer and refilled in place, so publishing allocates nothing.
/// </summary>
internal sealed class MixSnapshot
{
    public MixSnapshot(int capacity) => Voices = new VoiceParams[capacity];

    public readonly VoiceParams[] Voices;

    /// <summary>Slots 0..Count-1 are meaningful; the rest are idle.</summary>
    public int Count;

    public Vector3 ListenerPosition;

    public Quaternion ListenerRotation = Quaternion.Identity;
}
