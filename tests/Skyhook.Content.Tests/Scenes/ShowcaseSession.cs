/*
 * Wraps a runtime for scene tests: the constructor installs the content, plugs in the scripted
 * keys, loads the scene and runs one frame. The test then steps time with Frames, Seconds or Press
 * and reads the outcome through Controller, Find and Errors. Controller goes through a class-wide
 * instance, so two sessions must not be open at once.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>
/// A showcase scene loaded headless, one fixed step per frame with scripted keys. Disposing it
/// removes the scene and the cached settings, so the next session starts from nothing.
/// </summary>
internal sealed class ShowcaseSession : IDisposable
{
    public const float Dt = 0.02f;

    public Runtime Runtime { get; } = new();
    public ScriptedInputBackend Keys { get; } = new();

    public ShowcaseSession(string scene)
    {
        ContentCatalog.Install(Runtime);
        Runtime.Input.Backend = Keys;
        Runtime.LoadScene(scene);
        Frames(1);
    }

    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("The scene has no scene controller.");

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Input.BeginFrame(Dt);
            Runtime.RunFrame(Dt);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so pressing the same key again
    /// counts as a new press.
    /// </summary>
    public void Press(KeyCode key)
    {
        Keys.Press(key);
        Frames(1);
        Keys.Release(key);
        Frames(1);
    }

    public T Find<T>() where T : class => Runtime.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public IEnumerable<string> Errors => Runtime.Log.Errors.Select(e => e.Text);

    public void Dispose()
    {
        // Loops over a copy, so destroying a root cannot disturb the list being walked.
        foreach (var root in Runtime.ActiveScene.RootObjects.ToArray())
            Runtime.Destroy(root);
        if (B.Settings is { } settings)
            Runtime.Destroy(settings);
        Runtime.FlushDestroys();
    }
}
