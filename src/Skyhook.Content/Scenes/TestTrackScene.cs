using System.Numerics;
using Skyhook.Content.Look;
using Skyhook.Content.Props;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Terrain;
using Skyhook.Content.Ui;
using Skyhook.Game.Foundation;
using Skyhook.Game.Ground;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;
using static Skyhook.Content.Scenes.TestTrackLayout;

namespace Skyhook.Content.Scenes;

/// <summary>
/// A free-drive test ground: a 500 m terrain with a paved loop, grass, sand and gravel, a ramp
/// field with three slopes, a gap jump, barriers and loose crates; the first car with the player on
/// it, hint banners over the road, and the scene menu.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    // Painted layers of the terrain, in order, and the surface each stands for (its texture repeats every TileSize m).
    private static readonly (string Name, Color Color, GroundType Ground, Texture Texture, float TileSize)[] Layers =
    [
        ("Grass", GameLook.Palette.Grass, GroundType.Ground, GameLook.Grass, 7f),
        ("Asphalt", GameLook.Palette.Asphalt, GroundType.Asphalt, GameLook.Asphalt, 5f),
        ("Sand", GameLook.Palette.Sand, GroundType.Sand, GameLook.Sand, 6f),
        ("Gravel", GameLook.Palette.Gravel, GroundType.Gravel, GameLook.Gravel, 3f),
    ];

    private const int GrassLayer = 0, AsphaltLayer = 1, SandLayer = 2, GravelLayer = 3;

    public static void Build(Runtime runtime)
    {
        GameLook.Apply(runtime, GameLook.Midday);
        if (B.ResourcesSettings?.DefaultGroundDetection is { } registry)
            runtime.Instantiate(registry);

        var loop = LoopCentreLine();
        BuildTerrain(runtime, loop);
        BuildRoad(runtime, loop);
        BuildRamps(runtime);
        BuildGapJump(runtime);
        BuildBarriers(runtime);
        BuildCrates(runtime);
        TestTrackScenery.Build(runtime, loop);
        BuildBoundary(runtime);
        BuildHints(runtime);
        SceneMenuLayout.Build(runtime);
        SpawnPlayer(runtime);
    }

    /// <summary>A car that falls off the field or into the void below is put back where it last drove safely.</summary>
    private static void BuildBoundary(Runtime runtime)
    {
        var boundary = runtime.CreateObject("World boundary").AddComponent<WorldBoundary>();
        boundary.KillPlaneY = KillPlaneY;
        boundary.Bounds = WorldBounds;
        boundary.Response = BoundaryResponse.PutBack;
    }

    /// <summary>Banners over the road that fade away once driven through.</summary>
    private static void BuildHints(Runtime runtime)
    {
        string start = GameSettings.IsMobilePlatform
            ? "Hold the green pedal to drive  ·  the top-left button changes the controls"
            : "W or Up to drive  ·  Space handbrake  ·  Alt boost  ·  C camera";
        HintSign.Build(runtime, "Start hint", start, Spawn + new Vector3(0f, 0f, 30f), Vector3.UnitZ, RoadHalfWidth * 2f + 8f);
        HintSign.Build(runtime, "Ramp hint", "Ramp field  ·  8°   14°   20°", new Vector3(-40f, 0f, RampStartZ - 14f), Vector3.UnitZ, 30f);
        HintSign.Build(runtime, "Gap hint", "Gap jump ahead: keep the throttle down", new Vector3(BackStraightX, 0f, GapTakeOffZ + 40f), -Vector3.UnitZ, RoadHalfWidth * 2f + 8f);
    }

    private static void BuildTerrain(Runtime runtime, Vector2[] loop)
    {
        var layers = Layers.Select(l => new TerrainLayer(l.Name, l.Color, l.Texture, l.TileSize)).ToArray();
        var data = new TerrainData(new Vector3(TerrainSize, TerrainHeightRange, TerrainSize), HeightSamples, PaintCells, layers);
        float half = TerrainSize * 0.5f;
        data.SetHeights((x, z) => TerrainDepth + GroundHeight(x - half, z - half));
        Paint(data, loop);

        var o = runtime.CreateObject("Terrain", new Vector3(-half, -TerrainDepth, -half), Quaternion.Identity);
        o.SetActive(false);
        o.AddComponent<Terrain>().TerrainData = data;
        o.AddComponent<TerrainCollider>();
        // The ground is nearly flat: it takes the shadows of what stands on it but casts none worth
        // its cost. The terrain renderer draws through this renderer rather than making its own.
        o.AddComponent<MeshRenderer>().CastShadows = false;
        o.AddComponent<TerrainRenderer>();
        var ground = o.AddComponent<TerrainGroundEntity>();
        for (int i = 0; i < Layers.Length; i++)
            ground.GroundConfigs.Add(new TerrainGroundConfig { Caption = Layers[i].Name, TextureIndex = (byte)i, GroundType = Layers[i].Ground });
        ground.DefaultType = GroundType.Ground;
        ground.CacheDominantTextures();
        o.SetActive(true);
    }

    private static void Paint(TerrainData data, Vector2[] loop)
    {
        float half = TerrainSize * 0.5f, cell = TerrainSize / PaintCells;
        for (int i = 0; i < PaintCells; i++)
            for (int j = 0; j < PaintCells; j++)
            {
                var p = new Vector2((i + 0.5f) * cell - half, (j + 0.5f) * cell - half);
                int layer = GrassLayer;
                if (Inside(SandArea, p)) layer = SandLayer;
                else if (Inside(GravelArea, p)) layer = GravelLayer;
                if (Inside(RampRunway, p) || DistanceToLine(loop, p) <= RoadHalfWidth + 0.5f)
                    layer = AsphaltLayer;
                if (layer != GrassLayer)
                    data.PaintCell(i, j, layer);
            }
    }

    private static bool Inside((float X0, float Z0, float X1, float Z1) r, Vector2 p) => p.X >= r.X0 && p.X < r.X1 && p.Y >= r.Z0 && p.Y < r.Z1;

    /// <summary>
    /// A crisp asphalt ribbon just above the painted terrain (the terrain carries the wheels), its
    /// markings in the road texture, and red and white kerbs along the outside of both curves.
    /// </summary>
    private static void BuildRoad(Runtime runtime, Vector2[] loop)
    {
        int n = loop.Length;
        // Each point's sideways direction halves the turn between its two segments, so neighbouring quads share edges.
        var sides = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var along = Vector2.Normalize(loop[(i + 1) % n] - loop[(i + n - 1) % n]);
            sides[i] = new Vector2(along.Y, -along.X);
        }
        var road = new MeshBuilder();
        var kerbs = new MeshBuilder();
        float travelled = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float length = Vector2.Distance(loop[i], loop[j]);
            float v0 = travelled / GameLook.RoadRepeat, v1 = (travelled + length) / GameLook.RoadRepeat;
            travelled += length;
            Strip(road, loop[i], sides[i], loop[j], sides[j], -RoadHalfWidth, RoadHalfWidth, 0.03f, v0, v1);
            if (InCurve(loop[i]) && InCurve(loop[j]))
            {
                const float KerbWidth = 0.9f, KerbBlock = 1.6f; // m; one red and one white block per repeat
                float k0 = travelled / (2f * KerbBlock), k1 = (travelled + length) / (2f * KerbBlock);
                Strip(kerbs, loop[i], sides[i], loop[j], sides[j], -RoadHalfWidth - KerbWidth, -RoadHalfWidth, 0.05f, k0, k1);
                Strip(kerbs, loop[i], sides[i], loop[j], sides[j], RoadHalfWidth, RoadHalfWidth + KerbWidth, 0.05f, k0, k1);
            }
        }
        var o = runtime.CreateObject("Road");
        o.AddMeshRenderer(road.Build("Road"), GameLook.RoadSurface()).CastShadows = false; // a film on the ground
        var k = runtime.CreateObject("Kerbs");
        k.AddMeshRenderer(kerbs.Build("Kerbs"), GameLook.KerbStone()).CastShadows = false;
    }

    private static bool InCurve(Vector2 p) => p.Y > LoopNorthZ + 0.5f || p.Y < LoopSouthZ - 0.5f;

    /// <summary>A strip between two offsets from the centre line, its texture across (u 0..1) and along (v from v0 to v1).</summary>
    private static void Strip(MeshBuilder b, Vector2 from, Vector2 fromSide, Vector2 to, Vector2 toSide, float left, float right, float lift, float v0, float v1)
    {
        static Vector3 P(Vector2 at, Vector2 side, float offset, float lift)
        {
            var q = at + side * offset;
            return new Vector3(q.X, GroundHeight(q.X, q.Y) + lift, q.Y);
        }
        int a = b.AddVertex(P(from, fromSide, left, lift), Vector3.UnitY, Color.White, new Vector2(0f, v0));
        int c = b.AddVertex(P(to, toSide, left, lift), Vector3.UnitY, Color.White, new Vector2(0f, v1));
        int d = b.AddVertex(P(to, toSide, right, lift), Vector3.UnitY, Color.White, new Vector2(1f, v1));
        int e = b.AddVertex(P(from, fromSide, right, lift), Vector3.UnitY, Color.White, new Vector2(1f, v0));
        b.AddTriangle(a, c, d, Vector3.UnitY);
        b.AddTriangle(a, d, e, Vector3.UnitY);
    }

    private static void BuildRamps(Runtime runtime)
    {
        var materials = GameLook.StuntRamp(GameLook.Palette.RampPaint);
        foreach (var (x, angle) in Ramps)
        {
            float height = RampLength * MathF.Tan(angle * MathUtil.DegToRad);
            AddRamp(runtime, $"Ramp {angle:0} deg", new Vector3(x, 0f, RampStartZ + RampLength * 0.5f), Quaternion.Identity,
                RampWidth, RampLength, height, materials);
        }
    }

    private static void BuildGapJump(Runtime runtime)
    {
        var materials = GameLook.StuntRamp(GameLook.Palette.GapPaint);
        // Driven toward -z: the take-off ramp rises toward -z, the landing ramp falls toward -z.
        float takeOffCentre = GapTakeOffZ - GapRampLength * 0.5f;
        AddRamp(runtime, "Gap take-off", new Vector3(BackStraightX, 0f, takeOffCentre), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI),
            RoadHalfWidth * 2f, GapRampLength, GapRampHeight, materials);
        float landingTop = GapTakeOffZ - GapRampLength - GapLength;
        AddRamp(runtime, "Gap landing", new Vector3(BackStraightX, 0f, landingTop - GapRampLength * 0.5f), Quaternion.Identity,
            RoadHalfWidth * 2f, GapRampLength, GapRampHeight, materials);
    }

    /// <summary>A built ramp rising along its local +z from 0 to <paramref name="height"/>, with a box collider under its slope.</summary>
    private static void AddRamp(Runtime runtime, string name, Vector3 centre, Quaternion rotation, float width, float length, float height, Material[] materials)
    {
        var o = runtime.CreateObject(name, centre, rotation);
        o.AddComponent<MeshFilter>().SharedMesh = StuntRampMesh.Build(width, length, height, name);
        o.AddComponent<MeshRenderer>().SharedMaterials = materials;
        // Both boxes stay as thin as they are: fast bodies are swept and do not pass through them,
        // and thicker ones get in the way at the lip. A thicker slope reaches further out under the
        // lip (its end face leans out by the thickness times the slope) where the rear wheels look
        // for ground as they leave; a back wall as high as the ramp stands proud of the slope just
        // before the lip by its thickness times the slope (5 cm here, 10 cm at 0.6 m) and kicks them.
        const float thickness = 0.6f;
        const float backThickness = 0.3f;
        float slope = MathF.Atan2(height, length);
        float slopeLength = MathF.Sqrt(length * length + height * height);
        var normal = new Vector3(0f, MathF.Cos(slope), -MathF.Sin(slope));
        var box = runtime.CreateObject("Slope", o.Node);
        box.Node.SetLocalPose(new Vector3(0f, height * 0.5f, 0f) - normal * (thickness * 0.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        box.AddComponent<BoxCollider>().Size = new Vector3(width, thickness, slopeLength);
        // The high end's back wall, so nothing drives through the wedge from behind.
        var back = runtime.CreateObject("Back", o.Node);
        back.Node.LocalPosition = new Vector3(0f, height * 0.5f, length * 0.5f - backThickness * 0.5f);
        back.AddComponent<BoxCollider>().Size = new Vector3(width, height, backThickness);
    }

    /// <summary>Concrete blocks along the outside of both curves: one mesh for all of them, one box collider each.</summary>
    private static void BuildBarriers(Runtime runtime)
    {
        var b = new MeshBuilder();
        var color = Color.White;
        var group = runtime.CreateObject("Barriers");
        float cx = (MainStraightX + BackStraightX) * 0.5f;
        var half = BarrierSize * 0.5f;
        foreach (var (cz, sign) in new[] { (LoopNorthZ, 1f), (LoopSouthZ, -1f) })
            for (int i = 0; i <= BarriersPerCurve; i++)
            {
                float a = MathF.PI * i / BarriersPerCurve;
                var p = new Vector3(cx - BarrierRadius * MathF.Cos(a), half.Y, cz + sign * BarrierRadius * MathF.Sin(a));
                var rotation = MathUtil.LookRotation(new Vector3(MathF.Sin(a), 0f, sign * MathF.Cos(a)));
                var o = runtime.CreateObject("Barrier", p, rotation, group.Node);
                o.AddComponent<BoxCollider>().Size = BarrierSize;
                AddBlock(b, p, rotation, half, color);
            }
        group.AddMeshRenderer(b.Build("Barriers"), GameLook.ConcreteBlock());
    }

    private static void AddBlock(MeshBuilder b, Vector3 centre, Quaternion rotation, Vector3 half, Color color)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f % 3] * (f < 3 ? 1f : -1f);
            var u = axes[(f + 1) % 3];
            var v = axes[(f + 2) % 3];
            Vector3 Corner(float su, float sv) => centre + Vector3.Transform((n + u * su + v * sv) * half, rotation);
            b.AddQuad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), Vector3.Transform(n, rotation), color);
        }
    }

    private static void BuildCrates(Runtime runtime)
    {
        var size = new Vector3(1f, 1f, 1f);
        var mesh = MeshPrimitives.Box(size, Color.White, "Crate");
        var material = GameLook.WoodenCrate();
        Vector3[] places = [new(11f, 0.5f, -40f), new(11f, 0.5f, -37f), new(11f, 1.5f, -38.5f), new(12.5f, 0.5f, 10f), new(10f, 0.5f, 60f), new(-40f, 0.5f, 110f)];
        foreach (var p in places)
        {
            var o = runtime.CreateObject("Crate", p, Quaternion.Identity);
            o.Layer = ContentLayers.Props;
            o.AddMeshRenderer(mesh, material);
            o.AddComponent<BoxCollider>().Size = size;
            o.AddComponent<RigidBody>().Mass = 40f;
        }
    }

    private static void SpawnPlayer(Runtime runtime)
    {
        if (B.GameSettings?.AvailableVehicles is not [{ } carTemplate, ..] || carTemplate.GetComponent<CarController>() is not { } car)
        {
            runtime.Log.Error($"The test track has no car to drive: the settings list no vehicles.");
            return;
        }
        var spawned = runtime.Instantiate(car, Spawn, Quaternion.Identity);
        // Bound before the player's first frame, once the whole rig has woken up.
        if (PlayerController.GetOrCreatePlayerController() is { } player)
            player.TargetVehicle = spawned;
    }
}
