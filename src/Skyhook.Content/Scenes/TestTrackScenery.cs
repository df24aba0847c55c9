using System.Numerics;
using Skyhook.Content.Props;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using static Skyhook.Content.Scenes.TestTrackLayout;

namespace Skyhook.Content.Scenes;

/// <summary>
/// What stands around the test track: a belt of woods and boulders toward the rim, a few copses
/// in the infield, a fence along the back straight with a grandstand behind it, flags at the
/// start, light masts round the curves and two hangars by the gravel. All of it instanced; the
/// trunks, boulders and buildings have colliders, so nothing can be driven through.
/// </summary>
public static class TestTrackScenery
{
    private const int Seed = 2024;

    public static SceneryField Build(Runtime runtime, Vector2[] loop)
    {
        var root = runtime.CreateObject("Scenery");
        var field = root.AddComponent<SceneryField>();
        int[] broadleaf = [field.AddModel(SceneryModels.BroadleafTree(1)), field.AddModel(SceneryModels.BroadleafTree(7))];
        int pine = field.AddModel(SceneryModels.Pine());
        int[] boulders = [field.AddModel(SceneryModels.Boulder(3)), field.AddModel(SceneryModels.Boulder(11))];
        int fence = field.AddModel(SceneryModels.FenceSegment());
        int[] flags =
        [
            field.AddModel(SceneryModels.Flag(new Color(0.85f, 0.12f, 0.1f), "Red flag")),
            field.AddModel(SceneryModels.Flag(new Color(0.95f, 0.95f, 0.95f), "White flag")),
            field.AddModel(SceneryModels.Flag(new Color(0.1f, 0.3f, 0.8f), "Blue flag")),
        ];
        int mast = field.AddModel(SceneryModels.LightMast());
        int stand = field.AddModel(SceneryModels.Grandstand());
        int hangar = field.AddModel(SceneryModels.Hangar());

        var random = new RandomSource(Seed);
        var colliders = runtime.CreateObject("Scenery colliders", root.Node);
        PlantWoods(field, colliders, random, loop, broadleaf, pine, boulders);

        // The fence along the outside of the back straight, and the grandstand behind it facing the road.
        const float FenceX = BackStraightX + 17f;
        for (float z = LoopSouthZ + 5f; z < LoopNorthZ - 3f; z += 3f)
            field.Place(fence, new Vector3(FenceX, 0f, z), Quaternion.Identity, Vector3.One, random.Value);
        var standAt = new Vector3(FenceX + 12f, 0f, -60f);
        field.Place(stand, standAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), Vector3.One, 0f);
        AddBox(colliders, "Grandstand", standAt + new Vector3(3.2f, 1.8f, 0f), new Vector3(6.4f, 3.6f, 24f));

        // Flags either side of the start, alternating colours.
        for (int i = 0; i < 8; i++)
        {
            float z = Spawn.Z - 20f + i * 8f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            field.Place(flags[i % flags.Length], new Vector3(MainStraightX - RoadHalfWidth - 3f, 0f, z), turn, Vector3.One, i / 8f);
            field.Place(flags[(i + 1) % flags.Length], new Vector3(MainStraightX + RoadHalfWidth + 3f, 0f, z), turn, Vector3.One, i / 8f);
        }

        // Light masts outside the barriers of both curves, their lamps turned to the road.
        float cx = (MainStraightX + BackStraightX) * 0.5f;
        foreach (var (cz, sign) in new[] { (LoopNorthZ, 1f), (LoopSouthZ, -1f) })
            for (int i = 1; i < 4; i++)
            {
                float a = MathF.PI * i / 4f;
                var outward = new Vector3(-MathF.Cos(a), 0f, sign * MathF.Sin(a));
                var at = new Vector3(cx, 0f, cz) + outward * (BarrierRadius + 6f);
                field.Place(mast, at, MathUtil.LookRotation(-outward), Vector3.One, 0f);
                AddBox(colliders, "Mast", at + new Vector3(0f, 3f, 0f), new Vector3(0.45f, 6f, 0.45f));
            }

        // Two hangars by the gravel, doors toward the loop.
        foreach (float z in new[] { GravelArea.Z0 + 25f, GravelArea.Z0 + 55f })
        {
            var at = new Vector3(GravelArea.X0 - 14f, 0f, z);
            field.Place(hangar, at, Quaternion.Identity, Vector3.One, 0f);
            AddBox(colliders, "Hangar", at + new Vector3(0f, 3.5f, 0f), new Vector3(16f, 7f, 20f));
        }
        return field;
    }

    /// <summary>
    /// Woods toward the rim (thicker the farther out), copses in the infield, boulders among them;
    /// nothing within reach of the road, the ramp runway or the sand and gravel areas.
    /// </summary>
    private static void PlantWoods(SceneryField field, SceneObject colliders, RandomSource random, Vector2[] loop, int[] broadleaf, int pine, int[] boulders)
    {
        const float Half = TerrainSize * 0.5f - 6f;
        int planted = 0;
        for (int attempt = 0; attempt < 6000 && planted < 320; attempt++)
        {
            var p = new Vector2(random.Range(-Half, Half), random.Range(-Half, Half));
            float rim = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            bool infieldCopse = InCopse(p);
            float chance = infieldCopse ? 0.6f : Math.Clamp((rim - 150f) / 70f, 0f, 1f);
            if (random.Value > chance || !ClearOfTheTrack(loop, p, 16f))
                continue;
            var at = new Vector3(p.X, GroundHeight(p.X, p.Y) - 0.05f, p.Y);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
            float size = random.Range(0.8f, 1.35f);
            float rank = random.Value;
            if (random.Value < 0.12f)
            {
                int model = boulders[random.Range(0, boulders.Length)];
                field.Place(model, at, turn, new Vector3(size * 1.2f, size, size * 1.1f), rank);
                AddBox(colliders, "Boulder", at + new Vector3(0f, 0.3f * size, 0f), new Vector3(1.5f, 0.8f, 1.5f) * size);
            }
            else
            {
                int model = rim > 200f && random.Value < 0.55f ? pine : broadleaf[random.Range(0, broadleaf.Length)];
                field.Place(model, at, turn, new Vector3(size), rank);
                AddBox(colliders, "Trunk", at + new Vector3(0f, 1.5f * size, 0f), new Vector3(0.5f, 3f, 0.5f) * size);
            }
            planted++;
        }
    }

    // A few groups of trees inside the loop, well away from the road.
    private static bool InCopse(Vector2 p) =>
        Vector2.Distance(p, new Vector2(70f, -40f)) < 26f || Vector2.Distance(p, new Vector2(55f, 95f)) < 18f;

    private static bool ClearOfTheTrack(Vector2[] loop, Vector2 p, float margin)
    {
        if (DistanceToLine(loop, p) < RoadHalfWidth + margin)
            return false;
        foreach (var area in new[] { SandArea, GravelArea, RampRunway })
            if (p.X > area.X0 - margin && p.X < area.X1 + margin && p.Y > area.Z0 - margin && p.Y < area.Z1 + margin)
                return false;
        // The barriers round the curves and the strip the fence and grandstand stand on.
        float cx = (MainStraightX + BackStraightX) * 0.5f;
        foreach (float cz in new[] { LoopNorthZ, LoopSouthZ })
        {
            bool beyond = cz > 0f ? p.Y > cz : p.Y < cz;
            if (beyond && Vector2.Distance(p, new Vector2(cx, cz)) < BarrierRadius + 14f)
                return false;
        }
        return !(p.X > BackStraightX && p.X < BackStraightX + 48f && p.Y > LoopSouthZ && p.Y < LoopNorthZ);
    }

    private static void AddBox(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        var o = parent.Runtime.CreateObject(name, centre, Quaternion.Identity, parent.Node);
        o.AddComponent<BoxCollider>().Size = size;
    }
}
