using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels;

/// <summary>
/// The transport helicopter that carries the car away at the finish, built in code: fuselage
/// with a dark cabin, cockpit glass, skids, tail boom and fin, a four-blade main rotor and a tail
/// rotor that spin, and a rear hatch that lies open as a ramp until its animator closes it.
/// Its frame: nose along +z, the ground under its middle at the origin.
/// </summary>
public static class Helicopter
{
    public const float FloorHeight = 0.9f;      // m, cabin floor above the ground
    public const float RearZ = -4.5f;           // m, the cabin opening and the hatch hinge
    public const float HatchLength = 3.5f;      // m
    public const float HatchWidth = 3.1f;       // m
    public const float CabinTop = 4.3f;         // m, roof height at the rear
    public const float HatchCloseSeconds = 2.2f;
    public static readonly float OpenAngle = -MathF.Asin(FloorHeight / HatchLength) * 180f / MathF.PI; // the hatch end rests on the ground
    public const float ClosedAngle = 84f;

    /// <summary>Where the car stands inside, in the helicopter's frame.</summary>
    public static readonly Vector3 CabinPoint = new(0f, FloorHeight, 0.8f);

    /// <summary>The foot of the open hatch, in the helicopter's frame.</summary>
    public static Vector3 HatchFoot => new(0f, 0f, RearZ - HatchLength * MathF.Cos(OpenAngle * MathF.PI / 180f));

    public sealed record Rig(SceneObject Root, Animator Hatch, SceneNode MainRotor, SceneNode TailRotor);

    private static readonly (float Z, float Bottom, float Top, float HalfWidth)[] Sections =
    [
        (RearZ, 0.7f, CabinTop, 1.8f),
        (-1.5f, 0.7f, 4.35f, 1.85f),
        (2.5f, 0.7f, 4.3f, 1.8f),
        (4.6f, 0.9f, 3.9f, 1.6f),
        (6.2f, 1.3f, 3.1f, 1.05f),
        (7.0f, 1.8f, 2.4f, 0.45f),
    ];

    public static Rig Build(Runtime runtime, string name, Vector3 position, Quaternion rotation, SceneNode parent)
    {
        var root = runtime.CreateObject(name, position, rotation, parent);
        var airframe = runtime.CreateObject("Airframe", root.Node);
        var body = new MeshBuilder();
        AddFuselage(body);
        AddCabin(body);
        AddTail(body);
        AddSkids(body);
        AddWindows(body);
        airframe.AddMeshRenderer(body.Build(name + " body"), new Material("Helicopter"));

        var mainRotor = runtime.CreateObject("Main rotor", airframe.Node);
        mainRotor.Node.LocalPosition = new Vector3(0f, CabinTop + 0.75f, 0.4f);
        mainRotor.AddMeshRenderer(RotorMesh(blades: 4, length: 8.6f, chord: 0.5f, hub: 0.45f), new Material("Rotor")).CastShadows = true;
        var tailRotor = runtime.CreateObject("Tail rotor", airframe.Node);
        tailRotor.Node.LocalPosition = new Vector3(0.62f, 3.85f, -13.1f);
        tailRotor.Node.LocalRotation = Euler.ToQuaternion(0f, 0f, 90f);
        tailRotor.AddMeshRenderer(RotorMesh(blades: 3, length: 1.5f, chord: 0.22f, hub: 0.18f), new Material("Tail rotor"));

        var hatch = BuildHatch(runtime, airframe);
        var spin = root.AddComponent<HelicopterRotor>();
        spin.MainRotor = mainRotor.Node;
        spin.TailRotor = tailRotor.Node;
        spin.Airframe = airframe.Node;
        return new Rig(root, hatch, mainRotor.Node, tailRotor.Node);
    }

    private static void AddFuselage(MeshBuilder b)
    {
        // A lofted skin through octagonal sections; the rear section is the open cabin mouth.
        for (int s = 0; s + 1 < Sections.Length; s++)
        {
            var ring0 = Ring(Sections[s]);
            var ring1 = Ring(Sections[s + 1]);
            for (int i = 0; i < ring0.Length; i++)
            {
                int j = (i + 1) % ring0.Length;
                var mid = (ring0[i] + ring0[j] + ring1[i] + ring1[j]) * 0.25f;
                var axis = new Vector3(0f, (Sections[s].Bottom + Sections[s].Top) * 0.5f, mid.Z);
                var outward = mid - axis;
                // Red along the upper edges, a dark belly, white elsewhere.
                var color = i is 3 or 5 ? HeliStripe : i is 0 or 1 or 7 ? HeliDark : HeliBody;
                b.AddQuad(ring0[i], ring0[j], ring1[j], ring1[i], outward, color);
            }
        }
        // The nose cap.
        var nose = Ring(Sections[^1]);
        var tip = new Vector3(0f, 2.05f, 7.25f);
        for (int i = 0; i < nose.Length; i++)
            b.AddFlatTriangle(nose[i], nose[(i + 1) % nose.Length], tip, Vector3.UnitZ, HeliBody);
    }

    private static void AddCabin(MeshBuilder b)
    {
        // Inner walls facing inward, so the open hatch shows a dark hold instead of the sky through the skin.
        var back = Ring((RearZ + 0.05f, 0.72f, CabinTop - 0.05f, 1.75f));
        var front = Ring((3.2f, 0.75f, 4.2f, 1.7f));
        for (int i = 0; i < back.Length; i++)
        {
            int j = (i + 1) % back.Length;
            var mid = (back[i] + back[j] + front[i] + front[j]) * 0.25f;
            var inward = new Vector3(0f, 2.4f, mid.Z) - mid;
            b.AddQuad(back[i], back[j], front[j], front[i], inward, HeliInterior);
        }
        for (int i = 1; i + 1 < front.Length; i++)
            b.AddFlatTriangle(front[0], front[i], front[i + 1], -Vector3.UnitZ, HeliInterior);
        // The floor the car rolls onto.
        Shapes.Box(b, new Vector3(0f, FloorHeight - 0.08f, (RearZ + 3.2f) * 0.5f), Quaternion.Identity, new Vector3(3.3f, 0.16f, 3.2f - RearZ), HeliDark);
    }

    private static void AddTail(MeshBuilder b)
    {
        var boomStart = new Vector3(0f, 3.55f, -3.5f);
        var boomEnd = new Vector3(0f, 3.75f, -13.2f);
        Shapes.Tube(b, boomStart, boomEnd, 0.55f, 8, HeliBody);
        Shapes.Tube(b, boomStart + new Vector3(0f, -0.02f, 0f), boomEnd + new Vector3(0f, -0.02f, 0f), 0.57f, 8, HeliBody);
        // Fin and tailplane.
        Shapes.Box(b, new Vector3(0f, 4.6f, -12.9f), Euler.ToQuaternion(-18f, 0f, 0f), new Vector3(0.16f, 2.1f, 1.3f), HeliStripe);
        Shapes.Box(b, new Vector3(0f, 3.75f, -11.6f), Quaternion.Identity, new Vector3(2.8f, 0.12f, 0.9f), HeliBody);
        Shapes.Box(b, new Vector3(0.45f, 3.85f, -13.1f), Quaternion.Identity, new Vector3(0.3f, 0.3f, 0.3f), HeliDark);
        // Engine housings on the roof and the mast.
        Shapes.Box(b, new Vector3(0f, CabinTop + 0.28f, 0.2f), Quaternion.Identity, new Vector3(1.9f, 0.6f, 4.6f), HeliBody);
        Shapes.Tube(b, new Vector3(0f, CabinTop + 0.5f, 0.4f), new Vector3(0f, CabinTop + 0.85f, 0.4f), 0.2f, 8, HeliDark);
    }

    private static void AddSkids(MeshBuilder b)
    {
        foreach (float x in new[] { -1.75f, 1.75f })
        {
            Shapes.Tube(b, new Vector3(x, 0.12f, -3.6f), new Vector3(x, 0.12f, 4.2f), 0.1f, 6, HeliDark);
            Shapes.Tube(b, new Vector3(x, 0.12f, 4.2f), new Vector3(x, 0.35f, 4.8f), 0.1f, 6, HeliDark);
            foreach (float z in new[] { -2.2f, 2.6f })
                Shapes.Tube(b, new Vector3(x, 0.12f, z), new Vector3(x * 0.8f, 0.85f, z), 0.08f, 6, HeliDark);
        }
    }

    private static void AddWindows(MeshBuilder b)
    {
        // Cockpit glass over the nose, and a row of cabin windows on each side.
        Shapes.Strip(b, new Vector3(0f, 3.7f, 4.7f), new Vector3(0f, 2.6f, 6.55f), Vector3.UnitX, Vector3.UnitX, -1.2f, 1.2f, 0.04f, HeliGlass);
        foreach (float side in new[] { -1f, 1f })
            for (int w = 0; w < 4; w++)
            {
                float z = -3f + w * 1.6f;
                var c = new Vector3(side * 1.86f, 3.0f, z);
                b.AddQuad(c + new Vector3(0f, -0.35f, -0.45f), c + new Vector3(0f, -0.35f, 0.45f), c + new Vector3(0f, 0.35f, 0.45f), c + new Vector3(0f, 0.35f, -0.45f),
                    new Vector3(side, 0f, 0f), HeliGlass);
            }
    }

    private static Animator BuildHatch(Runtime runtime, SceneObject airframe)
    {
        var hinge = runtime.CreateObject("Rear hatch", airframe.Node);
        hinge.Node.LocalPosition = new Vector3(0f, FloorHeight, RearZ);
        hinge.Node.LocalRotation = HatchRotation(OpenAngle);
        var plate = new MeshBuilder();
        // The plate hangs back from the hinge along -z; ridges across it give the tyres something to climb.
        Shapes.Box(plate, new Vector3(0f, -0.07f, -HatchLength * 0.5f), Quaternion.Identity, new Vector3(HatchWidth, 0.14f, HatchLength), HeliDark, HeliBody, HeliBody);
        for (float z = 0.4f; z < HatchLength - 0.2f; z += 0.5f)
            Shapes.Box(plate, new Vector3(0f, 0.02f, -z), Quaternion.Identity, new Vector3(HatchWidth - 0.4f, 0.05f, 0.12f), HeliStripe);
        hinge.AddMeshRenderer(plate.Build("Rear hatch"), new Material("Hatch"));

        var animator = hinge.AddComponent<Animator>();
        var close = new TransformCurve(hinge.Node,
            new TransformKey(0f, hinge.Node.LocalPosition, HatchRotation(OpenAngle)),
            new TransformKey(HatchCloseSeconds, hinge.Node.LocalPosition, HatchRotation(ClosedAngle)));
        animator.States = [new AnimatorState("Close", new TransformClip(close))];
        animator.DefaultState = "Close";
        animator.Enabled = false; // the finish sequence enables it: the hatch then closes
        return animator;
    }

    /// <summary>The hatch turned about its hinge: negative angles lower its far end to the ground, positive ones raise it shut.</summary>
    public static Quaternion HatchRotation(float angleDeg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angleDeg * MathF.PI / 180f);

    private static Vector3[] Ring((float Z, float Bottom, float Top, float HalfWidth) s)
    {
        float h = s.Top - s.Bottom, w = s.HalfWidth;
        float cut = MathF.Min(w, h * 0.5f) * 0.38f; // the corners are cut off
        return
        [
            new(-w + cut, s.Bottom, s.Z), new(w - cut, s.Bottom, s.Z), new(w, s.Bottom + cut, s.Z), new(w, s.Top - cut, s.Z),
            new(w - cut, s.Top, s.Z), new(-w + cut, s.Top, s.Z), new(-w, s.Top - cut, s.Z), new(-w, s.Bottom + cut, s.Z),
        ];
    }

    private static Mesh RotorMesh(int blades, float length, float chord, float hub)
    {
        var b = new MeshBuilder();
        Shapes.Box(b, Vector3.Zero, Quaternion.Identity, new Vector3(hub * 2f, 0.22f, hub * 2f), HeliDark);
        for (int i = 0; i < blades; i++)
        {
            var turn = Euler.ToQuaternion(0f, 360f * i / blades, 0f);
            var centre = Vector3.Transform(new Vector3(0f, 0f, length * 0.5f + hub * 0.5f), turn);
            // A slight pitch of each blade catches the light as it turns.
            Shapes.Box(b, centre, turn * Euler.ToQuaternion(0f, 0f, 6f), new Vector3(chord, 0.07f, length), Rotor);
        }
        return b.Build("Rotor");
    }
}
