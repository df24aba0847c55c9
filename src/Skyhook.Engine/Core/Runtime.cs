using System.Numerics;
using Skyhook.Engine.Scenes;

namespace Skyhook.Engine.Core;

/// <summary>
/// One running game: its clocks, log, random source, scenes, objects and the frame loop.
/// All game code runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    private readonly ComponentSet _fixedUpdaters = new();
    private readonly ComponentSet _updaters = new();
    private readonly ComponentSet _lateUpdaters = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startScratch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<IRuntimeSystem> _systems = new();
    private bool _inFrame;

    public Runtime(int randomSeed = 12345)
    {
        Log = new Log(() => Time.FrameNumber);
        Random = new RandomSource(randomSeed);
        Sequences = new SequenceScheduler(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneRegistry();
        Resources = new ResourceStore();
        AssetStore = new Scene("(templates)", -1, isAssetStore: true);
        PersistentScene = new Scene("(kept across loads)", -1, isPersistent: true) { IsRunning = true };
        ActiveScene = new Scene("", -1) { IsRunning = true };
        _current = this;
    }

    /// <summary>The runtime most recently created or made current on this thread.</summary>
    public static Runtime? Current => _current;

    public void MakeCurrent() => _current = this;

    public Time Time { get; } = new();

    public Log Log { get; }

    public RandomSource Random { get; }

    public SceneRegistry Scenes { get; }

    public ResourceStore Resources { get; }

    /// <summary>Where templates live: never active, never updated.</summary>
    public Scene AssetStore { get; }

    public Scene PersistentScene { get; }

    public Scene ActiveScene { get; private set; }

    internal SequenceScheduler Sequences { get; }

    internal bool InFrame => _inFrame;

    internal DelayedCalls Delayed { get; }

    public IReadOnlyList<IRuntimeSystem> Systems => _systems;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : IRuntimeSystem
    {
        _systems.Add(system);
        // Stable by order: systems of equal order keep the order they were added in.
        var sorted = _systems.OrderBy(s => s.Order).ToList();
        _systems.Clear();
        _systems.AddRange(sorted);
        return system;
    }

    public T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    // ---- objects ----

    /// <summary>
    /// Creates an empty object under <paramref name="parent"/>, or as a root of the scene being
    /// built (else the active scene). It is active at once when its parent and scene are.
    /// </summary>
    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var scene = parent?.Object.Scene ?? _buildTarget ?? ActiveScene;
        var o = new SceneObject(this, name, scene);
        if (parent is null)
            scene.AddRoot(o);
        else
            o.Node.SetParent(parent, keepWorldPose: false);
        RefreshActivation(o);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Node.SetLocalPose(position, rotation);
        return o;
    }

    /// <summary>
    /// Builds a template: an object tree in the asset store that never runs and is copied by
    /// <see cref="Instantiate{T}(T, SceneNode?)"/>.
    /// </summary>
    public SceneObject CreateTemplate(string name, Action<SceneObject> build)
    {
        var root = new SceneObject(this, name, AssetStore);
        AssetStore.AddRoot(root);
        build(root);
        return root;
    }

    /// <summary>Destroys an object (with its subtree) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null || !target.IsAlive || target.IsDestroyPending)
            return;
        switch (target)
        {
            case SceneObject o:
                MarkDestroyPending(o.SelfAndDescendants());
                break;
            case Component c:
                c.IsDestroyPending = true;
                break;
            default:
                target.IsDestroyPending = true;
                break;
        }
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys at once; for the engine's own teardown (scene unload).</summary>
    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject o:
                DestroyObjectNow(o);
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
            default:
                target.MarkDead();
                break;
        }
    }

    /// <summary>Moves a root object (or the root of the given object) into the scene kept across loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject o)
    {
        var root = o.Node.Root.Object;
        if (root.Scene == PersistentScene || root.Scene?.IsAssetStore == true)
            return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    public void FlushDestroys()
    {
        // Destroying can queue more destroys (OnDestroy hooks); keep going until none is left.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
                if (t.IsAlive)
                    DestroyNow(t);
        }
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (!o.IsAlive)
            return;
        var objects = o.SelfAndDescendants().ToArray();
        MarkDestroyPending(objects);
        // Disable the whole subtree first, then destroy it, as a deactivation would.
        foreach (var d in objects)
            foreach (var c in d.Components.ToArray())
                if (c.Live)
                    DisableLive(c);
        foreach (var d in objects)
        {
            foreach (var c in d.Components.ToArray())
            {
                if (c.Awoken)
                    SafeCall(c, static x => x.RunOnDestroy());
                c.MarkDead();
            }
            d.ActiveInHierarchy = false;
        }
        if (o.Node.Parent is not null)
            o.Node.DetachForDestroy();
        else
            o.Scene?.RemoveRoot(o);
        foreach (var d in objects)
            d.MarkDead();
    }

    private static void MarkDestroyPending(IEnumerable<SceneObject> objects)
    {
        foreach (var d in objects)
        {
            d.IsDestroyPending = true;
            foreach (var c in d.Components)
                c.IsDestroyPending = true;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
            return;
        c.IsDestroyPending = true;
        if (c.Live)
            DisableLive(c);
        if (c.Awoken)
            SafeCall(c, static x => x.RunOnDestroy());
        c.MarkDead();
        c.Object.RemoveComponentInternal(c);
    }

    // ---- frame loop ----

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> seconds: fixed steps, updates, due
    /// sequences and calls, animation, late updates, render, end of frame, destroys, scene switch.
    /// With the physics' pose interpolation on, late updates, render and end of frame see moving
    /// bodies between their last two steps; the simulated poses are back when the frame returns.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaTime);
            while (Time.TryBeginFixedStep())
            {
                try
                {
                    RunFixedStep();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            RunPendingStarts();
            _updaters.ForEach(this, static (c, rt) => rt.CallIfRunning(c, static x => x.RunUpdate()));
            Sequences.ResumeFrameWaits();
            Delayed.RunDue();
            float dt = Time.FrameDeltaTime;
            foreach (var s in _systems)
                s.Animate(dt);
            RunPendingStarts();
            // From here to the end of the frame moving bodies are seen between their last two steps.
            _physics?.ShowInterpolatedPoses((float)(Time.FixedAccumulator / Time.FixedDeltaTime));
            _lateUpdaters.ForEach(this, static (c, rt) => rt.CallIfRunning(c, static x => x.RunLateUpdate()));
            foreach (var s in _systems)
                s.Render();
            Sequences.ResumeEndOfFrameWaits();
            FlushDestroys();
            ApplySceneLoads();
            foreach (var s in _systems)
                s.EndOfFrame();
        }
        finally
        {
            _physics?.RestoreSimulatedPoses();
            _inFrame = false;
            Time.EndFrame();
        }
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            RunFrame(Time.FixedDeltaTime);
    }

    private void RunFixedStep()
    {
        RunPendingStarts();
        _fixedUpdaters.ForEach(this, static (c, rt) => rt.CallIfRunning(c, static x => x.RunFixedUpdate()));
        float dt = Time.FixedDeltaTime;
        foreach (var s in _systems)
            s.FixedStep(dt);
        Sequences.ResumeFixedWaits();
    }

    /// <summary>Set by <see cref="RequestQuit"/>; hosts stop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void Shutdown()
    {
        foreach (var s in _systems)
            s.Shutdown();
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startScratch) = (_startScratch, _pendingStart);
            foreach (var c in _startScratch)
            {
                c.StartPending = false;
                if (!c.Live || c.Started || c.IsDestroyPending || !c.Enabled)
                    continue;
                c.Started = true;
                SafeCall(c, static x => x.RunStart());
            }
            _startScratch.Clear();
        }
    }

    private void CallIfRunning(Component c, Action<Component> hook)
    {
        if (!c.Started || c.IsDestroyPending || !c.Live)
            return;
        SafeCall(c, hook);
    }

    /// <summary>Runs one hook; an exception is logged and never crosses into the caller.</summary>
    internal void SafeCall(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"[{SafeName(c)}] {c.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.Name; } catch { return "?"; }
    }

    /// <summary>Tells every live component that the window gained or lost focus.</summary>
    public void NotifyApplicationFocus(bool focused)
    {
        foreach (var c in AllLiveComponents().ToArray())
            SafeCall(c, x => x.RunOnApplicationFocus(focused));
    }

    private IEnumerable<Component> AllLiveComponents()
    {
        foreach (var scene in RunningScenes())
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var o in root.SelfAndDescendants())
                    foreach (var c in o.Components)
                        if (c.Live && !c.IsDestroyPending)
                            yield return c;
    }
}
