namespace Skyhook.Engine.Core;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object keeps its C# reference alive, so "does it still exist"
/// is always asked through <see cref="IsAlive"/> or <see cref="EngineObjectExtensions.Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (after the end-of-frame flush).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment Destroy was asked for; the object receives no more callbacks.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal void MarkDead()
    {
        IsDestroyPending = true;
        IsAlive = false;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && obj.IsAlive;
}
