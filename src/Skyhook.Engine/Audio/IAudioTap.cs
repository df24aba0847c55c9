namespace Skyhook.Engine.Audio;

/// <summary>Receives each block the mixer produced, on the mixing thread; must not allocate or block for long.</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> interleavedStereo);
}
