/*
 * Checks that the physics simulation repeats exactly, both between two runs and between
 * single-threaded and multithreaded stepping. RunPile builds a fresh world, drops a pile of bodies
 * under a fixed schedule of forces, and returns the final poses as raw float bits together with
 * the collision and trigger reports in the order they arrived. AssertSame then compares both parts
 * without tolerance.
 */
using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void TwoRunsOfTheSameSceneGiveBitIdenticalPoses()
    {
        var first = RunPile();
        var second = RunPile();
        AssertSame(first, second);
    }

    // The library's worker threads solve islands in parallel and run the pair filters on
    // several threads at once; poses and the order of reports must not change.
    [Fact]
    public void MultithreadedStepsGiveTheSameRunAsSingleThreaded()
    {
        var single = RunPile();
        var multi = RunPile(new PhysicsSettings { MultiThreaded = true });
        AssertSame(single, multi);
    }

    private static void AssertSame((uint[] Poses, List<string> Reports) a, (uint[] Poses, List<string> Reports) b)
    {
        Assert.Equal(a.Poses.Length, b.Poses.Length);
        // Each body fills seven words, position then rotation, so word 38 is body 5 (38 / 7),
        // rotation X (38 % 7 = 3).
        for (int i = 0; i < a.Poses.Length; i++)
            Assert.True(a.Poses[i] == b.Poses[i], $"pose word {i} differs: {a.Poses[i]:x8} vs {b.Poses[i]:x8}");
        Assert.Equal(a.Reports, b.Reports);
    }

    /// <summary>
    /// The runs above never set Deterministic themselves, so they rely on this default.
    /// </summary>
    [Fact]
    public void DeterministicSolveIsTheDefault() => Assert.True(new PhysicsSettings().Deterministic);

    // Overlapping boxes and spheres dropped in a pile with forces at points, a hinge and a trigger:
    // every pose bit after 300 steps.
    private static (uint[] Poses, List<string> Reports) RunPile(PhysicsSettings? settings = null)
    {
        var w = new PhysicsTestWorld(settings);
        var reports = new List<string>();
        w.Ground(friction: 0.7f);
        w.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var ramp = w.StaticBox("Ramp", new Vector3(4, 0.5f, 0), new Vector3(4, 0.2f, 4), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
        ramp.Friction = 0.3f;
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 24; i++)
        {
            // Four columns, three rows in z and a steady climb: i = 5 lands at (-0.3, 3.25, 0).
            // Neighbouring boxes overlap, being 0.7 apart but 0.8 wide, so the solver has contacts
            // to resolve from the start.
            var p = new Vector3((i % 4) * 0.7f - 1f, 1f + i * 0.45f, (i / 4 % 3) * 0.6f - 0.6f);
            var rb = i % 3 == 0
                ? w.DynamicSphere($"S{i}", p, 0.35f, 5f + i)
                : w.DynamicBox($"B{i}", p, new Vector3(0.8f, 0.5f, 0.6f), 10f + i);
            rb.AngularVelocity = new Vector3(0.1f * i, 0, -0.05f * i);
            // One list shared by all bodies records the order between them, not just each body's
            // own events.
            rb.Object.AddComponent<OrderLog>().Lines = reports;
            bodies.Add(rb);
        }
        var door = bodies[5].Object.AddComponent<HingeJoint>();
        door.Axis = Vector3.UnitY;
        door.Anchor = new Vector3(0.4f, 0, 0);
        door.ConnectedBody = bodies[6];
        door.ConnectedAnchor = new Vector3(-0.4f, 0, 0);
        for (int step = 0; step < 300; step++)
        {
            // The push moves on to the next body each step, and acting 0.2 above the centre it
            // also turns it.
            var pusher = bodies[step % bodies.Count];
            pusher.AddForceAtPosition(new Vector3(30, 0, 10), pusher.Position + new Vector3(0, 0.2f, 0));
            w.Steps(1);
        }
        var words = new List<uint>();
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            var q = rb.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                words.Add(BitConverter.SingleToUInt32Bits(f));
        }
        // Two empty logs would compare equal, so the run must prove that it produced both kinds of
        // report.
        Assert.Contains(reports, r => r.Contains("trigger"));
        Assert.Contains(reports, r => r.Contains("collision"));
        return (words.ToArray(), reports);
    }

    private sealed class OrderLog : Skyhook.Engine.Core.Component
    {
        public List<string> Lines = null!;

        /// <summary>
        /// The frame number makes a report that arrives a step early or late count as a difference.
        /// </summary>
        protected override void OnCollisionEnter(Collision c) => Lines.Add($"{Time.FrameNumber} {Name} collision {c.Collider.Name}");

        protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Time.FrameNumber} {Name} trigger enter {other.Name}");

        protected override void OnTriggerExit(Collider other) => Lines.Add($"{Time.FrameNumber} {Name} trigger exit {other.Name}");
    }
}
