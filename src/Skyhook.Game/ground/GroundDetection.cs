using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Ground;

/// <summary>
/// The scene's ground registry: surface configurations by kind, a default, and a cache of which
/// scene objects are ground. One per scene; made from the resources' template when a scene has none.
/// </summary>
public class GroundDetection : Singleton<GroundDetection>
{
    public GroundType DefaultGroundType = GroundType.Asphalt; // kind of the default configuration
    public List<GroundConfig> Configs = new(); // every surface configuration of the scene

    [NonSerialized] private Dictionary<SceneObject, IGroundEntity?> GroundsDictionary = new();
    [NonSerialized] private Dictionary<GroundType, GroundConfig> ConfigsDict = new();
    [NonSerialized] private GroundConfig? DefaultGroundConfig;

    public const string NoRegistryError = "Scene without GroundDetection";

    /// <summary>The scene's default surface; a registry is made from the template first when the scene has none.</summary>
    public static GroundConfig? GetDefaultGroundConfig
    {
        get
        {
            if (!Instance.Exists())
                CreateFromTemplate();
            return Instance.Exists() ? Instance.DefaultGroundConfig : null;
        }
    }

    /// <summary>The configuration of a kind, or the default one when the kind has none.</summary>
    public static GroundConfig? GetGroundConfig(GroundType type)
    {
        var registry = Instance;
        if (!registry.Exists())
        {
            Runtime.Current?.Log.Error(NoRegistryError);
            return new GroundConfig();
        }
        return registry.ConfigsDict.TryGetValue(type, out var config) ? config : registry.DefaultGroundConfig;
    }

    /// <summary>The ground entity of an object, or none; each object is searched only once per registry.</summary>
    public static IGroundEntity? GetGroundEntity(SceneObject? go)
    {
        var registry = Instance;
        if (!registry.Exists())
        {
            Runtime.Current?.Log.Error(NoRegistryError);
            return null;
        }
        if (go is null)
            return null;
        if (!registry.GroundsDictionary.TryGetValue(go, out var entity))
        {
            entity = go.GetComponent<IGroundEntity>();
            registry.GroundsDictionary[go] = entity;
        }
        return entity;
    }

    protected override void AwakeSingleton()
    {
        ConfigsDict = new Dictionary<GroundType, GroundConfig>();
        foreach (var config in Configs)
        {
            if (config is null)
                continue;
            if (!ConfigsDict.TryAdd(config.GroundType, config))
                Log.Error("Has duplicate type configs");
        }
        DefaultGroundConfig = GetGroundConfig(DefaultGroundType);
    }

    private static void CreateFromTemplate()
    {
        var runtime = Runtime.Current;
        if (runtime is null)
            return;
        var template = B.ResourcesSettings?.DefaultGroundDetection;
        if (template.Exists())
        {
            runtime.Instantiate(template);
        }
        else
        {
            // Without a template the scene still gets a registry, so this is said once and not every step.
            runtime.Log.Error("No DefaultGroundDetection template in the resources settings: an empty ground registry is used.");
            runtime.CreateObject("GroundDetection").AddComponent<GroundDetection>();
        }
        runtime.Log.Message("GroundDetection has been created");
    }
}
