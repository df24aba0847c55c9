/*
 * Moves a car along z in steps of 0.02 s and checks when level triggers fire, for which car and
 * how often. A test takes a fresh runtime, puts a trigger component on a box with Zone, makes the
 * body with Car and moves it with Drive. Drive calls back after each step, so a test can sample
 * the state as it changes. The expected times and positions follow from the box sizes, the car's
 * length of 4.3 m and its speed of 10 m/s.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.GameFlow;

/// <summary>The level triggers on real physics: a kinematic "car" of two colliders driven through static trigger boxes.</summary>
[Collection(SharedStateCollection.Name)]
public class LevelTriggerTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The root carries the tag and the body while the colliders sit on children, so a trigger has
    /// to get from the collider it touches to the body's object to read the tag. With player false
    /// the root keeps its default tag.
    /// </summary>
    private static RigidBody Car(Runtime rt, string name, Vector3 at, bool player = true)
    {
        var root = rt.CreateObject(name, at, Quaternion.Identity);
        if (player)
            root.Tag = LevelTrigger.PlayerTag;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 1200f;
        // Like the real car: its colliders sit on child objects of the body.
        rt.CreateObject("Lower", root.Node).AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4.3f);
        var cabin = rt.CreateObject("Cabin", root.Node);
        cabin.Node.LocalPosition = new Vector3(0f, 0.6f, -0.3f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 0.5f, 1.9f);
        return body;
    }

    /// <summary>
    /// The collider already has its size and is a trigger when T is added.
    /// </summary>
    private static T Zone<T>(Runtime rt, string name, Vector3 centre, Vector3 size) where T : Component, new()
    {
        var o = rt.CreateObject(name, centre, Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The move is requested before the frame that carries it out, and eachStep sees the state
    /// after that frame. At 10 m/s the car advances 0.2 m a step, so 1.2 s makes 60 steps and 12 m.
    /// </summary>
    private static void Drive(Runtime rt, RigidBody car, float speed, float seconds, Action? eachStep = null)
    {
        // Rounding comes before the cast because the cast truncates: a quotient just under 60
        // would otherwise lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            car.MovePosition(car.Position + new Vector3(0f, 0f, speed * Dt));
            rt.RunFrame(Dt);
            eachStep?.Invoke();
        }
    }

    private static GameManager Manager(Runtime rt)
    {
        var game = rt.CreateObject("Game").AddComponent<GameManager>();
        game._failUI = rt.CreateObject("Fail screen");
        game._failUI.SetActive(false);
        return game;
    }

    [Fact]
    public void TheFailTriggerShowsTheFailScreenAtOnceAndFiresOnceForACarOfSeveralColliders()
    {
        var rt = GameStatics.FreshRuntime();
        var game = Manager(rt);
        var fail = Zone<PlayerCheck>(rt, "Fail", new Vector3(0f, 0f, 10f), new Vector3(20f, 4f, 4f));
        fail._triggerName = PlayerCheck.FailName;
        var ended = new List<RunOutcome>();
        game.RunEnded += (o, _) => ended.Add(o);
        var car = Car(rt, "Car", Vector3.Zero);

        int stepsToScreen = 0;
        // Counts the steps that end with the screen still hidden. The nose reaches the box at z =
        // 10 - 4.15 = 5.85, which the car passes in its 30th step, so about 29 are counted.
        Drive(rt, car, 10f, 1.2f, () => { if (!game._failUI!.ActiveSelf) stepsToScreen++; });

        Assert.True(game._failUI!.ActiveSelf);
        Assert.Equal(new[] { RunOutcome.Failed }, ended);
        Assert.Equal(SceneObject.DefaultTag, car.Object.Tag);
        Assert.False(fail.GetComponent<BoxCollider>()!.IsTrigger);
        // Enters at |z - 10| < 2 + 2.15: the screen is up the step the car's nose is in.
        Assert.InRange(stepsToScreen, 28, 31);
    }

    [Fact]
    public void TriggersAskEachCarForItsOwnTagAndIgnoreAnUntaggedOne()
    {
        var rt = GameStatics.FreshRuntime();
        var effect = rt.CreateObject("Sparks");
        effect.SetActive(false);
        var zone = Zone<ParticleEnable>(rt, "Effect", new Vector3(0f, 0f, 10f), new Vector3(20f, 4f, 4f));
        zone.Particles = effect;
        var untagged = Car(rt, "Won already", Vector3.Zero, player: false);

        // In 2.5 s the car covers 25 m and leaves the box, which ends at z = 12, well behind it.
        // The effect staying off is therefore due to the missing tag and not to a miss.
        Drive(rt, untagged, 10f, 2.5f);
        Assert.False(effect.ActiveSelf);

        // Starts 5 m to the side, clear of the first car's line but still within the box, which
        // reaches 10 m each way.
        var second = Car(rt, "Second car", new Vector3(5f, 0f, 0f));
        Drive(rt, second, 10f, 1.5f);
        Assert.True(effect.ActiveSelf);
    }

    [Fact]
    public void ARampAreaShowsItsCameraAtOnceItsObjectASecondInAndHidesBothAfterTheCarLeaves()
    {
        var rt = GameStatics.FreshRuntime();
        var cam = rt.CreateObject("Ramp camera").AddComponent<VirtualCamera>();
        cam.Object.SetActive(false);
        var shown = rt.CreateObject("Sign");
        // Added while the sign is still active, so the switch-off on the next line can be logged
        // too. The search for the hiding time skips it by asking for a time after 1 s.
        var toggles = shown.AddComponent<ToggleLog>();
        shown.SetActive(false);
        // 3 s inside at 10 m/s: 30 m of overlap less the car's length.
        var ramp = Zone<RampHandler>(rt, "Ramp area", new Vector3(0f, 0f, 30f), new Vector3(10f, 4f, 30f - 4.3f));
        ramp.virtualCam = cam;
        ramp.objectToEnable = shown;
        var car = Car(rt, "Car", Vector3.Zero);

        var log = new List<(double T, float Z, bool Cam, bool Shown)>();
        // The box spans z = 17.15 to 42.85 and the car reaches 2.15 m each way, so they overlap
        // from z = 15 to 45. The drive covers 60 m, which leaves time for the calls that are still
        // pending when the car leaves.
        Drive(rt, car, 10f, 6f, () => log.Add((rt.Time.FrameTime, car.Position.Z, cam.Object.ActiveSelf, shown.ActiveSelf)));

        double camOn = log.First(e => e.Cam).T;
        double shownOn = log.First(e => e.Shown).T;
        Assert.InRange(shownOn - camOn, 0.98, 1.06);
        // Hidden as the car's tail clears the area's far end (z = 30 + 12.85 + 2.15), and shown again
        // by the calls scheduled during the last second inside.
        var hiddenAt = Assert.Single(toggles.Changes, c => !c.On && c.T > 1.0).T;
        Assert.InRange(log.First(e => e.T >= hiddenAt).Z, 44.5f, 45.6f);
        Assert.Contains(toggles.Changes, c => c.On && c.T >= hiddenAt);
        Assert.True(shown.ActiveSelf);
        // The camera goes off about 0.1 s after the sign, so only samples later than the hiding
        // time are searched.
        Assert.InRange(log.First(e => e.T > hiddenAt && !e.Cam).T - hiddenAt, 0.08, 0.14);
        Assert.False(log[^1].Cam);
    }

    /// <summary>
    /// Logs each switch as it happens. Samples taken once a step would miss an off and on within
    /// the same step.
    /// </summary>
    private sealed class ToggleLog : Component
    {
        public readonly List<(double T, bool On)> Changes = new();

        protected override void OnEnable() => Changes.Add((Time.GameTime, true));

        protected override void OnDisable() => Changes.Add((Time.GameTime, false));
    }

    [Fact]
    public void AnOtherNameLeavesATriggerInert()
    {
        var rt = GameStatics.FreshRuntime();
        var game = Manager(rt);
        var zone = Zone<PlayerCheck>(rt, "Checkpoint", new Vector3(0f, 0f, 10f), new Vector3(20f, 4f, 4f));
        zone._triggerName = "Checkpoint";
        var car = Car(rt, "Car", Vector3.Zero);
        // The car covers 20 m and passes the whole box, so an unfired trigger is down to its name.
        Drive(rt, car, 10f, 2f);
        Assert.Equal(LevelTrigger.PlayerTag, car.Object.Tag);
        Assert.False(game._failUI!.ActiveSelf);
        Assert.False(zone.Fired);
    }
}
