using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.GameFlow;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>
/// The finish: a deck with the chequered gate and the win trigger across it, then a helipad
/// where the helicopter waits with its hatch down. Crossing the line hands the car to the path
/// up the hatch; the success camera watches it go in, the outside camera the lift-off.
/// </summary>
public sealed record FinishPiece(float Length = 18f) : LevelPiece
{
    public const float PadSize = 30f;          // m, the helipad's side
    public const float TriggerAt = 6f;         // m into the finish deck, the middle of the win trigger
    public const float HeliAt = 14f;           // m into the pad, the helicopter's middle
    public const float RideSpeed = 7.5f;       // m/s the car is carried along the success path

    public override void Build(LevelBuildContext level)
    {
        var runtime = level.Runtime;
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width);
        CourseProps.Gate(level, c.Advanced(2f), "FINISH", chequered: true);
        for (float d = 0f; d <= TriggerAt + 4f; d += 3f)
            level.Drive(c.At(d), 14f);

        var pad = c.Advanced(Length) with { Width = PadSize };
        level.Deck([(pad.Position, pad.Right), (pad.At(PadSize), pad.Right)], PadSize, markings: false);
        PaintHelipad(level, pad);

        var heliPosition = pad.At(HeliAt);
        var heli = Helicopter.Build(runtime, level.NameFor("Helicopter"), heliPosition, pad.Rotation, level.Props.Node);
        var toWorld = heli.Root.Node;

        var win = level.Trigger(level.NameFor("Win"), c.At(TriggerAt, 0f, 2f), c.Rotation, new Vector3(c.Width, 4f, 4f));
        var check = win.AddComponent<PlayerCheck>();
        check._triggerName = PlayerCheck.WinName;
        check.HeliCopter = heli.Root;
        check.BackHAtch = heli.Hatch;
        check.SuccessSplinePath = SuccessPath(level, c, toWorld);
        check.HeliDestination = runtime.CreateObject(level.NameFor("Helicopter destination"),
            heliPosition + pad.Forward * 20f + Vector3.UnitY * 14f, pad.Rotation, level.Props.Node);
        check.SuccessCamera = FixedCamera(level, "Success camera", toWorld.TransformPoint(new Vector3(-7.5f, 4.2f, -15f)), toWorld.TransformPoint(new Vector3(0f, 1.4f, -3f)), 52f);
        check.OutsideCamera = FixedCamera(level, "Outside camera", toWorld.TransformPoint(new Vector3(-34f, 7f, 6f)), heliPosition + Vector3.UnitY * 4f, 50f);
        check.OutsideCamera.AddComponent<LookAtTarget>().Target = heli.Root.Node;
        check._Particle = LevelEffects.RotorWash(runtime, level.NameFor("Rotor wash"), heliPosition + Vector3.UnitY * 0.2f, level.Props.Node);
        level.Win = check;

        var confetti = level.Trigger(level.NameFor("Finish effect"), c.At(2f, 0f, 2f), c.Rotation, new Vector3(c.Width, 4f, 2f)).AddComponent<ParticleEnable>();
        confetti.Particles = LevelEffects.Confetti(runtime, level.NameFor("Finish confetti"), c.At(3f, 0f, 6f), level.Props.Node, c.Width);

        level.Grow(heliPosition, 16f);
        level.Cursor = pad.Advanced(PadSize);
        level.EndJump();
    }

    /// <summary>From the middle of the win trigger along the lane, up the open hatch, into the hold.</summary>
    private static SplinePath SuccessPath(LevelBuildContext level, CourseCursor c, SceneNode heli)
    {
        var o = level.Runtime.CreateObject(level.NameFor("Success path"), c.At(TriggerAt), c.Rotation, level.Props.Node);
        var path = o.AddComponent<SplinePath>();
        path.Smooth = false;
        var foot = heli.TransformPoint(Helicopter.HatchFoot);
        var lip = heli.TransformPoint(new Vector3(0f, Helicopter.FloorHeight, Helicopter.RearZ));
        var hold = heli.TransformPoint(Helicopter.CabinPoint);
        path.Points = [Vector3.Zero, o.Node.InverseTransformPoint(foot - c.Forward * 2f), o.Node.InverseTransformPoint(foot),
            o.Node.InverseTransformPoint(lip + c.Forward * 0.4f), o.Node.InverseTransformPoint(hold)];
        return path;
    }

    private static SceneObject FixedCamera(LevelBuildContext level, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var o = level.Runtime.CreateObject(level.NameFor(name), position, MathUtil.LookRotation(Vector3.Normalize(lookAt - position)), level.Props.Node);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.FarClip = 1500f;
        camera.Depth = 1f;
        camera.ClearColor = SkyZenith;
        o.AddComponent<AudioListener>();
        o.SetActive(false);
        return o;
    }

    private static void PaintHelipad(LevelBuildContext level, CourseCursor pad)
    {
        var mesh = level.Course.Current;
        var centre = pad.At(HeliAt);
        var right = pad.Right;
        var forward = pad.Forward;
        // A dark square, the yellow ring and an H beside the helicopter's nose.
        Shapes.Strip(mesh, pad.At(1f), pad.At(PadSize - 1f), right, right, -PadSize * 0.5f + 1f, PadSize * 0.5f - 1f, 0.01f, Helipad);
        const int segments = 32;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float a, float r) => centre + (right * MathF.Cos(a) + forward * MathF.Sin(a)) * r + Vector3.UnitY * 0.02f;
            mesh.AddQuad(P(a0, 11f), P(a1, 11f), P(a1, 12f), P(a0, 12f), Vector3.UnitY, HelipadMark);
        }
        var h = pad.At(HeliAt + 9f, 0f, 0.03f);
        Shapes.Strip(mesh, h - forward * 1.5f - right * 1.2f, h + forward * 1.5f - right * 1.2f, right, right, -0.3f, 0.3f, 0f, HelipadMark);
        Shapes.Strip(mesh, h - forward * 1.5f + right * 1.2f, h + forward * 1.5f + right * 1.2f, right, right, -0.3f, 0.3f, 0f, HelipadMark);
        Shapes.Strip(mesh, h - forward * 0.3f, h + forward * 0.3f, right, right, -1.2f, 1.2f, 0f, HelipadMark);
    }
}
