using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

/// <summary>The root settings asset, kept in the resources store under the name "Settings".</summary>
public sealed class Settings : Asset
{
    /// <summary>The name the root asset is registered under in the resources store.</summary>
    public const string ResourceName = "Settings";

    public GameSettings? GameSettings; // game-wide options
    public ResourcesSettings? ResourcesSettings; // shared templates
}
