using Skyhook.Engine.Core;

namespace Skyhook.Game.Damage;

/// <summary>
/// The largest damage one part received during a damage pass, applied once at the end of it.
/// Kept in an array, one per part, and updated in place.
/// </summary>
public struct DamageableObjectData
{
    public DamageableObject DamageableObject;
    public float Damage; // largest damage noted since the last apply

    public DamageableObjectData(DamageableObject damageableObject)
    {
        DamageableObject = damageableObject;
        Damage = 0f;
    }

    /// <summary>Keeps only the largest hit of the pass.</summary>
    public void TrySetMaxDamage(float damage)
    {
        if (damage > Damage)
            Damage = damage;
    }

    public void ApplyDamage()
    {
        if (Damage > 0f && DamageableObject.Exists())
            DamageableObject.SetDamage(Damage);
        Damage = 0f;
    }
}
