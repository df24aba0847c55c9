using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Ground;
using Skyhook.Game.Player;

namespace Skyhook.Content.Tests.GameLoop;

/// <summary>
/// The game headless with all its content, an in-memory store and scripted keys, one fixed step a
/// frame. Class-wide state (settings, registries, the audio and game managers) is forgotten on
/// both ends, so sessions do not see each other.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const float Dt = 0.02f;

    public Runtime Runtime { get; }
    public ScriptedInputBackend Keys { get; } = new();

    public GameSession(Action<Engine.Storage.KeyValueStore>? stored = null)
    {
        Forget();
        Runtime = new Runtime();
        ContentCatalog.Install(Runtime);
        Runtime.Input.Backend = Keys;
        Runtime.AddSystem(new RenderSystem(Runtime, new HeadlessRenderBackend()));
        stored?.Invoke(Runtime.Store);
    }

    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("No gameplay scene is running.");

    public GameSession Load(string scene)
    {
        Runtime.LoadScene(scene);
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Input.BeginFrame(Dt);
            Runtime.RunFrame(Dt);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Frame(float dt)
    {
        Runtime.Input.BeginFrame(dt);
        Runtime.RunFrame(dt);
    }

    /// <summary>Plays a replay's recorded frames at their lengths, then fixed steps, until <paramref name="done"/> or <paramref name="limit"/> seconds.</summary>
    public bool Replay(RunReplay replay, Func<bool> done, float limit)
    {
        for (float t = 0f; t < limit; )
        {
            if (done())
                return true;
            float dt = replay.NextFrameSeconds() ?? Dt;
            Frame(dt);
            t += dt;
        }
        return done();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="limit"/> seconds pass first.</summary>
    public bool Until(Func<bool> done, float limit)
    {
        for (int i = 0; i < limit / Dt; i++)
        {
            if (done())
                return true;
            Frames(1);
        }
        return done();
    }

    public void Dispose()
    {
        foreach (var scene in Runtime.RunningScenes().ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                Runtime.Destroy(root);
        Runtime.FlushDestroys();
        Forget();
    }

    private static void Forget()
    {
        B.ForgetCachedSettings();
        Singleton<GroundDetection>.ForgetInstance();
        PlayerController.ForgetInstance();
        AudioManager.ForgetInstance();
        GameManager.ForgetInstance();
    }
}
