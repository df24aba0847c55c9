using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A car-sized body (two boxes, 1350 kg) driven at a thin concrete barrier, a thin wall and the
/// terrain at 50, 100 and 150 m/s, from ten headings, offsets and spins each: it must stop at the
/// surface every time, never cross it, never turn into NaN.
/// </summary>
public class FastImpactTests
{
    public enum Target { Barrier, Wall, Ground }

    private static readonly Vector3 BarrierSize = new(2.6f, 0.9f, 0.6f); // the test track's concrete block, its 0.6 m facing the car
    private static readonly Vector3 WallSize = new(12f, 1.6f, 0.3f);     // a ramp's back wall, thinner than the car's reach per step
    private const int Runs = 10;

    public static TheoryData<Target, float> Matrix()
    {
        var data = new TheoryData<Target, float>();
        foreach (var target in Enum.GetValues<Target>())
            foreach (float speed in new[] { 50f, 100f, 150f })
                data.Add(target, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void AFastCarNeverPassesThroughAndNeverTurnsIntoNaN(Target target, float speed)
    {
        var outcomes = Enumerable.Range(0, Runs).Select(run => Crash(target, speed, run, CollisionDetectionMode.ContinuousWhenFast)).ToArray();
        Assert.DoesNotContain(Outcome.NaN, outcomes);
        Assert.True(!outcomes.Contains(Outcome.PassedThrough), $"{outcomes.Count(o => o == Outcome.PassedThrough)} of {Runs} runs passed through the {target} at {speed} m/s");
    }

    [Fact]
    public void WithoutSweepingTheSameCrashesPassThrough()
    {
        // The fault the sweep cures, shown by the same crashes with discrete collision only.
        int passed = 0;
        foreach (var target in Enum.GetValues<Target>())
            for (int run = 0; run < Runs; run++)
                passed += Crash(target, 150f, run, CollisionDetectionMode.Discrete) == Outcome.PassedThrough ? 1 : 0;
        Assert.True(passed > 0, "discrete collision caught every crash: this test no longer shows why sweeping is on");
    }

    /// <summary>
    /// A car-sized box (1.8 x 1 x 4 m) and a wall: the box is swept only in the steps in which it
    /// moves more than 0.25 m and its path meets something; running past or along a surface it is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, false)]    // resting against the wall
    [InlineData(0f, 0f, 12f, 0.1f, false)]   // 0.24 m per step: slow enough for plain steps
    [InlineData(0f, 0f, 13f, 0.1f, true)]    // 0.26 m per step into a wall 0.1 m ahead
    [InlineData(0f, 0f, 13f, 10f, false)]    // the same, with the wall 10 m ahead: nothing met this step
    [InlineData(13f, 0f, 0f, 0.1f, true)]    // sliding sideways into it
    [InlineData(0f, -13f, 0f, 0.1f, true)]   // falling onto it
    [InlineData(0f, 40f, 0f, -0.1f, false)]  // 0.8 m per step away from it (a gap below 0: the wall is behind)
    public void ACarSizedBodyIsSweptInTheStepsInWhichItMovesFastIntoSomething(float vx, float vy, float vz, float gap, bool swept)
    {
        var w = new PhysicsTestWorld();
        var size = new Vector3(1.8f, 1f, 4f);
        var car = w.DynamicBox("Car", new Vector3(0f, 50f, 0f), size, 1350f);
        car.UseGravity = false;
        var velocity = new Vector3(vx, vy, vz);
        // The wall across the way the box moves (ahead of its front face, or behind it), or below it when it stands still.
        var along = velocity == Vector3.Zero ? -Vector3.UnitY : Vector3.Normalize(velocity);
        float reach = MathF.Abs(Vector3.Dot(along, size * 0.5f));
        var wallSize = new Vector3(40f) - Vector3.Abs(along) * 39.5f; // 0.5 m thick across the motion
        w.StaticBox("Wall", car.Position + along * MathF.Sign(gap) * (reach + MathF.Abs(gap) + 0.25f), wallSize);
        w.Steps(1);
        car.Velocity = velocity;
        w.Steps(1);
        Assert.Equal(swept, car.Body!.EnableCcd);
    }

    [Fact]
    public void ACarRunningFastAlongTheGroundIsNotSwept()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 1f, 4f), 1350f); // 0.3 m above it
        car.UseGravity = false;
        w.Steps(1);
        car.Velocity = new Vector3(0f, 0f, 60f);
        w.Steps(1);
        Assert.False(car.Body!.EnableCcd);
        car.Velocity = new Vector3(0f, -20f, 60f); // diving at it
        w.Steps(1);
        Assert.True(car.Body.EnableCcd);
    }

    [Fact]
    public void ASmallBodyIsSweptSoonerAQuarterOfItsThinnestDimension()
    {
        var w = new PhysicsTestWorld();
        w.StaticBox("Wall", new Vector3(0.4f, 50f, 0f), new Vector3(0.5f, 10f, 10f)); // its face 0.05 m from the pebble
        var pebble = w.DynamicSphere("Pebble", new Vector3(0f, 50f, 0f), 0.1f, 1f); // 0.2 m across: swept beyond 0.05 m per step
        pebble.UseGravity = false;
        w.Steps(1);
        pebble.Velocity = new Vector3(2f, 0f, 0f);
        w.Steps(1);
        Assert.False(pebble.Body!.EnableCcd);
        pebble.Position = new Vector3(0f, 50f, 0f);
        pebble.Velocity = new Vector3(3f, 0f, 0f);
        w.Steps(1);
        Assert.True(pebble.Body.EnableCcd);
    }

    [Fact]
    public void TheModeCanBeFixedPerBody()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var box = w.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 40f);
        box.CollisionDetection = CollisionDetectionMode.Continuous;
        w.Steps(5);
        Assert.True(box.Body!.EnableCcd); // at rest, and swept all the same

        box.CollisionDetection = CollisionDetectionMode.Discrete;
        box.Velocity = new Vector3(100f, 0f, 0f);
        w.Steps(1);
        Assert.False(box.Body.EnableCcd);
    }

    private enum Outcome { Stopped, PassedThrough, NaN }

    private static Outcome Crash(Target target, float speed, int run, CollisionDetectionMode mode)
    {
        var w = new PhysicsTestWorld();
        var rng = new Random(run * 7919 + (int)speed);
        // Half the runs nearly head-on, half from any heading up to broadside; some with a tumble.
        float yaw = (float)(rng.NextDouble() * 2 - 1) * (run < Runs / 2 ? 20f : 90f) * MathUtil.DegToRad;
        float lateral = (float)(rng.NextDouble() * 2 - 1) * 0.8f;
        var spin = run % 3 == 2 ? new Vector3((float)rng.NextDouble() * 6f - 3f, 0f, (float)rng.NextDouble() * 6f - 3f) : Vector3.Zero;
        var car = Car(w);
        Vector3 velocity;
        Func<Vector3, bool> crossed;
        if (target == Target.Ground)
        {
            var field = new HeightField(65, 65, 7.8125f); // the test track's grid: 500 m, flat at y = 0
            var terrain = w.Runtime.CreateObject("Terrain");
            terrain.Node.Position = new Vector3(-250f, 0f, -250f);
            terrain.AddComponent<TerrainCollider>().Data = field;
            float dive = (20f + run * 7f) * MathUtil.DegToRad; // from a shallow landing to nearly straight down
            velocity = new Vector3(0f, -MathF.Sin(dive), MathF.Cos(dive)) * speed;
            car.Node.SetPositionAndRotation(new Vector3(lateral * 10f, 2.5f + speed * 0.06f, 0f), Quaternion.CreateFromYawPitchRoll(yaw, run % 2 * dive, 0f));
            crossed = p => p.Y < -0.5f;
        }
        else
        {
            var size = target == Target.Barrier ? BarrierSize : WallSize;
            w.Ground();
            w.StaticBox(target.ToString(), new Vector3(0f, size.Y / 2f, 0f), size);
            velocity = new Vector3(0f, 0f, speed);
            car.Node.SetPositionAndRotation(new Vector3(lateral, 0.05f, -2.5f - speed * 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            // Beyond the far face, low enough that it went through rather than over, and not round the end.
            crossed = p => p.Z > size.Z / 2f + 0.9f && p.Y < size.Y && MathF.Abs(p.X) < size.X / 2f;
        }
        var body = car.GetComponent<RigidBody>()!;
        body.CollisionDetection = mode;
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        for (int step = 0; step < 100; step++)
        {
            w.Steps(1);
            var p = body.WorldCenterOfMass;
            if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(body.Velocity.X + body.Velocity.Y + body.Velocity.Z))
                return Outcome.NaN;
            if (crossed(p))
                return Outcome.PassedThrough;
        }
        return Outcome.Stopped;
    }

    // The first car's two collision boxes, mass and centre of mass.
    private static SceneObject Car(PhysicsTestWorld w)
    {
        var car = w.Runtime.CreateObject("Car");
        foreach (var (size, centre) in new[] { (new Vector3(1.76f, 0.6f, 4.3f), new Vector3(0f, 0.68f, 0f)), (new Vector3(1.3f, 0.42f, 1.9f), new Vector3(0f, 1.17f, -0.4f)) })
        {
            var box = w.Runtime.CreateObject("Box", car.Node).AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = centre;
        }
        var body = PhysicsTestWorld.AddBody(car, 1350f);
        body.CenterOfMass = new Vector3(0f, 0.45f, -0.05f);
        return car;
    }
}
