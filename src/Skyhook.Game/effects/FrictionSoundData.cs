using Skyhook.Engine.Audio;

namespace Skyhook.Game.Effects;

/// <summary>The source of one scraping loop and when a contact last fed it.</summary>
public sealed class FrictionSoundData
{
    public AudioSource? Source;
    public float LastFrictionTime; // s of game time
}
