namespace Skyhook.Engine.Rendering;

/// <summary>A number of particles emitted at once, a set time after the system starts playing.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float Time;   // s after play
    public int Count = 10;
}
