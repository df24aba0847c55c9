using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>Bodies shown between their last two steps when frames are shorter than a step.</summary>
public class PoseInterpolationTests
{
    /// <summary>Writes down, in the late updates (where cameras follow), where its object is seen.</summary>
    private sealed class SeenPoses : Component
    {
        public readonly List<Vector3> Positions = new();

        protected override void LateUpdate() => Positions.Add(Node.Position);
    }

    // A box gliding along +x at 12 m/s with nothing to stop it.
    private static (PhysicsTestWorld World, RigidBody Body, SeenPoses Seen) Glider(bool interpolate)
    {
        var w = new PhysicsTestWorld();
        w.Physics.InterpolatePoses = interpolate;
        var rb = w.DynamicBox("Glider", new Vector3(0f, 5f, 0f), Vector3.One, 10f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(12f, 0f, 0f);
        return (w, rb, rb.Object.AddComponent<SeenPoses>());
    }

    private static int Repeats(List<Vector3> seen)
    {
        int n = 0;
        for (int i = 1; i < seen.Count; i++)
            if (seen[i] == seen[i - 1])
                n++;
        return n;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void AtFramesShorterThanAStepNoTwoFramesShowAMovingBodyInTheSamePlace(int fps)
    {
        var (off, _, offSeen) = Glider(interpolate: false);
        var (on, _, onSeen) = Glider(interpolate: true);
        for (int i = 0; i < fps * 2; i++)
        {
            off.Runtime.RunFrame(1f / fps);
            on.Runtime.RunFrame(1f / fps);
        }

        // Until its first step the body has not moved at all; from then on it must.
        var moving = onSeen.Positions.Skip(fps / 50 + 1).ToList();
        Assert.True(Repeats(offSeen.Positions) > fps / 10, $"without blending {Repeats(offSeen.Positions)} of {offSeen.Positions.Count} frames repeat");
        Assert.Equal(0, Repeats(moving));
        // Steady too: every frame moves it on by about the distance a frame covers.
        float perFrame = 12f / fps;
        for (int i = 1; i < moving.Count; i++)
            Assert.InRange(moving[i].X - moving[i - 1].X, perFrame * 0.6f, perFrame * 1.4f);
    }

    [Fact]
    public void ATrailBehindAMovingBodyIsLaidEvenlyAsTheBodyIsShown()
    {
        var (w, rb, _) = Glider(interpolate: true);
        var trail = rb.Object.AddComponent<Skyhook.Engine.Rendering.TrailRenderer>();
        trail.MinVertexDistance = 0.05f;
        trail.FadeTime = 10f;
        for (int i = 0; i < 120; i++)
            w.Runtime.RunFrame(1f / 60f);
        // One point a frame, each a frame's travel (0.2 m) from the last; without the blending it
        // would be one point a step, a step's travel (0.24 m) apart, and five frames in six.
        for (int i = 4; i < trail.PointCount; i++)
            Assert.InRange(trail.GetPoint(i).Position.X - trail.GetPoint(i - 1).Position.X, 0.17f, 0.23f);
        Assert.True(trail.PointCount > 112, $"{trail.PointCount} points in 120 frames");
    }

    // Boxes and a ball tumbling onto a slope while a late update casts rays through them: every
    // pose and velocity bit and every ray hit must be the same with and without the blending.
    private static (uint[] State, List<float> Hits) RunTumble(bool interpolate)
    {
        var w = new PhysicsTestWorld();
        w.Physics.InterpolatePoses = interpolate;
        w.Ground();
        w.StaticBox("Slope", new Vector3(0f, 1f, 3f), new Vector3(6f, 0.3f, 6f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f));
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(i % 3 - 1f, 3f + i * 0.8f, 2f + i % 2);
            var rb = i % 4 == 0 ? w.DynamicSphere($"S{i}", p, 0.4f, 8f) : w.DynamicBox($"B{i}", p, new Vector3(0.7f, 0.5f, 0.9f), 12f + i);
            rb.AngularVelocity = new Vector3(0.3f * i, 0.1f, -0.2f);
            bodies.Add(rb);
        }
        var hits = new List<float>();
        w.Runtime.CreateObject("Prober").AddComponent<LateProbe>().Hits = hits;
        for (int i = 0; i < 200; i++)
        {
            bodies[i % bodies.Count].AddForce(new Vector3(40f, 0f, 15f));
            w.Runtime.RunFrame(1f / 60f);
        }
        var words = new List<uint>();
        foreach (var rb in bodies)
            foreach (float f in new[]
            {
                rb.Position.X, rb.Position.Y, rb.Position.Z, rb.Rotation.X, rb.Rotation.Y, rb.Rotation.Z, rb.Rotation.W,
                rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z, rb.AngularVelocity.X, rb.AngularVelocity.Y, rb.AngularVelocity.Z,
            })
                words.Add(BitConverter.SingleToUInt32Bits(f));
        return (words.ToArray(), hits);
    }

    private sealed class LateProbe : Component
    {
        public List<float> Hits = null!;

        protected override void LateUpdate()
        {
            for (int i = 0; i < 5; i++)
                Hits.Add(Runtime.Physics.Raycast(new Vector3(i - 2f, 20f, 2.5f), -Vector3.UnitY, out var hit) ? hit.Distance : -1f);
        }
    }

    [Fact]
    public void TheSimulationItsQueriesAndTheObjectsAfterEachFrameAreBitIdenticalWithAndWithout()
    {
        var plain = RunTumble(interpolate: false);
        var blended = RunTumble(interpolate: true);
        Assert.Equal(plain.State.Length, blended.State.Length);
        for (int i = 0; i < plain.State.Length; i++)
            Assert.True(plain.State[i] == blended.State[i], $"state word {i} differs: {plain.State[i]:x8} vs {blended.State[i]:x8}");
        Assert.Equal(plain.Hits, blended.Hits);
    }

    /// <summary>
    /// Turns its object (a child of a moving body) into a body of its own, hinged to its parent,
    /// once the chosen step has passed; like damage reported between two steps, the physics takes
    /// it in at its next query or step.
    /// </summary>
    private sealed class Loosener : Component
    {
        public int AtStep;
        public RigidBody? Body;

        protected override void Update()
        {
            if (Body is not null || Time.FixedStepCount < AtStep)
                return;
            Body = PhysicsTestWorld.AddBody(Object, 8f);
            Body.UseGravity = false;
            Body.Velocity = new Vector3(12f, 0f, 1f);
            Body.AngularVelocity = new Vector3(0.5f, 0f, 0f);
            // Hung from the car by a hinge along its top edge, as a loose bumper hangs.
            var car = Node.Parent!.Object.GetComponent<RigidBody>()!;
            var hinge = Object.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0f, 0.15f, 0f);
            hinge.Axis = Vector3.UnitX;
            hinge.ConnectedBody = car;
            hinge.ConnectedAnchor = car.Node.InverseTransformPoint(Node.TransformPoint(hinge.Anchor));
            hinge.EnableCollision = false;
        }
    }

    // A part that comes loose from a car becomes a body of its own whose object stays the car's
    // child, and stays one. Neither putting the car back at its simulated pose nor a query made
    // while the car is shown blended (a camera's ray in a late update) may move the part.
    private static uint[] RunLoosened(bool interpolate, bool partFromTheStart)
    {
        var w = new PhysicsTestWorld();
        w.Physics.InterpolatePoses = interpolate;
        var car = w.DynamicBox("Car", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f), 1200f);
        car.UseGravity = false;
        car.Velocity = new Vector3(12f, 0f, 1f);
        var part = w.Runtime.CreateObject("Part", car.Node);
        part.Node.Position = new Vector3(0f, 5f, 3f);
        part.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.3f, 0.4f);
        var loosener = part.AddComponent<Loosener>();
        loosener.AtStep = partFromTheStart ? 0 : 20;
        w.Runtime.CreateObject("Prober").AddComponent<LateProbe>().Hits = new List<float>();
        for (int i = 0; i < 60; i++)
            w.Runtime.RunFrame(1f / 60f);
        var words = new List<uint>();
        foreach (var rb in new[] { car, loosener.Body! })
            foreach (float f in new[] { rb.Position.X, rb.Position.Y, rb.Position.Z, rb.Rotation.X, rb.Rotation.Y, rb.Rotation.Z, rb.Rotation.W })
                words.Add(BitConverter.SingleToUInt32Bits(f));
        return words.ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyWhoseObjectIsAnotherBodysChildMovesAsWithoutTheBlending(bool partFromTheStart)
    {
        Assert.Equal(RunLoosened(interpolate: false, partFromTheStart), RunLoosened(interpolate: true, partFromTheStart));
    }

    /// <summary>Moves its object by hand once, in the chosen phase of the chosen frame or the first after it that has that phase.</summary>
    private sealed class Mover : Component
    {
        public long Frame;
        public string Phase = "";
        public Vector3 To;

        protected override void FixedUpdate() => MoveIf("fixed");

        protected override void Update() => MoveIf("update");

        protected override void LateUpdate() => MoveIf("late");

        private void MoveIf(string phase)
        {
            if (phase != Phase || Time.FrameNumber < Frame || Frame == 0)
                return;
            Node.Position = To;
            Frame = 0;
        }
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("fixed")]
    [InlineData("update")]
    [InlineData("late")]
    public void ABodyMovedByHandIsNotSmearedAcrossTheJump(string when)
    {
        var (w, rb, seen) = Glider(interpolate: true);
        var mover = rb.Object.AddComponent<Mover>();
        var far = new Vector3(200f, 5f, 0f);
        for (int i = 0; i < 30; i++)
            w.Runtime.RunFrame(1f / 60f);
        int before = seen.Positions.Count;
        if (when == "between frames")
            rb.Node.Position = far;
        else
        {
            mover.Phase = when;
            mover.Frame = w.Runtime.Time.FrameNumber;
            mover.To = far;
        }
        for (int i = 0; i < 30; i++)
            w.Runtime.RunFrame(1f / 60f);

        // Seen either before the jump (near the start) or after it, never on the way.
        var after = seen.Positions.Skip(before).ToList();
        Assert.All(after, p => Assert.True(p.X < 10f || p.X >= far.X, $"seen at x = {p.X}"));
        Assert.True(after[^1].X > far.X, "it glides on from where it was put");
        Assert.True(rb.Position.X >= far.X);
        // Once two steps have passed since the jump it is blended again.
        Assert.Equal(0, Repeats(after.Skip(6).ToList()));
    }
}
