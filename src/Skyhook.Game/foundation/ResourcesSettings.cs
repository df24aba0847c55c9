using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

/// <summary>Shared templates (roots of template trees); none until content provides them.</summary>
public sealed class ResourcesSettings : Asset
{
    public SceneObject? PlayerControllerPrefab; // player rig on desktop platforms
    public SceneObject? PlayerControllerPrefab_ForMobile; // player rig when IsMobilePlatform is true
    public SceneObject? TarnMainCamera; // main camera made when a scene has none
    public SceneObject? DefaultGroundDetection; // ground registry made when a scene has none
}
