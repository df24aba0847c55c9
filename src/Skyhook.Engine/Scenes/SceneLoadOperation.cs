namespace Skyhook.Engine.Scenes;

/// <summary>A scene loading in the background: the old scene runs on until the switch.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 when asked for, 0.9 once built, 1 when switched to.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal int FramesWaited;
}
