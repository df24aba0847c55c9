using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Audio;

/// <summary>
/// Plays the mix on the sound card through a raylib audio stream (32-bit float, stereo, 48 kHz)
/// whose callback pulls from the mixer on raylib's audio thread. Opens the audio device itself
/// (once per process); when no device opens, says so in one log line and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The stream callback is a plain function pointer, so the mixer it feeds from is static.
    private static AudioMixer? s_mixer;

    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamOpen;

    public bool Start(AudioMixer mixer, Log log)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (s_mixer is not null)
            throw new InvalidOperationException("An audio output is already playing in this process.");
        // raylib would add its own warning (and a page of device details) to the one line below;
        // the game runs raylib at warning level otherwise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs silently.");
            return false;
        }
        _deviceOpen = true;
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Warning("No audio device: the sound card refused a 48 kHz stereo stream; the game runs silently.");
            Dispose();
            return false;
        }
        _streamOpen = true;
        s_mixer = mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        return true;
    }

    public void Dispose()
    {
        if (_streamOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
        }
        s_mixer = null;
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * AudioMixer.Channels));
        var mixer = s_mixer;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        mixer.MixForDevice(output);
    }
}
