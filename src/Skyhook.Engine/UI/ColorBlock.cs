namespace Skyhook.Engine.UI;

/// <summary>Tints a selectable gives its target graphic in each state.</summary>
public readonly record struct ColorBlock(UiColor Normal, UiColor Highlighted, UiColor Pressed, UiColor Selected, UiColor Disabled)
{
    public static readonly ColorBlock Default = new(
        UiColor.White,
        new UiColor(0.96f, 0.96f, 0.96f),
        new UiColor(0.78f, 0.78f, 0.78f),
        new UiColor(0.96f, 0.96f, 0.96f),
        new UiColor(0.78f, 0.78f, 0.78f, 0.5f));
}
