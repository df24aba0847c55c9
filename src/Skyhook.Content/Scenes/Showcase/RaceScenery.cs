/*
 * Sets the solid scenery around a circuit that already has its road and terrain. Build runs four
 * independent steps, each placing its pieces from samples of the route line or by chance away from
 * it; all but the gantry, which stands at the line's own height, take their height from groundAt.
 * Pieces that repeat are gathered in world coordinates into one mesh per step, so the object
 * carrying that mesh has to stay at the origin. What cars can hit is separate: plain box colliders
 * on child objects, to be changed together with the shapes they stand for.
 */
using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using static Skyhook.Content.Scenes.Showcase.RaceTrackLayout;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>What stands around the circuit: the grandstand and the gantry at the start, concrete barriers beyond the gravel of the tight corners, and trees.</summary>
public static class RaceScenery
{
    /// <param name="groundAt">The terrain's height at a world (x, z).</param>
    public static void Build(Runtime runtime, RouteLine line, int startSample, Func<float, float, float> groundAt)
    {
        Grandstand(runtime, line, startSample, groundAt);
        Gantry(runtime, line, startSample);
        Barriers(runtime, line, groundAt);
        Trees(runtime, line, groundAt);
    }

    private static void Grandstand(Runtime runtime, RouteLine line, int startSample, Func<float, float, float> groundAt)
    {
        var mb = new MeshBuilder();
        var concrete = new Color(0.7f, 0.7f, 0.68f);
        var seats = new[] { new Color(0.8f, 0.15f, 0.12f), new Color(0.15f, 0.3f, 0.75f) };
        // Measured from world x = 0 and not from the line, so the stand fits only a start straight
        // that runs along z near x = 0.
        float x = -RoadHalfWidth - 16f;
        float z0 = line[startSample].Z - 70f, z1 = line[startSample].Z + 50f;
        // Sampled once, at the middle of the front tier, and sunk half a metre so that small dips
        // along the 120 m do not show a gap.
        float foot = groundAt(x, (z0 + z1) / 2f) - 0.5f;
        for (int step = 0; step < 6; step++)
        {
            // Every tier stands on foot and is 1.1 m taller than the one before: 1.7 m at the
            // front, 7.2 m at the back.
            float h = 1.7f + step * 1.1f;
            var centre = new Vector3(x - step * 2f, foot + h / 2f, (z0 + z1) / 2f);
            MeshPrimitives.AddBox(mb, centre, new Vector3(2f, h, z1 - z0), concrete);
            MeshPrimitives.AddBox(mb, centre + new Vector3(0.4f, h / 2f + 0.2f, 0f), new Vector3(1.2f, 0.4f, z1 - z0 - 2f), seats[step % 2]);
        }
        // The roof on its posts.
        MeshPrimitives.AddBox(mb, new Vector3(x - 6f, foot + 11.5f, (z0 + z1) / 2f), new Vector3(15f, 0.4f, z1 - z0 + 4f), new Color(0.85f, 0.85f, 0.88f));
        for (float z = z0; z <= z1; z += 20f)
            MeshPrimitives.AddBox(mb, new Vector3(x - 12f, foot + 5.75f, z), new Vector3(0.5f, 11.5f, 0.5f), concrete);
        var stand = runtime.CreateObject("Grandstand");
        stand.AddMeshRenderer(mb.Build("Grandstand"), new Material("Grandstand"));
        // One box stands for all the tiers: it reaches from x + 1.5 to x - 11.5 and 8 m up, just
        // over the last seats at 7.6 m. The roof and its posts have no collider.
        var body = runtime.CreateObject("Grandstand collider", new Vector3(x - 5f, foot + 4f, (z0 + z1) / 2f), Quaternion.Identity, stand.Node);
        body.AddComponent<BoxCollider>().Size = new Vector3(13f, 8f, z1 - z0);
    }

    private static void Gantry(Runtime runtime, RouteLine line, int at)
    {
        var mb = new MeshBuilder();
        var c = line[at];
        var side = line.Side(at);
        var steel = new Color(0.25f, 0.26f, 0.3f);
        float reach = RoadHalfWidth + 1.5f;
        foreach (float s in new[] { -reach, reach })
            MeshPrimitives.AddBox(mb, c + side * s + new Vector3(0f, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f), steel);
        // The beam's mesh is long in its own x. The arctangent gives the yaw that turns z onto the
        // side vector, so 90 degrees less turns x onto it: a side of (1, 0, 0) gives 90 - 90 = 0.
        // The beam spans 5.9 m to 7.3 m above the road.
        var beam = runtime.CreateObject("Start gantry", c + new Vector3(0f, 6.6f, 0f), Euler.ToQuaternion(0f, MathF.Atan2(side.X, side.Z) * MathUtil.RadToDeg - 90f, 0f));
        var posts = runtime.CreateObject("Gantry posts");
        posts.AddMeshRenderer(mb.Build("Gantry posts"), new Material("Steel"));
        foreach (float s in new[] { -reach, reach })
        {
            var post = runtime.CreateObject("Gantry post", c + side * s + new Vector3(0f, 3.5f, 0f), Quaternion.Identity, posts.Node);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 7f, 0.6f);
        }
        beam.AddMeshRenderer(MeshPrimitives.Box(new Vector3(2f * reach + 0.6f, 1.4f, 0.8f), new Color(0.1f, 0.1f, 0.12f), "Gantry beam"), new Material("Gantry"));
        var sign = runtime.CreateObject("Gantry sign", c + new Vector3(0f, 6.6f, 0f), Quaternion.Identity);
        var text = sign.AddComponent<WorldText>();
        text.Text = "SKYHOOK CIRCUIT";
        text.Height = 0.9f;
        text.Color = new Color(1f, 0.85f, 0.25f);
    }

    // Blocks beyond the gravel on the outside of every tight corner.
    private static void Barriers(Runtime runtime, RouteLine line, Func<float, float, float> groundAt)
    {
        var mb = new MeshBuilder();
        var group = runtime.CreateObject("Barriers");
        var size = new Vector3(0.6f, 0.9f, 2.6f);
        var colors = new[] { new Color(0.85f, 0.85f, 0.82f), new Color(0.8f, 0.15f, 0.12f) };
        int placed = 0;
        for (int i = 0; i < line.Count; i += 1)
        {
            // The 45 m limit matches the one that paints gravel in RaceScene, so change both
            // together. Only even samples get a block.
            if (line.Radius(i) >= 45f || i % 2 != 0)
                continue;
            // Side times the sign of the curvature points into the bend, so the minus sign puts
            // the block on the outside, 1 m past the 16 m gravel strip.
            float outward = -MathF.Sign(line.Curvature(i));
            var p = line[i] + line.Side(i) * outward * (RoadHalfWidth + 17f);
            p.Y = groundAt(p.X, p.Z);
            var d = line.Direction(i);
            var rotation = Euler.ToQuaternion(0f, MathF.Atan2(d.X, d.Z) * MathUtil.RadToDeg, 0f);
            var o = runtime.CreateObject("Barrier", p + new Vector3(0f, size.Y / 2f - 0.1f, 0f), rotation, group.Node);
            o.AddComponent<BoxCollider>().Size = size;
            // The integer division changes colour after every two blocks: 0 and 1 are pale, 2 and
            // 3 red, 4 and 5 pale again.
            Block(mb, o.Node.Position, rotation, size / 2f, colors[placed++ / 2 % 2]);
        }
        group.AddMeshRenderer(mb.Build("Barriers"), new Material("Concrete"));
    }

    private static void Block(MeshBuilder b, Vector3 centre, Quaternion rotation, Vector3 half, Color color)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            // Faces 0 to 2 look along +X, +Y, +Z and 3 to 5 along the opposite ways; u and v are
            // the other two axes. Face 4 has n = -Y, u = Z, v = X, so its first corner is -half on
            // all three axes before the rotation.
            var n = axes[f % 3] * (f < 3 ? 1f : -1f);
            var u = axes[(f + 1) % 3];
            var v = axes[(f + 2) % 3];
            Vector3 Corner(float su, float sv) => centre + Vector3.Transform((n + u * su + v * sv) * half, rotation);
            b.AddQuad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), Vector3.Transform(n, rotation), color);
        }
    }

    // Trees in loose groups, never nearer the road than 30 m.
    private static void Trees(Runtime runtime, RouteLine line, Func<float, float, float> groundAt)
    {
        // The fixed seed gives the same trees on each build. Adding, removing or reordering draws
        // moves every tree after that point.
        var random = new Random(7);
        var mb = new MeshBuilder();
        var group = runtime.CreateObject("Trees");
        var leaves = new[] { new Color(0.18f, 0.4f, 0.17f), new Color(0.22f, 0.45f, 0.2f), new Color(0.15f, 0.35f, 0.2f) };
        var trunk = new Color(0.38f, 0.27f, 0.17f);
        int planted = 0;
        // The cap on attempts ends the loop even if too few spots are free, so there may be fewer
        // than 140 trees.
        for (int attempt = 0; attempt < 2000 && planted < 140; attempt++)
        {
            float x = TerrainCentre.X + (float)(random.NextDouble() - 0.5) * (TerrainSize - 140f);
            float z = TerrainCentre.Z + (float)(random.NextDouble() - 0.5) * (TerrainSize - 140f);
            // The second test keeps a fixed world rectangle clear for the grandstand, so it has to
            // move with the stand.
            if (line.NearestWithin(new Vector3(x, 0f, z), 30f, out _, out _) >= 0 || (x < -RoadHalfWidth && x > -60f && MathF.Abs(z) < 120f))
                continue;
            float ground = groundAt(x, z) - 0.2f;
            float height = 6f + (float)random.NextDouble() * 5f;
            var foot = new Vector3(x, ground, z);
            MeshPrimitives.AddBox(mb, foot + new Vector3(0f, height * 0.2f, 0f), new Vector3(0.5f, height * 0.4f, 0.5f), trunk);
            // The crown starts inside the trunk: a 10 m tree has its trunk from 0 to 4 m and its
            // cone from 3 to 10 m.
            Cone(mb, foot + new Vector3(0f, height * 0.3f, 0f), height * 0.7f, height * 0.28f, leaves[planted % leaves.Length]);
            var o = runtime.CreateObject("Tree", foot + new Vector3(0f, 2f, 0f), Quaternion.Identity, group.Node);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 4f, 0.6f);
            planted++;
        }
        group.AddMeshRenderer(mb.Build("Trees"), new Material("Trees"));
    }

    private static void Cone(MeshBuilder mb, Vector3 baseCentre, float height, float radius, Color color)
    {
        const int sides = 8;
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) * 0.5f - baseCentre;
            // The side leans in by radius over height, so a normal about radius long outwards
            // needs radius * radius / height upwards. With radius 2.8 and height 7 that is 1.12.
            var n = Vector3.Normalize(new Vector3(mid.X, radius * radius / height, mid.Z));
            mb.AddFlatTriangle(p0, p1, top, n, color);
        }
    }
}
