using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.Cameras;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>
/// The test track loaded headless, driven with scripted keys one fixed step per frame. Disposing
/// it removes the scene and the cached settings, so the next session starts from nothing.
/// </summary>
internal sealed class TestTrackSession : IDisposable
{
    public const float Dt = 0.02f;

    public Runtime Runtime { get; } = new();
    public ScriptedInputBackend Keys { get; } = new();
    public CarController Car { get; }
    public PlayerController Player { get; }
    public CameraController Camera { get; }

    /// <param name="storedCameraView">The player's stored camera view, when the test sets one.</param>
    public TestTrackSession(int? storedCameraView = null)
    {
        ContentCatalog.Install(Runtime);
        if (storedCameraView is { } view)
            Runtime.Store.SetInt("CameraIndex0", view);
        Runtime.Input.Backend = Keys;
        Runtime.LoadScene(Skyhook.Content.Scenes.TestTrackScene.Name);
        Frames(1); // the player binds to the car before its first frame
        Player = PlayerController.Instance ?? throw new InvalidOperationException("The test track made no player.");
        Car = Player.Car ?? throw new InvalidOperationException("The player is not in a car.");
        Camera = Player.GetComponentInChildren<CameraController>()!;
    }

    public void Frames(int count) => Frames(count, Dt);

    /// <summary>Frames of <paramref name="dt"/> seconds each, as a window drawing 1/dt frames a second runs them.</summary>
    public void Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Input.BeginFrame(dt);
            Runtime.RunFrame(dt);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="limit"/> seconds pass; false on the limit.</summary>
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

    public void Hold(KeyCode key) => Keys.Press(key);

    public void Let(KeyCode key) => Keys.Release(key);

    /// <summary>Puts the car at a standstill on the ground at <paramref name="position"/>, facing <paramref name="headingDeg"/> (0 = +z).</summary>
    public void Place(Vector3 position, float headingDeg = 0f)
    {
        Car.Node.SetPositionAndRotation(position, Euler.ToQuaternion(0f, headingDeg, 0f));
        Car.RB.Velocity = Vector3.Zero;
        Car.RB.AngularVelocity = Vector3.Zero;
        Frames(25);
    }

    public float SpeedKmh => Car.CurrentSpeed * 3.6f;

    public void Dispose()
    {
        foreach (var root in Runtime.ActiveScene.RootObjects.ToArray())
            Runtime.Destroy(root);
        if (B.Settings is { } settings)
            Runtime.Destroy(settings);
        Runtime.FlushDestroys();
        if (GroundDetection.Instance.Exists())
            throw new InvalidOperationException("The ground registry outlived its scene.");
    }
}
