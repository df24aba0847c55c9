// Temporary stand-ins for the shared foundation types while they are being written on another
// branch; this file goes away when they land.
using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

public static class ActionExtentions
{
    /// <summary>
    /// An event without subscribers is null. As an extension method this may be called on that null
    /// and then does nothing, so callers can raise an event without a check of their own.
    /// </summary>
    public static void SafeInvoke(this Action? action) => action?.Invoke();
    public static void SafeInvoke<T>(this Action<T>? action, T arg) => action?.Invoke(arg);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 arg1, T2 arg2) => action?.Invoke(arg1, arg2);
}

[ExecutionOrder(-1000)]
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>
    /// A static field of a generic class exists once per type argument, so each T has its own
    /// instance and two singleton types never displace each other.
    /// </summary>
    protected static T? _Instance;
    public bool dontDestroyOnLoad;
    public static T? Instance => _Instance;

    protected override void Awake()
    {
        // A destroyed instance fails Exists and may be replaced. A second live one destroys itself
        // and returns before AwakeSingleton, so its setup never runs and the first stays
        // registered.
        if (_Instance.Exists() && !ReferenceEquals(_Instance, this))
        {
            Destroy(this);
            return;
        }
        _Instance = (T)this;
        if (dontDestroyOnLoad)
            Runtime.KeepAcrossSceneLoads(Object);
        // Runs after _Instance is set because the setup may go through the static members:
        // GroundDetection builds its table here and then calls GetGroundConfig, which reads
        // Instance.
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }
    internal static void ForgetInstance() => _Instance = null;
}

public enum MeasurementSystem { KM = 0, Mile = 1 }

public static class C
{
    /// <summary>
    /// Factors from metres per second: 10 m/s gives about 22.4 mph here and 36 km/h with KPHMult.
    /// </summary>
    public const float MPHMult = 2.236936f;
    public const float KPHMult = 3.6f;
}

[Serializable]
public struct Layer
{
    public int value;
    public Layer(int value) { this.value = value; }
    public static implicit operator int(Layer layer) => layer.value;
}

public sealed class Settings : EngineObject
{
    public const string ResourceName = "Settings";
    public GameSettings? GameSettings;
    public ResourcesSettings? ResourcesSettings;
}

public sealed class GameSettings : EngineObject
{
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;
    public Layer LayerForAiDetection;
}

public sealed class ResourcesSettings : EngineObject
{
    public SceneObject? DefaultGroundDetection;
}

public static class B
{
    private static Settings? _Settings;

    public static Settings? Settings
    {
        get
        {
            // Loads on first use and again once the cached object is gone. Without a current
            // runtime the result is null, and the next read tries again.
            if (!_Settings.Exists())
                _Settings = Runtime.Current?.Resources.Load<Settings>(Foundation.Settings.ResourceName);
            return _Settings;
        }
    }

    public static GameSettings? GameSettings => Settings?.GameSettings;
    public static ResourcesSettings? ResourcesSettings => Settings?.ResourcesSettings;
    internal static void ForgetCachedSettings() => _Settings = null;
}
