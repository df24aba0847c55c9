namespace Skyhook.Game.GameFlow;

/// <summary>How a run of a level ended.</summary>
public enum RunOutcome : byte
{
    /// <summary>Still driving, or left before the end (restart, home, quit).</summary>
    Unfinished = 0,

    /// <summary>The car reached the win trigger.</summary>
    Won = 1,

    /// <summary>The car reached a fail trigger.</summary>
    Failed = 2,
}
