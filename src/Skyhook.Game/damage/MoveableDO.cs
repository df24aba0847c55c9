using System.Numerics;

namespace Skyhook.Game.Damage;

/// <summary>A damageable part that hits also push out of place; a repair puts it back where it was made.</summary>
public class MoveableDO : DamageableObject
{
    /// <summary>The part's local position at creation.</summary>
    protected Vector3 InitialPos;

    protected override void Awake()
    {
        base.Awake();
        InitialPos = Node.LocalPosition;
    }

    /// <summary>Moves the part by the displacement a hit causes, in its parent's space.</summary>
    public virtual void MoveObject(Vector3 damageVelocity)
    {
        Node.LocalPosition += damageVelocity;
    }

    public override void RestoreObject()
    {
        base.RestoreObject();
        Node.LocalPosition = InitialPos;
    }
}
