/*
 * Checks which enter, stay and exit reports arrive when bodies and trigger colliders overlap. Each
 * test builds a world, puts a ReportRecorder on the objects of interest, runs fixed steps and then
 * reads the counts and logs. A step with an overlap gives either the enter or one stay, and the
 * log holds only enters and exits, each naming the other party. The drive tests run once with a
 * kinematic car and once with a dynamic one, and expect the same reports from both.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class TriggerReportTests
{
    public static TheoryData<bool> Kinematic => new() { false, true };

    private static RigidBody FloatingCar(PhysicsTestWorld w, bool kinematic)
    {
        var car = w.DynamicBox("Car", new Vector3(0, 0, 0), new Vector3(2, 1, 4.5f), 1500f);
        // Without gravity the car stays at y = 0, level with the zones it is driven through.
        car.UseGravity = false;
        car.IsKinematic = kinematic;
        return car;
    }

    // 10 m/s along +z: a kinematic body is moved to its next place, a dynamic one is given the speed.
    private static void DriveAlongZ(PhysicsTestWorld w, RigidBody car, bool kinematic, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The target is worked out from the current position, so each move needs its own step
            // before the next is asked for. At 0.02 s a step both branches cover 0.2 m.
            if (kinematic)
                car.MovePosition(car.Position + new Vector3(0, 0, 10f * 0.02f));
            else
                car.Velocity = new Vector3(0, 0, 10f);
            w.Steps(1);
        }
    }

    [Theory]
    [MemberData(nameof(Kinematic))]
    public void BodyDrivenThroughAStaticTriggerGetsEnterStaysAndExit(bool kinematic)
    {
        var w = new PhysicsTestWorld();
        var zone = w.StaticBox("Zone", new Vector3(0, 0, 10), new Vector3(4, 2, 4), trigger: true);
        var car = FloatingCar(w, kinematic);
        var carRec = car.Object.AddComponent<ReportRecorder>();
        var zoneRec = zone.Object.AddComponent<ReportRecorder>();

        DriveAlongZ(w, car, kinematic, 150);

        // Overlap along z while |z - 10| < 2 + 2.25: 8.5 m at 0.2 m per step.
        foreach (var rec in new[] { carRec, zoneRec })
        {
            Assert.Equal(1, rec.TriggerEnters);
            Assert.Equal(1, rec.TriggerExits);
            // 8.5 / 0.2 gives about 42 overlapping steps, and the first of them counts as the
            // enter. The range leaves room for rounding at both edges.
            Assert.InRange(rec.TriggerStays, 40, 43);
        }
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, carRec.TriggerLog);
        Assert.Equal(new[] { "enter Car", "exit Car" }, zoneRec.TriggerLog);
        Assert.Equal(0, carRec.CollisionEnters);
        // 150 steps of 0.2 m make 30 m, so 29 leaves one metre of slack.
        Assert.True(car.Position.Z > 29f, "the trigger must not slow the car");
    }

    // The trigger has stood still for seconds before anything arrives.
    [Theory]
    [MemberData(nameof(Kinematic))]
    public void TriggerThatWaitedLongStillSeesABodyArrive(bool kinematic)
    {
        var w = new PhysicsTestWorld();
        // The car's nose reaches the zone's near face when its centre is at 58 - 2.25 = 55.75 m,
        // after about 279 steps or 5.6 s. The 400 steps carry it to 80 m, well past the exit at
        // 64.25.
        var zone = w.StaticBox("Zone", new Vector3(0, 0, 60), new Vector3(4, 2, 4), trigger: true);
        var car = FloatingCar(w, kinematic);
        var zoneRec = zone.Object.AddComponent<ReportRecorder>();
        DriveAlongZ(w, car, kinematic, 400);
        Assert.Equal(new[] { "enter Car", "exit Car" }, zoneRec.TriggerLog);
        Assert.InRange(zoneRec.TriggerStays, 40, 43);
    }

    [Fact]
    public void StaticTriggersIgnoreStaticGeometryAndEachOther()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var a = w.StaticBox("Win", new Vector3(0, 0, 0), new Vector3(4, 2, 4), trigger: true);
        var b = w.StaticBox("Hint", new Vector3(1, 0, 1), new Vector3(4, 2, 4), trigger: true);
        // The ramp and both triggers overlap one another and the ground from the start, so silence
        // here comes from their being static, not from a gap between them.
        w.StaticBox("Ramp", new Vector3(-1, 0.5f, 0), new Vector3(2, 1, 2));
        var aRec = a.Object.AddComponent<ReportRecorder>();
        var bRec = b.Object.AddComponent<ReportRecorder>();
        w.Steps(100);
        Assert.Empty(aRec.TriggerLog);
        Assert.Empty(bRec.TriggerLog);
        Assert.Equal(0, aRec.TriggerStays + bRec.TriggerStays);
    }

    [Fact]
    public void SleepingBodyInsideATriggerKeepsGettingStays()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var zone = w.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        // The box starts at its resting height, half its size above the ground, so it can fall
        // asleep while inside the zone.
        var box = w.DynamicBox("Box", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        var rec = zone.Object.AddComponent<ReportRecorder>();

        w.Steps(300);

        // Without this check the stay count could pass with a box that never slept.
        Assert.True(box.IsSleeping);
        Assert.Equal(1, rec.TriggerEnters);
        Assert.Equal(0, rec.TriggerExits);
        // The first of the 300 steps gives the enter and the other 299 one stay each, asleep or
        // not.
        Assert.Equal(299, rec.TriggerStays);
    }

    [Fact]
    public void TriggerOnABodyOverlapsStaticTriggersAndSolidBodies()
    {
        var w = new PhysicsTestWorld();
        var zone = w.StaticBox("AIZone", new Vector3(0, 0, 0), new Vector3(6, 2, 6), trigger: true);
        var car = w.DynamicBox("Car", new Vector3(0, 0, 0), new Vector3(1, 1, 1), 1000f);
        car.UseGravity = false;
        // The detector is a child of the car's node with its own recorder, which keeps its reports
        // apart from those of the car's own box.
        var detector = w.Runtime.CreateObject("Detector", car.Node);
        var box = detector.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 3);
        box.IsTrigger = true;
        // Other starts at x = 1.8 - 0.5 = 1.3: inside the detector, which reaches 1.5, but clear
        // of the car's box, which ends at 0.5. Only the detector can report it.
        var other = w.DynamicBox("Other", new Vector3(1.8f, 0, 0), Vector3.One, 100f);
        other.UseGravity = false;
        var carRec = car.Object.AddComponent<ReportRecorder>();
        var detRec = detector.AddComponent<ReportRecorder>();

        w.Steps(3);

        Assert.Contains("enter AIZone", detRec.TriggerLog);
        Assert.Contains("enter Other", detRec.TriggerLog);
        Assert.Contains("enter AIZone", carRec.TriggerLog); // the car body itself is inside the zone too
        // Mass and velocity are compared exactly: with gravity off, any share of the detector in
        // mass or contacts would show.
        Assert.Equal(1000f, car.Mass);
        Assert.Equal(Vector3.Zero, car.Velocity); // the detector box adds no contact and no push
    }

    [Fact]
    public void DisablingAColliderInsideATriggerSendsExit()
    {
        var w = new PhysicsTestWorld();
        var zone = w.StaticBox("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var box = w.DynamicBox("Box", Vector3.Zero, Vector3.One, 10f);
        box.UseGravity = false;
        var rec = zone.Object.AddComponent<ReportRecorder>();
        w.Steps(3);

        // The box does not move, so the exit can only come from its collider being switched off.
        // The steps before it are needed to get the enter first.
        box.Object.GetComponent<BoxCollider>()!.Enabled = false;
        w.Steps(3);

        Assert.Equal(new[] { "enter Box", "exit Box" }, rec.TriggerLog);
    }

    [Fact]
    public void TriggerTurnedSolidAroundABodyLetsItOutGently()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var zone = w.StaticBox("Fail", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var car = w.DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), 1500f);
        w.Steps(10);

        // The car now sits deep inside a solid box, the case where resolving the whole overlap at
        // once would throw it out.
        zone.IsTrigger = false;
        float maxSpeed = 0f;
        for (int i = 0; i < 100; i++)
        {
            w.Steps(1);
            // The peak is taken after each step, because a short kick could have died down by the
            // end of the loop.
            maxSpeed = MathF.Max(maxSpeed, car.Velocity.Length());
        }

        Assert.True(maxSpeed < 1f, $"speed after the switch {maxSpeed}");
        // The car's resting height is 0.5, so this range also rules out its being lifted out or
        // pressed into the ground.
        Assert.InRange(car.Position.Y, 0.4f, 0.6f);

        // Something that arrives later meets a solid box.
        var probe = w.DynamicBox("Probe", new Vector3(10, 1, 0), Vector3.One, 10f);
        probe.UseGravity = false;
        probe.Velocity = new Vector3(-5, 0, 0);
        w.Steps(60);
        Assert.True(probe.Position.X > 3.4f, $"probe at {probe.Position.X}");
    }
}
