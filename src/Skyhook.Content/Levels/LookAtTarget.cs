using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Levels;

/// <summary>Keeps its object turned toward a target (a camera watching the helicopter leave).</summary>
public sealed class LookAtTarget : Component
{
    public SceneNode? Target;
    public Vector3 Offset = new(0f, 2.5f, 0f); // m above the target's origin

    protected override void LateUpdate()
    {
        if (Target is null || !Target.Object.IsAlive)
            return;
        var to = Target.Position + Offset - Node.Position;
        if (to.LengthSquared() > 1e-6f)
            Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
    }
}
