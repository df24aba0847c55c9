using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>
/// Where keyboard and pad focus goes when a screen or panel is shown: its first button (or the
/// one marked with <see cref="DefaultFocus"/>). A player who steers the menus with keys keeps
/// the focus on the new screen; one who uses the mouse sees no focus until a key is pressed.
/// </summary>
public static class ScreenFocus
{
    public static void Show(Runtime runtime, SceneObject? screen)
    {
        if (runtime.Ui.CurrentEventSystem is not { } events)
            return;
        var first = FirstSelectable(screen);
        events.FirstSelected = first?.Object;
        events.SetSelected(events.CurrentSelected is not null ? first?.Object : null);
    }

    /// <summary>The screen's chosen first button, else its first interactable selectable in hierarchy order.</summary>
    public static Selectable? FirstSelectable(SceneObject? screen)
    {
        if (screen is null || !screen.IsAlive)
            return null;
        // Asked while the screen is being switched on: its buttons' objects are active, their components not yet enabled.
        if (screen.GetComponent<DefaultFocus>() is { Target: { IsAlive: true, Interactable: true, Enabled: true } chosen } && chosen.Object.ActiveInHierarchy)
            return chosen;
        foreach (var s in screen.GetComponentsInChildren<Selectable>())
            if (s.Interactable && s.Enabled)
                return s;
        return null;
    }
}
