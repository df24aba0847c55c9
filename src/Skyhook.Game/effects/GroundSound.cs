using Skyhook.Engine.Audio;
using Skyhook.Game.Ground;

namespace Skyhook.Game.Effects;

/// <summary>The tyre clips of one kind of surface, and the source that plays them once a wheel has met it.</summary>
[Serializable]
public class GroundSound
{
    public GroundType GroundType; // the surface kind this record serves
    public AudioClip? IdleGroundClip; // rolling loop
    public AudioClip? SlipGroundClip; // sliding loop

    /// <summary>The source that plays this record; set when the surface is first met.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Largest normalised slip of the wheels on this surface this frame.</summary>
    public float Slip { get; set; }

    /// <summary>Wheels on this surface this frame.</summary>
    public int WheelsCount { get; set; }

    /// <summary>The loop's level before the game's effects volume scales it, 0..1; what the fade works on.</summary>
    [NonSerialized] internal float Level;
}
