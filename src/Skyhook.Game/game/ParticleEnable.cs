using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Game.GameFlow;

/// <summary>Switches an effect on when the player's car passes through its trigger.</summary>
public class ParticleEnable : Component
{
    public SceneObject? Particles;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelTrigger.PlayerOf(other) is not null && Particles.Exists())
            Particles.SetActive(true);
    }
}
