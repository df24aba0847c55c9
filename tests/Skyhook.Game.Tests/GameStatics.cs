using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;

namespace Skyhook.Game.Tests;

/// <summary>Tests that touch class-wide state (the settings cache, registered singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    /// <summary>A fresh runtime with no settings cached and no registry registered.</summary>
    public static Runtime FreshRuntime()
    {
        B.ForgetCachedSettings();
        Singleton<GroundDetection>.ForgetInstance();
        return new Runtime();
    }
}
