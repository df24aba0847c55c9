namespace Skyhook.Game.UI;

/// <summary>The dashboard's rev bands, each with its own colour.</summary>
public enum RpmState
{
    Low = 0,
    Medium = 1,
    High = 2,
}
