using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.UI;

/// <summary>
/// A panel of extra buttons that slides open and closed on its anchored height; whether it is
/// open is remembered between runs ("ButtonsPanelIsOpen").
/// </summary>
public class MobileButtonsPanel : Component
{
    public const string ButtonsPanelIsOpenKey = "ButtonsPanelIsOpen";

    public float CloseY;                   // UI units, the panel's anchored height when closed
    public float OpenY;                    // UI units, ... when open
    public float OpenCloseSpeed = 1000f;   // UI units per second
    public Button? OpenButton;
    public Button? CloseButton;

    public float TargetY;                  // anchored height the panel slides to

    [NonSerialized] private RectTransform? _panel;

    /// <summary>The stored state: open when the stored value is 1.</summary>
    public bool ButtonsPanelIsOpen
    {
        get => Runtime.Store.GetInt(ButtonsPanelIsOpenKey, 0) == 1;
        set => Runtime.Store.SetInt(ButtonsPanelIsOpenKey, value ? 1 : 0);
    }

    private RectTransform Panel => _panel is { IsAlive: true } p ? p : _panel = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    protected override void Start()
    {
        OpenButton?.Object.SetActive(true);
        CloseButton?.Object.SetActive(false);
        TransformExtensions.SetAnchoredY(Panel, CloseY);
        // A closed panel aims at its closed height; left at 0 it would drift to 0 after start.
        TargetY = CloseY;
        OpenButton?.OnClick.AddListener(Open);
        CloseButton?.OnClick.AddListener(Close);
        if (!ButtonsPanelIsOpen)
            return;
        TargetY = OpenY;
        ShowButtons(open: true);
        TransformExtensions.SetAnchoredY(Panel, OpenY);
    }

    protected override void Update()
    {
        float y = Panel.AnchoredPosition.Y;
        if (y != TargetY)
            TransformExtensions.SetAnchoredY(Panel, MathUtil.MoveTowards(y, TargetY, OpenCloseSpeed * Time.DeltaTime));
    }

    public void Open()
    {
        TargetY = OpenY;
        ShowButtons(open: true);
        ButtonsPanelIsOpen = true;
    }

    public void Close()
    {
        TargetY = CloseY;
        ShowButtons(open: false);
        ButtonsPanelIsOpen = false;
    }

    private void ShowButtons(bool open)
    {
        OpenButton?.Object.SetActive(!open);
        CloseButton?.Object.SetActive(open);
    }
}
