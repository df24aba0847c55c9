using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>Marks the button of a screen that takes the keyboard and pad focus when the screen is shown.</summary>
public sealed class DefaultFocus : Component
{
    public Selectable? Target;
}
