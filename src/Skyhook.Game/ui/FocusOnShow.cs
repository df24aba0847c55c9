using Skyhook.Engine.Core;

namespace Skyhook.Game.UI;

/// <summary>
/// On a screen that interrupts play (pause, fail, complete): while it is shown, the arrow keys
/// and the d-pad move the focus between its buttons; once it is hidden they drive again.
/// </summary>
public sealed class FocusOnShow : Component
{
    [NonSerialized] private static readonly List<FocusOnShow> Shown = new();

    protected override void OnEnable()
    {
        if (!Shown.Contains(this))
            Shown.Add(this);
        if (Runtime.Ui.CurrentEventSystem is { } events)
            events.SendNavigationEvents = true;
        ScreenFocus.Show(Runtime, Object);
    }

    protected override void OnDisable()
    {
        Shown.Remove(this);
        Shown.RemoveAll(s => !s.IsAlive || s.Runtime != Runtime);
        if (Shown.Exists(s => s.Runtime == Runtime))
            return;
        if (Runtime.Ui.CurrentEventSystem is { } events)
        {
            events.SendNavigationEvents = false;
            events.SetSelected(null);
        }
    }
}
