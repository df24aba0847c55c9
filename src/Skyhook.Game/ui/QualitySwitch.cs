using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.UI;

/// <summary>A button that steps through the graphics quality levels and remembers the choice ("Quality").</summary>
public class QualitySwitch : Component
{
    public const string QualityKey = "Quality";
    public const string QualityFormat = "Quality: {0}";

    public Label? CurrentFpsText;   // shows the quality level's name

    /// <summary>The stored level; the engine's current level when none is stored.</summary>
    public int QualityIndex
    {
        get => Runtime.Store.GetInt(QualityKey, Runtime.Application.QualityLevel);
        set => Runtime.Store.SetInt(QualityKey, value);
    }

    protected override void Start()
    {
        // A level chosen on the command line holds for that run; otherwise the stored one applies.
        if (!Runtime.Application.QualityFixedByLaunch)
            Runtime.Application.SetQualityLevel(QualityIndex);
        ShowLevel();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        // The level can also change without a click (the first run's measuring steps it down).
        Runtime.Application.QualityChanged += OnQualityChanged;
    }

    protected override void OnDestroy() => Runtime.Application.QualityChanged -= OnQualityChanged;

    private void OnQualityChanged(int level) => ShowLevel();

    public void OnClick()
    {
        var app = Runtime.Application;
        QualityIndex = (QualityIndex + 1).Repeat(0, app.QualityLevelCount - 1);
        app.SetQualityLevel(QualityIndex);
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (CurrentFpsText is not null)
            CurrentFpsText.Text = Engine.Core.Text.Format(QualityFormat, Runtime.Application.QualityName);
    }
}
