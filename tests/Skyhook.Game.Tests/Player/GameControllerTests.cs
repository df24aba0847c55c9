/*
 * Tests the scene controller in a small but complete scene: which car the player gets, switching
 * cars, the time scale and restarting. The nested Scene registers the player and car templates,
 * the settings and a scene builder, then loads the scene and runs one frame, so a test starts with
 * the controller already set up. Keys pass through the scripted backend to the player's input
 * component and from there to the controller. Runtime, player and controller are reached through
 * static state, so the tests share one collection.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Player;

[Collection(SharedStateCollection.Name)]
public class GameControllerTests
{
    /// <summary>A registered scene with a floor, a scene controller and <paramref name="cars"/> default cars; loaded and run one frame.</summary>
    private sealed class Scene
    {
        public const string Name = "Free drive test";
        public Runtime Runtime { get; } = GameStatics.FreshRuntime();
        public ScriptedInputBackend Keys { get; } = new();
        /// <summary>
        /// Counts runs of the scene builder, which tells a real reload from a controller that only
        /// resets itself.
        /// </summary>
        public int Builds;

        public Scene(int cars, Vector3[]? respawns = null, Action<Runtime>? extra = null)
        {
            // The player instance is static and would outlive the previous test, so it is cleared
            // before anything is built.
            PlayerController.ForgetInstance();
            Runtime.Input.Backend = Keys;
            var player = Runtime.CreateTemplate("Player rig", root =>
            {
                var controller = root.AddComponent<PlayerController>();
                var input = Runtime.CreateObject("Input", root.Node).AddComponent<CarControllerInput>();
                controller.InitializeObjects.Add(input);
            });
            var template = Runtime.CreateTemplate("Spare car", root =>
            {
                root.AddComponent<RigidBody>().Mass = 1000f;
                root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
                root.AddComponent<CarController>();
            });
            // The settings have to be registered before the scene is loaded, because the
            // controller takes its player prefab and spare car from them. One player template
            // serves both platforms.
            Runtime.Resources.Register(Settings.ResourceName, () => new Settings
            {
                GameSettings = new GameSettings { AvailableVehicles = [template] },
                ResourcesSettings = new ResourcesSettings { PlayerControllerPrefab = player, PlayerControllerPrefab_ForMobile = player },
            });
            Runtime.Scenes.Register(Name, rt =>
            {
                Builds++;
                DefaultCar.BuildGround(rt);
                for (int i = 0; i < cars; i++)
                    DefaultCar.Build(rt, new Vector3(i * 6f, DefaultCar.SpawnHeight, 0f), Quaternion.Identity).Object.Name = "Car " + i;
                foreach (var p in respawns ?? [])
                    rt.CreateObject("Start", p, Euler.ToQuaternion(0f, 90f, 0f)).Tag = GameController.RespawnTag;
                // Added after the cars and start points, so they already exist when the controller
                // starts.
                rt.CreateObject("Scene controller").AddComponent<GameController>();
                extra?.Invoke(rt);
            });
            Runtime.LoadScene(Name);
            Frames(1);
        }

        /// <summary>
        /// Looked up on each use, so after a restart it gives the new controller and not the one
        /// from the first load.
        /// </summary>
        public GameController Controller => GameController.Instance!;

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Input is sampled before the frame runs, so that components see the keys set for
                // this frame.
                Runtime.Input.BeginFrame(0.02f);
                Runtime.RunFrame(0.02f);
            }
        }

        /// <summary>
        /// One frame down and one frame up, so that calling this again with the same key counts as
        /// a new press.
        /// </summary>
        public void Press(KeyCode key)
        {
            Keys.Press(key);
            Frames(1);
            Keys.Release(key);
            Frames(1);
        }
    }

    [Fact]
    public void ThePlayerDrivesTheFirstCarAndTheNextCarKeyGoesRoundAndBack()
    {
        var scene = new Scene(cars: 3);
        var c = scene.Controller;
        Assert.Equal(["Car 0", "Car 1", "Car 2"], c.AllCars.Select(x => x.Object.Name));
        Assert.Equal(3, c.AllVehicles.Count);
        Assert.Equal("Car 0", c.PlayerCar1!.Object.Name);
        Assert.Equal("PlayerController_Car 0", c.Player1!.Object.Name);
        Assert.True(c.PlayerCar1.IsPlayerVehicle);
        Assert.Contains(scene.Runtime.Log.Messages, m => m.Text == "Player for Car 0 is initialized");

        var seen = new List<string>();
        // Three switches among three cars go through 1 and 2 and back to 0. After each one exactly
        // one car is marked as the player's and it is steered by the current player's input.
        for (int i = 0; i < 3; i++)
        {
            scene.Press(KeyCode.N);
            seen.Add(c.PlayerCar1!.Object.Name);
            Assert.Equal("PlayerController_" + c.PlayerCar1.Object.Name, c.Player1!.Object.Name);
            Assert.Single(c.AllCars, car => car.IsPlayerVehicle);
            Assert.Same(c.Player1.GetComponentInChildren<CarControllerInput>(), c.PlayerCar1.CarControl);
        }
        Assert.Equal(["Car 1", "Car 2", "Car 0"], seen);
        // Switching must not leave old players behind: after three switches one is left.
        Assert.Single(scene.Runtime.FindObjectsOfType<PlayerController>());
        Assert.Empty(scene.Runtime.Log.Errors);
    }

    [Fact]
    public void ACarDestroyedSinceTheStartIsPassedOver()
    {
        var scene = new Scene(cars: 3);
        scene.Runtime.Destroy(scene.Controller.AllCars[1].Object);
        // The frame lets the destruction take effect before the next car is looked for.
        scene.Frames(1);
        scene.Controller.SetNextCar();
        Assert.Equal("Car 2", scene.Controller.PlayerCar1!.Object.Name);
        Assert.True(scene.Controller.Player1.Exists());
    }

    [Fact]
    public void AnEmptySceneGetsTheFirstAvailableCarAtItsFirstStartPoint()
    {
        var scene = new Scene(cars: 0, respawns: [new Vector3(30f, 1f, 40f), new Vector3(-30f, 1f, 0f)]);
        var c = scene.Controller;
        var car = Assert.Single(c.AllCars);
        Assert.Same(car, c.PlayerCar1);
        Assert.Contains(car, c.AllVehicles);
        Assert.Equal(2, c.StartPositions!.Length);
        // The car has already lived through a frame of physics, so its position is compared with
        // half a metre of tolerance.
        Assert.True(Vector3.Distance(new Vector3(30f, 1f, 40f), car.Node.Position) < 0.5f, $"{car.Node.Position}");
        Assert.True(car.IsPlayerVehicle);
        Assert.Equal("PlayerController_" + car.Object.Name, c.Player1!.Object.Name);
    }

    [Fact]
    public void TheTimeScaleKeysStayWithinALimitAndTheTextShowsWhileItIsNotOne()
    {
        Label? text = null;
        var scene = new Scene(cars: 1, extra: rt =>
        {
            text = rt.CreateObject("Time scale").AddComponent<Label>();
        });
        scene.Controller.TimeScaleText = text;
        // A change of zero keeps the scale at 1 but refreshes the text, which hides it.
        scene.Controller.ChangeTimeScale(0f);
        Assert.False(text!.Object.ActiveSelf);

        // A press adds 0.1, so twelve would lead from 1 to 2.2, but the scale stops at 2. Ten
        // presses down then give exactly 1, and the text disappears again.
        for (int i = 0; i < 12; i++)
            scene.Press(KeyCode.Equals);
        Assert.Equal(2f, scene.Runtime.Time.TimeScale);
        Assert.True(text.Object.ActiveSelf);
        Assert.Equal("Time scale: 2", text.Text);

        for (int i = 0; i < 10; i++)
            scene.Press(KeyCode.Minus);
        Assert.Equal(1f, scene.Runtime.Time.TimeScale);
        Assert.False(text.Object.ActiveSelf);

        // Starting close to the lower limit: the first press reaches 0.1 and the second changes
        // nothing.
        scene.Runtime.Time.TimeScale = 0.2f;
        scene.Press(KeyCode.Minus);
        Assert.Equal(0.1f, scene.Runtime.Time.TimeScale);
        scene.Press(KeyCode.Minus);
        Assert.Equal(0.1f, scene.Runtime.Time.TimeScale);
        Assert.Equal("Time scale: 0.1", text.Text);
    }

    [Fact]
    public void TheRestartKeyLoadsTheSceneAgain()
    {
        var scene = new Scene(cars: 2);
        var before = scene.Controller;
        // Moving on to Car 1 first makes the later check for Car 0 meaningful, as it shows that
        // the restart also reset the player's choice.
        scene.Controller.SetNextCar();
        scene.Press(KeyCode.F3);
        Assert.Equal(2, scene.Builds);
        Assert.NotSame(before, scene.Controller);
        Assert.Equal("Car 0", scene.Controller.PlayerCar1!.Object.Name);
        Assert.True(scene.Controller.PlayerCar1.IsPlayerVehicle);
    }

    [Fact]
    public void WithoutASceneControllerTheSceneKeysDoNothing()
    {
        var rig = new PlayerRig();
        rig.Player.Initialize(rig.Car());
        foreach (var key in new[] { KeyCode.F3, KeyCode.N, KeyCode.Equals, KeyCode.Minus })
        {
            rig.Keys.Press(key);
            rig.Frames(1);
            rig.Keys.Release(key);
        }
        Assert.Null(rig.Input.GameController);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.DoesNotContain(rig.Runtime.Log.Errors, e => e.Text.Contains(" failed"));
    }
}
