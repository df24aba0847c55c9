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

    /// <summary>The rim with a dished face; its spokes show as bright sectors between dark gaps.</summary>
    public static MeshData Rim(WheelShape s)
    {
        float h = s.RimWidth * 0.5f, r = s.RimRadius;
        Vector2[] profile =
        [
            new(-h, 0.04f), new(-h, r), new(h, r), new(h + 0.005f, r * 0.8f), new(h - 0.02f, r * 0.35f), new(h, 0.04f),
        ];
        var b = new MeshDataBuilder();
        Color Sector(float a) => MathF.Cos(s.Spokes * a) > -0.2f ? s.Metal : s.RimShadow;
        MeshShapes.Lathe(b, profile, s.Segments * 2, Sector, Quaternion.Identity, Vector3.Zero);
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
