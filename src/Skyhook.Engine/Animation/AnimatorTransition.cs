namespace Skyhook.Engine.Animation;

/// <summary>
/// Switches an animator to <see cref="To"/> when the bool parameter equals <see cref="Value"/>,
/// from the state <see cref="From"/> (null or empty: from any other state).
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string? From;

    public string To = "";

    public string Parameter = "";

    public bool Value = true;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string? from, string to, string parameter, bool value)
    {
        From = from;
        To = to;
        Parameter = parameter;
        Value = value;
    }
}
