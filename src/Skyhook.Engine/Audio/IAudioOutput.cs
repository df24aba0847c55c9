using Skyhook.Engine.Core;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Where the final mix goes. An output that opens a device pulls from the mixer on its own
/// thread; when it cannot open one, the audio system mixes by frame time instead and the game
/// runs silently.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Opens the device and starts pulling from <paramref name="mixer"/>; false (after one log line) when there is no device.</summary>
    bool Start(AudioMixer mixer, Log log);
}
