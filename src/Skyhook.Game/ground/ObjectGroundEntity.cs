using System.Numerics;

namespace Skyhook.Game.Ground;

/// <summary>Gives a whole object one kind of surface, wherever it is touched.</summary>
public class ObjectGroundEntity : IGroundEntity
{
    public GroundType GroundType = GroundType.Default;

    public override GroundConfig? GetGroundConfig(Vector3 position) => GroundDetection.GetGroundConfig(GroundType);
}
