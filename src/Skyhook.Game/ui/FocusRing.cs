using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>Shows a frame around a button or slider while it has the keyboard and pad focus.</summary>
public sealed class FocusRing : Component
{
    public Selectable? Owner;
    public Graphic? Shape;

    protected override void LateUpdate()
    {
        if (Shape is null)
            return;
        bool show = Owner is { IsAlive: true, IsSelected: true, Interactable: true };
        if (Shape.Enabled != show)
            Shape.Enabled = show;
    }
}
