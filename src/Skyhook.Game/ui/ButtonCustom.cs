using Skyhook.Engine.UI;

namespace Skyhook.Game.UI;

/// <summary>
/// The on-screen controls' button: it reports pointer enter, exit, down and up as events (raised
/// after the button's own handling) and lets go of itself when it is hidden, so a pedal held on a
/// scheme that is switched away is released. With several fingers on one button it counts as
/// pressed (and as entered) until the last of them lets go, so lifting one finger of two does not
/// release a pedal the other still holds.
/// </summary>
public class ButtonCustom : Button
{
    /// <summary>A pointer is over the button.</summary>
    public bool PointerEnter { get; private set; }

    /// <summary>A pointer is pressed on the button.</summary>
    public bool Pressed { get; private set; }

    public UiEvent OnPointerEnterAction { get; } = new();
    public UiEvent OnPointerExitAction { get; } = new();
    public UiEvent OnPointerDownAction { get; } = new();
    public UiEvent OnPointerUpAction { get; } = new();

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (PointerEnter || !IsHovered)
            return;
        PointerEnter = true;
        OnPointerEnterAction.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (!PointerEnter || IsHovered)
            return;
        PointerEnter = false;
        OnPointerExitAction.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (Pressed || !IsPressed)
            return;
        Pressed = true;
        OnPointerDownAction.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!Pressed || IsPressed)
            return;
        Pressed = false;
        OnPointerUpAction.Invoke();
    }

    /// <summary>The widget's own release sends up and exit for every pointer it held; anything left is released here.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (Pressed)
        {
            Pressed = false;
            OnPointerUpAction.Invoke();
        }
        if (PointerEnter)
        {
            PointerEnter = false;
            OnPointerExitAction.Invoke();
        }
    }
}
