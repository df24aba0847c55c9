/*
 * Runs a CharacterController in a small physics world and checks falling, walking, sliding along a
 * wall, being moved by hand and passing a trigger. Person builds an object with the controller and
 * a Walker, whose Update feeds a speed to SimpleMove while the world steps. Tests set Walker.Speed
 * between calls to Steps, and one step is 0.02 s. Node.Position is at the feet, so standing on the
 * ground means a height near zero.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Calls SimpleMove once per frame with a fixed walking speed.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Speed;
        public bool Grounded;

        /// <summary>
        /// Needs a CharacterController on the same object, which Person adds first. The result of
        /// the latest move is kept for the tests to read.
        /// </summary>
        protected override void Update() => Grounded = GetComponent<CharacterController>()!.SimpleMove(Speed);
    }

    private static (CharacterController Cc, Walker Walk) Person(PhysicsTestWorld w, Vector3 position)
    {
        var o = w.Runtime.CreateObject("Person");
        o.Node.Position = position;
        var cc = o.AddComponent<CharacterController>();
        var walk = o.AddComponent<Walker>();
        return (cc, walk);
    }

    [Fact]
    public void FallsUnderGravityAndStandsOnTheGround()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var (cc, walk) = Person(w, new Vector3(0, 2, 0));
        // Ten steps are 0.2 s, a fall of about 0.196 m, so the person is still well above the
        // ground.
        w.Steps(10);
        // Free fall from rest: 0.5 g t^2 after 0.2 s.
        Assert.InRange(2f - cc.Node.Position.Y, 0.5f * 9.81f * 0.2f * 0.2f * 0.99f, 0.5f * 9.81f * 0.2f * 0.2f * 1.01f);
        Assert.False(walk.Grounded);
        // Falling 2 m takes about 0.64 s, or 32 steps. The 70 in total leave time to settle.
        w.Steps(60);
        Assert.True(walk.Grounded);
        Assert.InRange(cc.Node.Position.Y, 0.005f, 0.03f);
        // The speed gathered in the fall, about 6.3 m/s, must be gone after landing.
        Assert.True(MathF.Abs(cc.Velocity.Y) < 0.5f);
    }

    [Fact]
    public void WalksOnLevelGroundAtItsSpeedAndSlidesAlongAWall()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        w.StaticBox("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var (cc, walk) = Person(w, new Vector3(0, 0.02f, 0));
        walk.Speed = new Vector3(0, 0, 2);
        w.Steps(25); // 0.5 s
        // 2 m/s for 0.5 s is 1 m.
        Assert.InRange(cc.Node.Position.Z, 0.95f, 1.02f);
        Assert.True(walk.Grounded);

        walk.Speed = new Vector3(2, 0, 2); // into the wall at 45 degrees
        w.Steps(100);
        var p = cc.Node.Position;
        // The wall is centred at z = 3 and 1 m thick, so its near face is at 2.5. The person's
        // centre has to stop 0.4 to 0.45 m before it.
        Assert.InRange(p.Z, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f);
        // Two seconds at 2 m/s along the wall are at most 4 m, so little speed may be lost to
        // sliding.
        Assert.True(p.X > 3.5f, $"slid to x = {p.X}");
        Assert.InRange(p.Y, 0f, 0.05f);
    }

    [Fact]
    public void TransformWritesPlaceItAndRaysFromInsidePassOut()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var (cc, walk) = Person(w, new Vector3(0, 0.02f, 0));
        var car = w.DynamicBox("Car", new Vector3(20, 1, 1.5f + 1f), new Vector3(2, 1.5f, 2f), 1500f);
        w.Steps(5);
        // Written straight to the node after some steps. The controller has to carry on from there
        // and not return to its old place.
        cc.Node.Position = new Vector3(20, 0.02f, 0);
        w.Steps(5);
        Assert.InRange(cc.Node.Position.X, 19.99f, 20.01f);

        // Starts inside the person's own capsule. The car's near face is at z = 1.5, within the
        // ray's 2 m, and must be the first thing hit.
        Assert.True(w.Physics.Raycast(cc.Node.Position + new Vector3(0, 1f, 0), Vector3.UnitZ, out var hit, 2f));
        Assert.Same(car, hit.Body);
        // Others do see the capsule.
        Assert.True(w.Physics.Raycast(new Vector3(20, 1, -5), Vector3.UnitZ, out var seen, 10f));
        Assert.Same(cc, seen.Collider);
    }

    [Fact]
    public void WalkingIntoAStaticTriggerReportsEnterAndExit()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var hint = w.StaticBox("Hint", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
        var rec = hint.Object.AddComponent<ReportRecorder>();
        var (_, walk) = Person(w, new Vector3(0, 0.02f, 0));
        walk.Speed = new Vector3(0, 0, 2);
        // Four seconds at 2 m/s are about 8 m, well past the trigger's far side at z = 3.5. The
        // trigger does not stop the person, and one crossing gives exactly one enter and one exit.
        w.Steps(200);
        Assert.Equal(new[] { "enter Person", "exit Person" }, rec.TriggerLog);
    }
}
