/*
 * Caps the frame rate when the scene starts, at 30 on mobile platforms and 60 elsewhere, then lets
 * a button on the same object flip it. Nothing here stores the choice, so Start replaces whatever
 * cap was set before.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.UI;

/// <summary>A button that switches the frame-rate cap between 30 and 60.</summary>
public class TargetFrameSwitch : Component
{
    public const string CapFormat = "Max FPS: {0}";

    public Label? CurrentFpsText;   // shows the cap

    protected override void Start()
    {
        Runtime.Application.TargetFrameRate = GameSettings.IsMobilePlatform ? 30 : 60;
        ShowCap();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        var app = Runtime.Application;
        // A cap other than 60 goes to 60, so clicks alternate 60, 30, 60.
        app.TargetFrameRate = app.TargetFrameRate == 60 ? 30 : 60;
        ShowCap();
    }

    private void ShowCap()
    {
        if (CurrentFpsText is not null)
            CurrentFpsText.Text = Engine.Core.Text.Format(CapFormat, Runtime.Application.TargetFrameRate);
    }
}
