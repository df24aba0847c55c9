using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Props;

/// <summary>
/// The scenery the game dresses its grounds with, each a detailed mesh for near the camera and a
/// plain one for far away (sharing material slots): broadleaf trees, pines, boulders, fence
/// segments, flags, light masts, a grandstand and a hangar.
/// </summary>
public static class SceneryModels
{
    private const int Wood = 0, Leaves = 1; // material slots of the trees

    /// <summary>A broadleaf tree about 7 m tall: a leaning trunk and a crown of three lumpy clusters.</summary>
    public static SceneryModel BroadleafTree(int seed)
    {
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        var trunkTop = new Vector3(0.15f, 3.2f, 0.05f);
        near.SubMesh = Wood;
        PropShapes.Tube(near, Vector3.Zero, 0.28f, trunkTop, 0.16f, 8, Color.White);
        far.SubMesh = Wood;
        PropShapes.Tube(far, Vector3.Zero, 0.28f, trunkTop, 0.16f, 4, Color.White);
        near.SubMesh = Leaves;
        far.SubMesh = Leaves;
        var leaf = new Color(0.9f, 1f, 0.85f);
        PropShapes.Blob(near, trunkTop + new Vector3(0f, 1.6f, 0f), 2.3f, 6, 10, 0.22f, 0.85f, seed, leaf, CrownShade);
        PropShapes.Blob(near, trunkTop + new Vector3(1.1f, 0.9f, 0.5f), 1.5f, 5, 8, 0.25f, 0.85f, seed + 1, leaf, CrownShade);
        PropShapes.Blob(near, trunkTop + new Vector3(-0.9f, 1.1f, -0.6f), 1.6f, 5, 8, 0.25f, 0.85f, seed + 2, leaf, CrownShade);
        PropShapes.Blob(far, trunkTop + new Vector3(0.05f, 1.4f, 0f), 2.7f, 4, 6, 0.15f, 0.85f, seed, leaf, CrownShade);
        return new SceneryModel($"Broadleaf tree {seed}", near.Build("Broadleaf tree"), far.Build("Broadleaf tree (far)"),
            [GameLook.TreeBark(), GameLook.TreeLeaves()], DetailDistance: 70f, CullDistance: 520f);
    }

    /// <summary>A pine about 9 m tall: a straight trunk and four stacked cones of needles.</summary>
    public static SceneryModel Pine()
    {
        var near = new MeshBuilder();
        var far = new MeshBuilder();
        near.SubMesh = Wood;
        PropShapes.Tube(near, Vector3.Zero, 0.22f, new Vector3(0f, 2.2f, 0f), 0.15f, 6, Color.White);
        far.SubMesh = Wood;
        PropShapes.Tube(far, Vector3.Zero, 0.22f, new Vector3(0f, 2.2f, 0f), 0.15f, 4, Color.White);
        near.SubMesh = Leaves;
        far.SubMesh = Leaves;
        for (int i = 0; i < 4; i++)
        {
            float y = 1.6f + i * 1.6f, r = 2.1f - i * 0.42f;
            var shade = new Color(0.62f + i * 0.1f, 0.7f + i * 0.08f, 0.62f + i * 0.08f);
            PropShapes.Cone(near, new Vector3(0f, y, 0f), r, 2.4f, 10, shade);
        }
        PropShapes.Cone(far, new Vector3(0f, 1.6f, 0f), 2.1f, 7.6f, 6, new Color(0.72f, 0.8f, 0.72f));
        return new SceneryModel("Pine", near.Build("Pine"), far.Build("Pine (far)"), [GameLook.TreeBark(), GameLook.PineNeedles()],
            DetailDistance: 70f, CullDistance: 520f);
    }

    /// <summary>A weathered boulder about 1.6 m across, half sunk in the ground.</summary>
    public static SceneryModel Boulder(int seed)
    {
        var near = new MeshBuilder();
        PropShapes.Blob(near, new Vector3(0f, 0.25f, 0f), 0.9f, 7, 10, 0.3f, 0.7f, seed, Color.White);
        var far = new MeshBuilder();
        PropShapes.Blob(far, new Vector3(0f, 0.25f, 0f), 0.9f, 4, 6, 0.2f, 0.7f, seed, Color.White);
        return new SceneryModel($"Boulder {seed}", near.Build("Boulder"), far.Build("Boulder (far)"), [GameLook.RockFace()],
            DetailDistance: 40f, CullDistance: 300f);
    }

    /// <summary>A 3 m fence segment: one post at its start and two rails to the next post (which the next segment brings).</summary>
    public static SceneryModel FenceSegment()
    {
        var b = new MeshBuilder();
        MeshPrimitives.AddBox(b, new Vector3(0f, 0.6f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Color.White);
        MeshPrimitives.AddBox(b, new Vector3(0f, 0.95f, 1.5f), new Vector3(0.05f, 0.12f, 3f), Color.White);
        MeshPrimitives.AddBox(b, new Vector3(0f, 0.5f, 1.5f), new Vector3(0.05f, 0.12f, 3f), Color.White);
        return new SceneryModel("Fence", b.Build("Fence"), null, [GameLook.FenceWood()], CullDistance: 180f);
    }

    /// <summary>A 6 m flag pole with a flag in <paramref name="cloth"/> stood out as if in a breeze.</summary>
    public static SceneryModel Flag(Color cloth, string name)
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        PropShapes.Tube(b, Vector3.Zero, 0.05f, new Vector3(0f, 6f, 0f), 0.035f, 6, Color.White);
        b.SubMesh = 1;
        // The cloth: a strip along +z with a gentle wave, seen from both sides.
        const int Steps = 6;
        for (int side = 0; side < 2; side++)
        {
            var facing = side == 0 ? Vector3.UnitX : -Vector3.UnitX;
            for (int i = 0; i < Steps; i++)
            {
                float z0 = 1.6f * i / Steps, z1 = 1.6f * (i + 1) / Steps;
                float x0 = 0.12f * MathF.Sin(z0 * 3.5f), x1 = 0.12f * MathF.Sin(z1 * 3.5f);
                b.AddQuad(new Vector3(x0, 5.0f, z0), new Vector3(x1, 5.0f, z1), new Vector3(x1, 5.9f, z1), new Vector3(x0, 5.9f, z0), facing, cloth);
            }
        }
        return new SceneryModel(name, b.Build(name), null, [GameLook.PaintedSteel(GameLook.Palette.Steel), GameLook.FlagCloth()], CullDistance: 350f);
    }

    /// <summary>A 14 m light mast: a tapered steel pole and a head of four lamps facing +z.</summary>
    public static SceneryModel LightMast()
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        PropShapes.Tube(b, Vector3.Zero, 0.22f, new Vector3(0f, 14f, 0f), 0.12f, 8, Color.White);
        MeshPrimitives.AddBox(b, new Vector3(0f, 14.1f, 0.2f), new Vector3(2.4f, 0.9f, 0.35f), Color.White);
        b.SubMesh = 1;
        for (int i = 0; i < 4; i++)
            MeshPrimitives.AddBox(b, new Vector3(-0.9f + i * 0.6f, 14.1f, 0.39f), new Vector3(0.45f, 0.6f, 0.04f), Color.White);
        return new SceneryModel("Light mast", b.Build("Light mast"), null, [GameLook.PaintedSteel(new Color(0.55f, 0.57f, 0.6f)), GameLook.MastLamp()],
            CullDistance: 650f);
    }

    /// <summary>A small grandstand 24 m long facing +x: eight stepped rows under a sloping roof on posts.</summary>
    public static SceneryModel Grandstand()
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        const float Length = 24f;
        for (int row = 0; row < 8; row++)
        {
            float x = -row * 0.8f, top = 0.45f * (row + 1);
            MeshPrimitives.AddBox(b, new Vector3(x, top * 0.5f, 0f), new Vector3(0.8f, top, Length), new Color(0.8f, 0.8f, 0.8f));
        }
        b.SubMesh = 1;
        for (int row = 0; row < 8; row++)
        {
            var seat = row % 2 == 0 ? new Color(0.15f, 0.35f, 0.75f) : new Color(0.9f, 0.9f, 0.9f);
            MeshPrimitives.AddBox(b, new Vector3(-row * 0.8f + 0.1f, 0.45f * (row + 1) + 0.12f, 0f), new Vector3(0.35f, 0.24f, Length - 0.4f), seat);
        }
        b.SubMesh = 2;
        foreach (float z in new[] { -11.5f, -4f, 4f, 11.5f })
            MeshPrimitives.AddBox(b, new Vector3(-6.2f, 3.2f, z), new Vector3(0.25f, 6.4f, 0.25f), Color.White);
        MeshPrimitives.AddBox(b, new Vector3(-3f, 6.6f, 0f), new Vector3(8f, 0.2f, Length + 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f), Color.White);
        return new SceneryModel("Grandstand", b.Build("Grandstand"), null,
            [GameLook.ConcreteBlock(), GameLook.Bare("Seats", Color.White), GameLook.PaintedSteel(new Color(0.82f, 0.84f, 0.86f))], CullDistance: 700f);
    }

    /// <summary>A hangar 20 m by 16 m with a curved roof, its big door facing +x.</summary>
    public static SceneryModel Hangar()
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        const float Depth = 16f, Width = 20f, Wall = 5f;
        MeshPrimitives.AddBox(b, new Vector3(0f, Wall * 0.5f, 0f), new Vector3(Depth, Wall, Width), new Color(0.85f, 0.86f, 0.88f));
        // The roof: an arch of flat panels along z.
        const int Panels = 8;
        for (int i = 0; i < Panels; i++)
        {
            float a0 = MathF.PI * i / Panels, a1 = MathF.PI * (i + 1) / Panels;
            var p0 = new Vector3(-MathF.Cos(a0) * Depth * 0.5f, Wall + MathF.Sin(a0) * 3f, 0f);
            var p1 = new Vector3(-MathF.Cos(a1) * Depth * 0.5f, Wall + MathF.Sin(a1) * 3f, 0f);
            var n = Vector3.Normalize(new Vector3(-(p1.Y - p0.Y), p1.X - p0.X, 0f));
            if (n.Y < 0f)
                n = -n;
            var half = new Vector3(0f, 0f, Width * 0.5f);
            b.AddQuad(p0 - half, p1 - half, p1 + half, p0 + half, n, new Color(0.7f, 0.72f, 0.74f));
            // The gable ends.
            b.AddFlatTriangle(new Vector3(0f, Wall, -Width * 0.5f), p0 - half, p1 - half, -Vector3.UnitZ, new Color(0.85f, 0.86f, 0.88f));
            b.AddFlatTriangle(new Vector3(0f, Wall, Width * 0.5f), p0 + half, p1 + half, Vector3.UnitZ, new Color(0.85f, 0.86f, 0.88f));
        }
        b.SubMesh = 1;
        MeshPrimitives.AddBox(b, new Vector3(Depth * 0.5f + 0.05f, 2.2f, 0f), new Vector3(0.1f, 4.4f, Width * 0.7f), new Color(0.35f, 0.42f, 0.5f));
        return new SceneryModel("Hangar", b.Build("Hangar"), null, [GameLook.PaintedSteel(Color.White), GameLook.PaintedSteel(Color.White)], CullDistance: 800f);
    }

    // Leaves darker underneath and inside, lighter on top.
    private static Color CrownShade(Vector3 n) => new Color(0.7f + 0.3f * MathF.Max(n.Y, 0f), 0.75f + 0.25f * MathF.Max(n.Y, 0f), 0.7f + 0.3f * MathF.Max(n.Y, 0f));
}
