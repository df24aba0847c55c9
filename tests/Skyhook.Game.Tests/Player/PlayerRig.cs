/*
 * Builds the common ground for player tests: a fresh runtime fed by scripted keys, a floor, and a
 * player whose input sits on a child object. The player is left inactive, so a test can still set
 * it up before binding or activating it. Frames then moves input and physics forward together in
 * fixed steps.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Player;

/// <summary>A runtime with scripted input, a player rig (controller with its input) and default cars on a floor.</summary>
internal sealed class PlayerRig
{
    public const float Dt = 0.02f;

    public Runtime Runtime { get; }
    public ScriptedInputBackend Keys { get; } = new();
    public PlayerController Player { get; }
    public CarControllerInput Input { get; }

    public PlayerRig(bool mobile = false)
    {
        Runtime = GameStatics.FreshRuntime();
        // Drops the static instance a previous test may have left, before a new PlayerController
        // is added.
        PlayerController.ForgetInstance();
        Runtime.Application.IsMobilePlatform = mobile;
        Runtime.Input.Backend = Keys;
        Runtime.Input.TouchMode = mobile;
        // The box is 1 m thick and centred at -0.5, which puts its top at height 0.
        var floor = Runtime.CreateObject("Floor", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        floor.AddComponent<Skyhook.Engine.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var root = Runtime.CreateObject("Player");
        // Switched off before the components are added, so the player does not start until
        // InitializeObjects holds its input.
        root.SetActive(false);
        Player = root.AddComponent<PlayerController>();
        Input = Runtime.CreateObject("Input", root.Node).AddComponent<CarControllerInput>();
        Player.InitializeObjects.Add(Input);
    }

    public CarController Car(float x = 0f) =>
        DefaultCar.Build(Runtime, new Vector3(x, DefaultCar.SpawnHeight, 0f), Quaternion.Identity, tune: c => c.StartEngineInAwake = true);

    /// <summary>Runs frames of one physics step each, polling the scripted input first.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // Input is polled before the frame runs, so a key pressed just before this call
            // already counts in that frame.
            Runtime.Input.BeginFrame(Dt);
            Runtime.RunFrame(Dt);
        }
    }
}
