using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.UI;

namespace Skyhook.Content.Ui;

/// <summary>
/// Lets the arrow keys, Enter and the pad move between and press the scene menu's buttons only
/// while the menu is open: those same keys and buttons drive the car, and driving must not walk
/// an unseen focus over the quality and frame-rate buttons (or press them with the pad's boost button).
/// </summary>
public sealed class MenuNavigation : Component
{
    public Menu? Menu;
    public EventSystem? EventSystem;

    protected override void Update()
    {
        if (Menu is null || EventSystem is null)
            return;
        bool shown = Menu.IsShown;
        if (EventSystem.SendNavigationEvents == shown)
            return;
        EventSystem.SendNavigationEvents = shown;
        if (!shown)
            EventSystem.SetSelected(null);
    }
}
