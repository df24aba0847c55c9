using Skyhook.Engine.Rendering;

namespace Skyhook.Game.Ground;

/// <summary>How one kind of surface grips, sounds and dusts; authored in the scene's ground registry.</summary>
[Serializable]
public class GroundConfig
{
    public string Caption = ""; // label shown to the level author
    public GroundType GroundType; // the surface kind this record describes; the registry's key
    public ParticleSystem? IdleParticles; // emitter under a wheel that rolls without slipping; optional
    public ParticleSystem? SlipParticles; // emitter under a wheel that slips; optional
    public bool TemperatureDependent; // emission scaled by the wheel's temperature
    public bool SpeedDependent; // emission scaled by the speed
    public float WheelStiffness; // friction stiffness of a wheel on this surface (multiplier, 1 = as authored)
}
