namespace Skyhook.Engine.UI;

/// <summary>
/// A minimal drop-down: a list of options with one chosen, shown in the caption. A click (or Enter
/// while focused) steps to the next option, wrapping; <see cref="OnValueChanged"/> fires on a change.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    private int _value;

    public List<string> Options { get; } = new();

    public Label? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Writes the chosen option into the caption (after the options were changed).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is { IsAlive: true } caption)
            caption.Text = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)] : "";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData) => Step();

    public void OnSubmit() => Step();

    private void Step()
    {
        if (IsActiveAndEnabled && Interactable && Options.Count > 0)
            Value = (_value + 1) % Options.Count;
    }

    private void Set(int value, bool notify)
    {
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
            return;
        _value = v;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(v);
    }
}
