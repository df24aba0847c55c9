namespace Skyhook.Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the system moves (smoke, tyre dust).</summary>
    World,

    /// <summary>Particles move with the system's object (a flame fixed to an exhaust).</summary>
    Local,
}
