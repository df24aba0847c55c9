using Skyhook.Engine.Core;
using Skyhook.Engine.Scenes;
using Skyhook.Engine.UI;

namespace Skyhook.Game.GameFlow;

/// <summary>
/// Loads the next scene in the background: in the loading scene after a wait (the title shows
/// meanwhile), anywhere else at once. Its progress bar fills over the wait and the load.
/// </summary>
public class LoadingManager : Component
{
    public const string LoadingSceneName = "Loading";

    public string sceneToLoad = "MainMenu";  // the scene loaded next
    public float WaitSeconds = 5f;           // s the loading scene shows before loading
    public Image? ProgressFill;              // filled image showing the progress; optional

    // Share of the bar the wait fills; the load fills the rest.
    private const float WaitShare = 0.8f;

    [NonSerialized] private SceneLoadOperation? _loading;
    [NonSerialized] private double _shownAt;
    [NonSerialized] private bool _waits;

    /// <summary>0..1: how far the wait and the load have come.</summary>
    public float Progress { get; private set; }

    protected override void Start()
    {
        _shownAt = Time.GameTime;
        _waits = Runtime.ActiveScene.Name == LoadingSceneName;
        if (_waits)
            Invoke(LoadScene, WaitSeconds);
        else
            LoadScene();
        ShowProgress();
    }

    public void LoadScene()
    {
        if (_loading is not null)
            return;
        if (!Runtime.Scenes.Contains(sceneToLoad))
        {
            Log.Error($"[{Name}] LoadingManager cannot load \"{sceneToLoad}\": there is no scene of that name.");
            return;
        }
        _loading = Runtime.LoadSceneAsync(sceneToLoad);
    }

    protected override void Update() => ShowProgress();

    private void ShowProgress()
    {
        float waited = !_waits || WaitSeconds <= 0f ? 1f : Math.Clamp((float)(Time.GameTime - _shownAt) / WaitSeconds, 0f, 1f);
        Progress = _loading is null ? waited * WaitShare : WaitShare + (1f - WaitShare) * _loading.Progress;
        if (ProgressFill.Exists())
            ProgressFill.FillAmount = Progress;
    }
}
