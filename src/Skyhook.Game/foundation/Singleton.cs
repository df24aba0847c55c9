using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

/// <summary>
/// Base of components of which one per game is registered. The first one created registers
/// itself; a later one, while the first still exists, removes its own component without a word.
/// Created before the other components of a scene so that an authored registry wins over one
/// made on demand by a component that needs it.
/// </summary>
[ExecutionOrder(-1000)]
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? _Instance;

    public bool dontDestroyOnLoad; // keep the instance's object alive across scene loads

    /// <summary>The registered instance as it is; callers check that it exists.</summary>
    public static T? Instance => _Instance;

    protected override void Awake()
    {
        if (_Instance.Exists() && !ReferenceEquals(_Instance, this))
        {
            Destroy(this);
            return;
        }
        _Instance = (T)this;
        if (dontDestroyOnLoad)
            Runtime.KeepAcrossSceneLoads(Object);
        AwakeSingleton();
    }

    /// <summary>The derived type's set-up, run once when this instance registers.</summary>
    protected virtual void AwakeSingleton()
    {
    }

    /// <summary>Forgets the registered instance so a fresh runtime starts clean (tests).</summary>
    internal static void ForgetInstance() => _Instance = null;
}
