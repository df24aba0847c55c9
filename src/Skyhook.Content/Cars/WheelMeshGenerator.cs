using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Cars;

/// <summary>Sizes and colours of a wheel and of the steering wheel.</summary>
public sealed record WheelShape
{
    public float TyreRadius { get; init; } = 0.34f;        // m, outer radius of the tread
    public float TyreWidth { get; init; } = 0.22f;         // m
    public float RimRadius { get; init; } = 0.22f;         // m, where the tyre wall meets the rim
    public float RimWidth { get; init; } = 0.19f;          // m
    public int Segments { get; init; } = 32;               // around the axle
    public int Spokes { get; init; } = 5;
    public Color Rubber { get; init; } = new(0.08f, 0.08f, 0.08f);
    public Color Metal { get; init; } = new(0.75f, 0.76f, 0.78f);
    public Color RimShadow { get; init; } = new(0.2f, 0.2f, 0.22f);
    public float SteeringWheelRadius { get; init; } = 0.18f; // m, to the middle of the grip
    public float SteeringGripRadius { get; init; } = 0.016f; // m
}

/// <summary>Tyre, rim and steering-wheel meshes. Wheels turn about their local x axis.</summary>
public static class WheelMeshGenerator
{
    public static MeshData Tyre(WheelShape s)
    {
        float h = s.TyreWidth * 0.5f, r = s.TyreRadius, c = s.TyreWidth * 0.18f, inner = s.RimRadius - 0.01f;
        Vector2[] profile =
        [
            new(-h * 0.9f, inner), new(-h, inner + (r - inner) * 0.45f), new(-h, r - c), new(-h + c, r),
            new(0f, r + 0.004f), new(h - c, r), new(h, r - c), new(h, inner + (r - inner) * 0.45f), new(h * 0.9f, inner),
        ];
        var b = new MeshDataBuilder();
        MeshShapes.Lathe(b, profile, s.Segments, _ => s.Rubber, Quaternion.Identity, Vector3.Zero);
        return b.Build("Tyre");
    }

    /// <summary>
    /// The rim: a barrel with a lip, pairs of spokes from the hub to the barrel on the outer face
    /// (+x), a hub with its cap, and a dark dish set back behind the spokes that shows through the
    /// gaps between them. Each part is a closed shell.
    /// </summary>
    public static MeshData Rim(WheelShape s)
    {
        float h = s.RimWidth * 0.5f, r = s.RimRadius, well = r * 0.84f;
        var b = new MeshDataBuilder();
        // The barrel, clockwise in (axial, radius): the inner well, out over the lip and back.
        Vector2[] barrel =
        [
            new(-h, well), new(-h, r), new(h - 0.012f, r), new(h, r + 0.008f), new(h + 0.004f, r - 0.01f), new(h - 0.01f, well),
        ];
        MeshShapes.Lathe(b, barrel, s.Segments * 2, _ => s.Metal, Quaternion.Identity, Vector3.Zero);
        // The dish behind the spokes, dark, with the brake's shade in it.
        float dishX = h - 0.07f;
        Vector2[] dish = [new(dishX - 0.01f, 0.01f), new(dishX - 0.01f, well + 0.002f), new(dishX + 0.01f, well + 0.002f), new(dishX + 0.01f, 0.01f)];
        MeshShapes.Lathe(b, dish, s.Segments, _ => s.RimShadow, Quaternion.Identity, Vector3.Zero);
        // The hub and its cap, standing proud of the spokes.
        float hub = r * 0.24f;
        Vector2[] hubProfile = [new(dishX, 0.005f), new(dishX, hub), new(h - 0.01f, hub), new(h + 0.004f, hub * 0.7f), new(h + 0.006f, 0.005f)];
        MeshShapes.Lathe(b, hubProfile, 20, _ => s.Metal, Quaternion.Identity, Vector3.Zero);
        // Pairs of spokes, splayed a little so each pair opens toward the barrel.
        float length = well - hub + 0.02f, mid = (well + hub) * 0.5f;
        for (int i = 0; i < s.Spokes; i++)
            foreach (float splay in new[] { -0.09f, 0.09f })
            {
                float a = MathF.Tau * i / s.Spokes + splay;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a + splay * 0.8f);
                var centre = dir * mid + new Vector3(h - 0.03f, 0f, 0f);
                MeshShapes.Box(b, centre, new Vector3(0.014f, length * 0.5f, 0.011f), turn, s.Metal);
            }
        return b.Build("Rim");
    }

    /// <summary>A steering wheel facing the driver along -z: a ring and three spokes to the hub.</summary>
    public static MeshData SteeringWheel(WheelShape s)
    {
        var b = new MeshDataBuilder();
        float g = s.SteeringGripRadius, rr = s.SteeringWheelRadius;
        var ring = new Vector2[12];
        for (int i = 0; i < ring.Length; i++)
        {
            // Clockwise circle in (axial, radius) about the middle of the grip.
            float a = -MathF.Tau * i / ring.Length;
            ring[i] = new Vector2(g * MathF.Cos(a), rr + g * MathF.Sin(a));
        }
        // The lathe turns about x; a quarter turn about y puts that axis along z.
        var toZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f);
        MeshShapes.Lathe(b, ring, 32, _ => s.Rubber, toZ, Vector3.Zero);
        MeshShapes.Box(b, Vector3.Zero, new Vector3(0.045f, 0.045f, 0.03f), Quaternion.Identity, s.RimShadow);
        foreach (float deg in new[] { 90f, 210f, 330f })
        {
            float a = deg * MathUtil.DegToRad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            MeshShapes.Box(b, dir * rr * 0.5f, new Vector3(rr * 0.5f, 0.012f, 0.008f), spin, s.RimShadow);
        }
        return b.Build("SteeringWheel");
    }
}
