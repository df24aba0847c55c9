using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels;

/// <summary>
/// The world the courses hang in: the sun, fog and haze of the sky, a patchwork of fields and
/// woods with a lake far below, a ring of snow-capped mountains on the horizon, and clouds above
/// and below the courses. Built once per scene (the gameplay scene and the menu share it); it
/// has no colliders: nothing lands down there, the fail zone catches a falling car long before.
/// </summary>
public static class LevelScenery
{
    /// <summary>Height of the ground far below the courses, m.</summary>
    public const float GroundY = -170f;

    public const float GroundSize = 1500f;       // m, the side of the ground square
    private const int GroundCells = 48;          // per side
    private const int GroundTiles = 4;           // per side: tiles out of view are not drawn
    private const int Seed = 20240611;

    private static readonly Vector2 LakeCentre = new(-260f, 320f);
    private const float LakeRadius = 130f;

    public static SceneObject Build(Runtime runtime, SceneNode? parent = null)
    {
        var root = runtime.CreateObject("Scenery", parent);
        ApplySky(runtime);
        var sun = runtime.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(50f, -30f, 0f)), root.Node);
        var light = sun.AddComponent<Light>();
        light.Color = SunColor;
        light.Intensity = 1.1f;

        var random = new Random(Seed);
        AddGround(runtime, root);
        var land = new MeshBatch("Land");
        AddLake(land);
        AddForests(land, random);
        AddMountains(land, random);
        land.Build(runtime, root.Node, Materials.Scenery(), castShadows: false);

        var clouds = new MeshBatch("Clouds");
        AddClouds(clouds, random);
        clouds.Build(runtime, root.Node, Materials.Sky(), castShadows: false);

        var haze = runtime.CreateObject("Horizon haze", root.Node);
        haze.AddMeshRenderer(HazeRing(), Materials.Sky()).CastShadows = false;
        haze.AddComponent<SkyRing>();
        return root;
    }

    /// <summary>The sky's colours: the view clears to the zenith blue, distance fades into the haze.</summary>
    public static void ApplySky(Runtime runtime)
    {
        var settings = runtime.Rendering.Settings;
        settings.FogColor = Haze;
        settings.FogDensity = FogDensity;
        settings.Ambient = Ambient;
    }

    /// <summary>Height of the ground at a point, m (the lake's bed dips below the water).</summary>
    public static float GroundHeight(float x, float z)
    {
        float h = 20f * MathF.Sin(x / 140f) * MathF.Cos(z / 170f) + 9f * MathF.Sin((x + z) / 70f) + 4f * MathF.Cos(x / 37f - z / 45f);
        float lake = Vector2.Distance(new Vector2(x, z), LakeCentre) / LakeRadius;
        if (lake < 1.3f)
            h = MathUtil.Lerp(-6f, h, MathUtil.InverseLerp(0.8f, 1.3f, lake));
        return GroundY + h;
    }

    private static void AddGround(Runtime runtime, SceneObject root)
    {
        int perTile = GroundCells / GroundTiles;
        for (int ti = 0; ti < GroundTiles; ti++)
            for (int tj = 0; tj < GroundTiles; tj++)
            {
                var b = new MeshBuilder();
                AddGroundCells(b, ti * perTile, tj * perTile, perTile);
                var tile = runtime.CreateObject(Text.Format("Ground {0}-{1}", ti + 1, tj + 1), root.Node);
                tile.AddMeshRenderer(b.Build(tile.Name), Materials.Scenery()).CastShadows = false;
            }
    }

    private static void AddGroundCells(MeshBuilder b, int firstI, int firstJ, int count)
    {
        float cell = GroundSize / GroundCells, half = GroundSize * 0.5f;
        for (int i = firstI; i < firstI + count; i++)
        {
            for (int j = firstJ; j < firstJ + count; j++)
            {
                float x0 = -half + i * cell, z0 = -half + j * cell;
                var p00 = new Vector3(x0, GroundHeight(x0, z0), z0);
                var p10 = new Vector3(x0 + cell, GroundHeight(x0 + cell, z0), z0);
                var p11 = new Vector3(x0 + cell, GroundHeight(x0 + cell, z0 + cell), z0 + cell);
                var p01 = new Vector3(x0, GroundHeight(x0, z0 + cell), z0 + cell);
                var n = Vector3.Normalize(Vector3.Cross(p01 - p00, p10 - p00));
                if (n.Y < 0f)
                    n = -n;
                b.AddQuad(p00, p10, p11, p01, n, FieldColor(x0 + cell * 0.5f, z0 + cell * 0.5f));
            }
        }
    }

    // Fields in patches of a few hundred metres, each its own shade of green or straw.
    private static Color FieldColor(float x, float z)
    {
        int fx = (int)MathF.Floor((x + 1000f) / 120f), fz = (int)MathF.Floor((z + 1000f) / 95f);
        uint h = (uint)(fx * 73856093) ^ (uint)(fz * 19349663);
        var c = Fields[h % (uint)Fields.Length];
        float shade = 0.94f + ((h >> 8) % 13) * 0.01f;
        return new Color(c.R * shade, c.G * shade, c.B * shade);
    }

    private static void AddLake(MeshBatch batch)
    {
        var b = batch.Current;
        const int segments = 40;
        var centre = new Vector3(LakeCentre.X, GroundY - 1.5f, LakeCentre.Y);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            float r0 = LakeRadius * (1f + 0.12f * MathF.Sin(a0 * 3f)), r1 = LakeRadius * (1f + 0.12f * MathF.Sin(a1 * 3f));
            b.AddFlatTriangle(centre, centre + new Vector3(MathF.Cos(a0) * r0, 0f, MathF.Sin(a0) * r0),
                centre + new Vector3(MathF.Cos(a1) * r1, 0f, MathF.Sin(a1) * r1), Vector3.UnitY, Water);
        }
    }

    private static void AddForests(MeshBatch batch, Random random)
    {
        for (int wood = 0; wood < 16; wood++)
        {
            var middle = new Vector2(Next(random, -600f, 600f), Next(random, -600f, 600f));
            if (Vector2.Distance(middle, LakeCentre) < LakeRadius * 1.4f)
                continue;
            int trees = random.Next(8, 18);
            for (int t = 0; t < trees; t++)
            {
                var p = middle + new Vector2(Next(random, -45f, 45f), Next(random, -45f, 45f));
                float height = Next(random, 9f, 17f);
                var foot = new Vector3(p.X, GroundHeight(p.X, p.Y) - 0.5f, p.Y);
                var b = batch.Current;
                // Seen from far above: a trunk of three faces and a crown of five are plenty.
                Shapes.Prism(b, foot, 0.6f, height * 0.3f, 3, Trunk, 0f);
                Shapes.Cone(b, foot + Vector3.UnitY * height * 0.25f, height * 0.32f, height * 0.75f, 5, t % 3 == 0 ? ForestLight : Forest, Next(random, 0f, 1f));
            }
        }
    }

    private static void AddMountains(MeshBatch batch, Random random)
    {
        const int peaks = 30;
        for (int i = 0; i < peaks; i++)
        {
            float a = MathF.Tau * (i + Next(random, -0.3f, 0.3f)) / peaks;
            float radius = Next(random, 360f, 450f);
            float height = Next(random, 110f, 225f);
            float width = Next(random, 120f, 210f);
            var foot = new Vector3(MathF.Cos(a) * radius, GroundY - 10f, MathF.Sin(a) * radius);
            var b = batch.Current;
            float twist = Next(random, 0f, 1f);
            // Rock below, a snow cap on the taller peaks.
            float snowLine = height > 165f ? 0.76f : 1f;
            Shapes.Prism(b, foot, width, height * snowLine, 7, i % 2 == 0 ? Rock : RockDark, 1f - snowLine, twist);
            if (snowLine < 1f)
                Shapes.Cone(b, foot + Vector3.UnitY * height * snowLine, width * (1f - snowLine), height * (1f - snowLine), 7, Snow, twist);
        }
    }

    private static void AddClouds(MeshBatch batch, Random random)
    {
        for (int i = 0; i < 28; i++)
        {
            bool below = i % 4 == 0;
            var middle = new Vector3(Next(random, -520f, 520f), below ? Next(random, -125f, -100f) : Next(random, 110f, 190f), Next(random, -520f, 520f));
            int puffs = random.Next(3, 6);
            for (int k = 0; k < puffs; k++)
            {
                var c = middle + new Vector3(Next(random, -28f, 28f), Next(random, -2f, 3f), Next(random, -16f, 16f));
                Ellipse(batch.Current, c, Next(random, 18f, 36f), Next(random, 10f, 20f), k == 0 ? CloudShade : Cloud);
            }
        }
    }

    private static void Ellipse(MeshBuilder b, Vector3 centre, float rx, float rz, Color color)
    {
        const int segments = 10;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = centre + new Vector3(MathF.Cos(a0) * rx, 0f, MathF.Sin(a0) * rz);
            var p1 = centre + new Vector3(MathF.Cos(a1) * rx, 0f, MathF.Sin(a1) * rz);
            // Seen from above and from below: one triangle facing each way.
            b.AddFlatTriangle(centre, p0, p1, Vector3.UnitY, color);
            b.AddFlatTriangle(centre, p1, p0, -Vector3.UnitY, color);
        }
    }

    /// <summary>A band around the viewer (radius 1, scaled to the view's reach): haze at and below the horizon, fading out upward.</summary>
    private static Mesh HazeRing()
    {
        var b = new MeshBuilder();
        const int segments = 64;
        (float Y, float Alpha)[] rows = [(-0.6f, 1f), (0.02f, 1f), (0.08f, 0.75f), (0.17f, 0.3f), (0.3f, 0f)];
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            for (int r = 0; r + 1 < rows.Length; r++)
            {
                var (y0, al0) = rows[r];
                var (y1, al1) = rows[r + 1];
                int v0 = b.AddVertex(d0 + Vector3.UnitY * y0, -d0, Haze.WithAlpha(al0));
                int v1 = b.AddVertex(d1 + Vector3.UnitY * y0, -d1, Haze.WithAlpha(al0));
                int v2 = b.AddVertex(d1 + Vector3.UnitY * y1, -d1, Haze.WithAlpha(al1));
                int v3 = b.AddVertex(d0 + Vector3.UnitY * y1, -d0, Haze.WithAlpha(al1));
                // Seen from inside.
                b.AddTriangle(v0, v1, v2, -(d0 + d1));
                b.AddTriangle(v0, v2, v3, -(d0 + d1));
            }
        }
        return b.Build("Horizon haze");
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
