namespace Skyhook.Game.Vehicle;

/// <summary>What a scene does with a vehicle that leaves its world.</summary>
public enum BoundaryResponse
{
    /// <summary>Put it back at its last safe pose behind a short fade (free driving, test grounds).</summary>
    PutBack,

    /// <summary>Leave it falling and only announce it: in a level, falling off is the level's failure.</summary>
    Fail,
}
