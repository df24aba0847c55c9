using Skyhook.Engine.Core;
using Skyhook.Game.AI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Player;

namespace Skyhook.Game.Tests;

/// <summary>Resets the class-wide game state; its users run in the shared-state collection.</summary>
public static class GameStatics
{
    /// <summary>A fresh runtime with no settings cached and no registry registered.</summary>
    public static Runtime FreshRuntime()
    {
        B.ForgetCachedSettings();
        Singleton<GroundDetection>.ForgetInstance();
        Skyhook.Game.GameFlow.AudioManager.ForgetInstance();
        Skyhook.Game.GameFlow.GameManager.ForgetInstance();
        Singleton<GameController>.ForgetInstance();
        AIPath.ForgetPaths();
        return new Runtime();
    }
}
