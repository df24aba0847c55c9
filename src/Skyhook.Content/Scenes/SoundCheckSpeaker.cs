using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>
/// Moves the sound check's speaker ahead of, right of and left of the world origin in turn, by
/// real (unscaled) time, as sound is, and keeps it quiet while the engine sweep plays.
/// </summary>
public sealed class SoundCheckSpeaker : Component
{
    private static readonly Vector3[] Places = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];

    private double _elapsed;

    /// <summary>0 = ahead, 1 = right, 2 = left.</summary>
    public int Place => (int)(_elapsed % SoundCheckScene.CycleSeconds / SoundCheckScene.SecondsPerPlace) % Places.Length;

    /// <summary>The tone is going round (not the engine's turn).</summary>
    public bool Sounding => _elapsed % SoundCheckScene.CycleSeconds < SoundCheckScene.ToneSeconds;

    protected override void Update()
    {
        Node.Position = Places[Place] * SoundCheckScene.SpeakerDistance;
        if (GetComponent<AudioSource>() is { } source)
            source.Volume = Sounding ? SoundCheckScene.ToneVolume : 0f;
        _elapsed += Time.UnscaledDeltaTime;
    }
}
