using Skyhook.Engine.Scenes;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private Scene? _buildTarget;
    private int _pendingSceneLoad = -1;
    private readonly List<(SceneLoadOperation Op, int Index)> _backgroundLoads = new();

    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Loads a registered scene, replacing the active one. Inside a frame the switch happens at
    /// the end of that frame; outside one (start-up, tests) it happens at once.
    /// </summary>
    public void LoadScene(string name) => LoadScene(RequireIndex(name));

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex} ({Scenes.Count} registered).");
        if (_inFrame)
            _pendingSceneLoad = buildIndex;
        else
            SwitchToScene(buildIndex);
    }

    /// <summary>Reloads the active scene (by its build index).</summary>
    public void ReloadActiveScene()
    {
        if (ActiveScene.BuildIndex < 0)
            throw new InvalidOperationException("The active scene is not a registered scene.");
        LoadScene(ActiveScene.BuildIndex);
    }

    /// <summary>Loads a scene in the background: the active scene keeps running until the switch.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        int index = RequireIndex(name);
        var op = new SceneLoadOperation(name);
        _backgroundLoads.Add((op, index));
        return op;
    }

    private int RequireIndex(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0)
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        return i;
    }

    private void ApplySceneLoads()
    {
        if (_pendingSceneLoad >= 0)
        {
            int index = _pendingSceneLoad;
            _pendingSceneLoad = -1;
            SwitchToScene(index);
            return;
        }
        if (_backgroundLoads.Count == 0)
            return;
        var (op, buildIndex) = _backgroundLoads[0];
        op.FramesWaited++;
        // One frame "loading" at 0.9 so loading screens can show progress, then the switch.
        if (op.FramesWaited == 1)
        {
            op.Progress = 0.9f;
            return;
        }
        _backgroundLoads.RemoveAt(0);
        SwitchToScene(buildIndex);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void SwitchToScene(int buildIndex)
    {
        var next = new Scene(Scenes.NameAt(buildIndex), buildIndex);
        UnloadScene(ActiveScene);
        ActiveScene = next;
        var previousTarget = _buildTarget;
        _buildTarget = next;
        try
        {
            Scenes.BuilderAt(buildIndex)(this);
        }
        finally
        {
            _buildTarget = previousTarget;
        }
        Time.SceneStartTime = Time.GameTime;
        // The new scene's physics steps are counted from its first frame, not from a remainder the
        // old scene left, so a scene runs the same steps for the same frame times however it was reached.
        Time.FixedAccumulator = 0;
        next.IsRunning = true;
        ActivateScene(next);
        SceneLoaded?.Invoke(next);
    }

    private void UnloadScene(Scene scene)
    {
        scene.IsRunning = false;
        foreach (var root in scene.RootObjects.ToArray())
            DestroyObjectNow(root);
        _destroyQueue.RemoveAll(t => !t.IsAlive);
    }

    /// <summary>The scenes whose objects are updated: the active one and the one kept across loads.</summary>
    public IEnumerable<Scene> RunningScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }
}
