using Skyhook.Engine.Core;
using Skyhook.Game.Ground;

namespace Skyhook.Content.Ground;

/// <summary>The scene's ground registry with a configuration for every kind of surface: asphalt grips most.</summary>
public static class GroundDetectionTemplate
{
    /// <summary>Friction stiffness of a wheel on each surface (multiplier of the tyre's authored grip).</summary>
    public static readonly (GroundType Type, string Caption, float Stiffness)[] Surfaces =
    [
        (GroundType.Default, "Default", 1f),
        (GroundType.Asphalt, "Asphalt", 1f),
        (GroundType.Ground, "Grass", 0.72f),
        (GroundType.Dirt, "Dirt", 0.68f),
        (GroundType.Gravel, "Gravel", 0.62f),
        (GroundType.Sand, "Sand", 0.5f),
        (GroundType.Desert, "Desert", 0.55f),
    ];

    public static GroundDetection Build(Runtime runtime)
    {
        var root = runtime.CreateTemplate("GroundDetection", _ => { });
        var registry = root.AddComponent<GroundDetection>();
        registry.DefaultGroundType = GroundType.Asphalt;
        foreach (var (type, caption, stiffness) in Surfaces)
            registry.Configs.Add(new GroundConfig { GroundType = type, Caption = caption, WheelStiffness = stiffness });
        return registry;
    }
}
