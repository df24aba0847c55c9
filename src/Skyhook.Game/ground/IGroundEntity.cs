using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Ground;

/// <summary>Anything that is ground: it says which surface lies at a world point of a contact.</summary>
public abstract class IGroundEntity : Component
{
    public abstract GroundConfig? GetGroundConfig(Vector3 position);
}
