using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private AudioSystem? _audio;

    /// <summary>
    /// Sound sources, listeners and the mixer, created on first use (silent, mixed by frame time,
    /// until a host gives it an output with <see cref="AudioSystem.UseOutput"/>).
    /// </summary>
    public AudioSystem Audio => _audio ??= AddSystem(new AudioSystem(this));

    /// <summary>True once the audio system exists.</summary>
    public bool HasAudio => _audio is not null;
}
