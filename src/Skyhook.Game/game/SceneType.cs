namespace Skyhook.Game.GameFlow;

/// <summary>Which cut scene of the gameplay scene plays: the intro before a run, or the closing one.</summary>
public enum SceneType
{
    start = 0,
    end = 1,
}
