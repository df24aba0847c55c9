using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A 1500 kg four-wheel test car on real physics: chassis box 1.8 x 1.2 x 4.4 m, wheels of radius
/// 0.35 m at (+-0.8, -0.3, +-1.4) under the box centre, 0.3 m of travel, spring 35000 N/m with its
/// rest length the whole travel (target 0). Wheel order: front-left, front-right, rear-left, rear-right.
/// The ground is a static box whose top is the plane y = 0, optionally tilted about x.
/// </summary>
internal sealed class WheelTestCar
{
    public const float Mass = 1500f;
    public const float Spring = 35000f;
    public const float Travel = 0.3f;
    public const float Radius = 0.35f;
    public const float G = 9.81f;

    public Runtime Runtime { get; }
    public RigidBody Body { get; }
    public WheelCollider[] Wheels { get; } = new WheelCollider[4];
    public Collider Ground { get; }

    public WheelTestCar(float slopeDegrees = 0f, float damper = 3000f, float wheelMass = 20f,
        WheelFrictionCurve? forward = null, WheelFrictionCurve? sideways = null, Vector3? start = null,
        Quaternion? rotation = null, bool substepsLikeTheGame = true, TestGround groundKind = TestGround.Box)
    {
        Runtime = new Runtime();
        Runtime.AddPhysics();
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f); // rises toward +z

        Ground = BuildGround(slope, groundKind);

        var car = Runtime.CreateObject("Car");
        car.Node.Rotation = rotation ?? slope;
        car.Node.Position = start ?? Vector3.Transform(new Vector3(0, 0.95f, 0), slope);
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 1.2f, 4.4f);
        Body = car.AddComponent<RigidBody>();
        Body.Mass = Mass;
        Body.AngularDrag = 0f;
        Body.CenterOfMass = new Vector3(0, -0.3f, 0);

        var places = new[] { new Vector3(-0.8f, -0.3f, 1.4f), new Vector3(0.8f, -0.3f, 1.4f), new Vector3(-0.8f, -0.3f, -1.4f), new Vector3(0.8f, -0.3f, -1.4f) };
        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var node = Runtime.CreateObject("Wheel " + names[i], car.Node);
            node.Node.LocalPosition = places[i];
            var w = node.AddComponent<WheelCollider>();
            w.Mass = wheelMass;
            w.Radius = Radius;
            w.SuspensionDistance = Travel;
            w.SuspensionSpring = new SuspensionSpring(Spring, damper, 0f);
            if (forward is not null)
                w.ForwardFriction = forward.Clone();
            if (sideways is not null)
                w.SidewaysFriction = sideways.Clone();
            if (substepsLikeTheGame)
                w.ConfigureVehicleSubsteps(40f, 100, 20);
            Wheels[i] = w;
        }
    }

    private Collider BuildGround(Quaternion slope, TestGround kind)
    {
        var ground = Runtime.CreateObject("Ground");
        ground.Node.Rotation = slope;
        switch (kind)
        {
            case TestGround.ScaledBox:
                // A unit box stretched by its node: the suspension ray must undo the scale.
                ground.Node.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), slope);
                ground.Node.LocalScale = new Vector3(4000f, 1f, 4000f);
                return ground.AddComponent<BoxCollider>();
            case TestGround.Sphere:
                // A sphere so large that the car stands on it as on flat ground, top at y = 0.
                ground.Node.Position = new Vector3(0, -1000f, 0);
                var sphere = ground.AddComponent<SphereCollider>();
                sphere.Radius = 1000f;
                return sphere;
            default:
                ground.Node.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), slope);
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new Vector3(4000f, 1f, 4000f);
                return box;
        }
    }

    public Vector3 Position => Body.Node.Position;

    public Vector3 Velocity => Body.Velocity;

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Node.Forward);

    public void Step(int steps = 1) => Runtime.RunFrames(steps);

    public void ForEach(Action<WheelCollider> action)
    {
        foreach (var w in Wheels)
            action(w);
    }

    public void Rear(Action<WheelCollider> action)
    {
        action(Wheels[2]);
        action(Wheels[3]);
    }

    public void Front(Action<WheelCollider> action)
    {
        action(Wheels[0]);
        action(Wheels[1]);
    }

    /// <summary>The wheel's suspension compression from full extension, m, from its world pose.</summary>
    public static float Compression(WheelCollider w)
    {
        w.GetWorldPose(out var position, out _);
        var top = w.Node.TransformPoint(w.Center);
        return w.SuspensionDistance - Vector3.Distance(top, position);
    }

    /// <summary>Lets the car settle on its wheels, then zeroes its velocity drift from the drop.</summary>
    public void Settle(float seconds = 2f) => Step((int)(seconds / 0.02f));
}

public enum TestGround { Box, ScaledBox, Sphere }
