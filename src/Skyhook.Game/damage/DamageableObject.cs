using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Damage;

/// <summary>
/// A part of a vehicle that has health: it takes damage capped per hit, dies when its health runs
/// out and is brought back by a repair. Derived parts put their breaking behaviour in
/// <see cref="DoDeath"/> and undo it in <see cref="RestoreObject"/>.
/// </summary>
public class DamageableObject : Component
{
    public float Health = 100f; // current health; its configured value is the part's full health
    public float MaxDamage = float.PositiveInfinity; // largest damage one SetDamage call removes

    /// <summary>The change of health: negative when lost, positive when restored.</summary>
    public event Action<float>? OnChangeHealthAction;

    /// <summary>Health reached zero or below.</summary>
    public event Action? OnDeathAction;

    public bool IsInited { get; private set; }

    /// <summary>Health at initialisation: what a repair restores.</summary>
    public float InitHealth { get; private set; }

    /// <summary>Health divided by <see cref="InitHealth"/>, clamped to 0..1.</summary>
    public float HealthPercent { get; private set; }

    private bool LocalCenterPointIsCalculated;

    [NonSerialized] private MeshFilter? _MeshFilter;

    /// <summary>Mean of the part mesh's vertices in the part's local space, from the undeformed mesh.</summary>
    public Vector3 LocalCenterPoint { get; private set; }

    public bool IsDead => Health <= 0f;

    public MeshFilter? MeshFilter
    {
        get
        {
            if (!_MeshFilter.Exists())
                _MeshFilter = GetComponent<MeshFilter>();
            return _MeshFilter;
        }
    }

    protected override void Awake()
    {
        InitDamageObject();
        LocalCenterPoint = CalculateLocalCenterPoint();
    }

    /// <summary>Runs once; later calls (another component may call it early) do nothing.</summary>
    public virtual void InitDamageObject()
    {
        if (IsInited)
            return;
        IsInited = true;
        InitHealth = Health;
        HealthPercent = 1f;
    }

    /// <summary>The damage that <see cref="SetDamage"/> will apply: clamped to 0..<see cref="MaxDamage"/>.</summary>
    public float GetClampedDamage(float damage)
    {
        if (damage < 0f)
            return 0f;
        return damage > MaxDamage ? MaxDamage : damage;
    }

    public virtual void SetDamage(float damage)
    {
        damage = GetClampedDamage(damage);
        if (Health <= 0f)
            return;
        Health -= damage;
        HealthPercent = HealthFraction(Health);
        OnChangeHealthAction.SafeInvoke(-damage);
        if (Health <= 0f)
            Die();
    }

    /// <summary>Takes all remaining health at once, whatever <see cref="MaxDamage"/> says.</summary>
    public void Kill()
    {
        if (Health <= 0f)
            return;
        // Handlers still read the old health here.
        OnChangeHealthAction.SafeInvoke(-Health);
        HealthPercent = 0f;
        Health = 0f;
        Die();
    }

    /// <summary>The part's breaking behaviour; nothing for a plain part.</summary>
    public virtual void DoDeath()
    {
    }

    public virtual void RestoreObject()
    {
        float difference = InitHealth - Health;
        if (difference == 0f)
            return;
        Health = InitHealth;
        HealthPercent = 1f;
        OnChangeHealthAction.SafeInvoke(difference);
    }

    public Vector3 CalculateLocalCenterPoint()
    {
        if (LocalCenterPointIsCalculated)
            return LocalCenterPoint;
        LocalCenterPointIsCalculated = true;
        var mesh = MeshFilter?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
            return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var v in mesh.Vertices)
            sum += v;
        return sum / mesh.VertexCount;
    }

    private void Die()
    {
        OnDeathAction.SafeInvoke();
        DoDeath();
    }

    private float HealthFraction(float health)
    {
        if (InitHealth <= 0f)
            return 0f;
        return Math.Clamp(health / InitHealth, 0f, 1f);
    }
}
