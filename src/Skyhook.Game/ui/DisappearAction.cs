namespace Skyhook.Game.UI;

/// <summary>Which trigger event starts a hint text's fade.</summary>
public enum DisappearAction
{
    /// <summary>A collider entering the trigger.</summary>
    OnEnter = 0,
    /// <summary>A collider leaving the trigger.</summary>
    OnExit = 1,
}
