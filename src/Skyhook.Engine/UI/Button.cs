namespace Skyhook.Engine.UI;

/// <summary>
/// A widget that clicks when a pointer goes down and up on it (or on Enter / the pad's A while it
/// has focus). A button that is not interactable does not click, but pointer events still reach
/// subclasses that override the handlers.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && Interactable)
            OnClick.Invoke();
    }
}
