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
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
            Assert.True(first[i] == second[i], $"pose word {i} differs: {first[i]:x8} vs {second[i]:x8}");
    }

    [Fact]
    public void DeterministicSolveIsTheDefault() => Assert.True(new PhysicsSettings().Deterministic);

    // Overlapping boxes and spheres dropped in a pile with forces at points, a hinge and a trigger:
    // every pose bit after 300 steps.
    private static uint[] RunPile()
    {
        var w = new PhysicsTestWorld();
        w.Ground(friction: 0.7f);
        w.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var ramp = w.StaticBox("Ramp", new Vector3(4, 0.5f, 0), new Vector3(4, 0.2f, 4), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
        ramp.Friction = 0.3f;
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 24; i++)
        {
            var p = new Vector3((i % 4) * 0.7f - 1f, 1f + i * 0.45f, (i / 4 % 3) * 0.6f - 0.6f);
            var rb = i % 3 == 0
                ? w.DynamicSphere($"S{i}", p, 0.35f, 5f + i)
                : w.DynamicBox($"B{i}", p, new Vector3(0.8f, 0.5f, 0.6f), 10f + i);
            rb.AngularVelocity = new Vector3(0.1f * i, 0, -0.05f * i);
            bodies.Add(rb);
        }
        var door = bodies[5].Object.AddComponent<HingeJoint>();
        door.Axis = Vector3.UnitY;
        door.Anchor = new Vector3(0.4f, 0, 0);
        door.ConnectedBody = bodies[6];
        door.ConnectedAnchor = new Vector3(-0.4f, 0, 0);
        for (int step = 0; step < 300; step++)
        {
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
        return words.ToArray();
    }
}
