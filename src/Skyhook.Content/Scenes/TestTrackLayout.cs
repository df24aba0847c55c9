using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>
/// Where everything lies on the test track, in metres (world frame, the terrain centred on the
/// origin): the paved loop, the surface areas, the ramp field, the gap jump and the spawn.
/// </summary>
public static class TestTrackLayout
{
    public const float TerrainSize = 500f;                 // m along x and z
    public const float TerrainDepth = 4f;                   // m of terrain below the road level (room for the ditch)
    public const float TerrainHeightRange = 24f;            // m, lowest to highest possible ground
    public const int HeightSamples = 65;                    // height samples per side (7.8 m apart)
    public const int PaintCells = 256;                      // painted cells per side (about 2 m each)

    public const float RoadHalfWidth = 6f;                  // m
    public const float LoopRadius = 70f;                    // m, radius of both end curves
    public const float MainStraightX = 0f;                  // m, the straight the car starts on (heading +z)
    public const float BackStraightX = 140f;                // m, the straight back (heading -z)
    public const float LoopNorthZ = 140f;                   // m, where the north curve begins
    public const float LoopSouthZ = -160f;                  // m, where the south curve begins

    public static readonly Vector3 Spawn = new(0f, 0f, -150f); // on the main straight, facing +z

    // Surface areas (min x, min z, max x, max z).
    public static readonly (float X0, float Z0, float X1, float Z1) SandArea = (-220f, -120f, -80f, 60f);
    public static readonly (float X0, float Z0, float X1, float Z1) GravelArea = (-220f, 80f, -80f, 200f);
    public static readonly (float X0, float Z0, float X1, float Z1) RampRunway = (-62f, -160f, -18f, 130f);

    // Ramp field: three ramps side by side, facing +z, starting at RampStartZ.
    public const float RampStartZ = 20f;                    // m
    public const float RampLength = 8f;                     // m along the ground
    public const float RampWidth = 7f;                      // m
    public static readonly (float X, float Angle)[] Ramps = [(-28f, 8f), (-40f, 14f), (-52f, 20f)]; // x in m, slope in degrees
    public const int MiddleRamp = 1;

    // Gap jump on the back straight (driven toward -z): take-off ramp, gap with a ditch, landing ramp.
    public const float GapTakeOffZ = 22f;                   // m, foot of the take-off ramp
    public const float GapRampLength = 9f;                  // m
    public const float GapRampHeight = 1.6f;                // m
    public const float GapLength = 12f;                     // m from the take-off lip to the landing ramp's top
    public const float DitchDepth = 3f;                     // m below the road
    public const float DitchFlatHalfWidth = 8f;             // m either side of the back straight's centre where the ditch is at full depth
    public const float DitchRampLength = 24f;               // m over which each end of the ditch rises back to the field (about 7 degrees): the way out

    // The world's edges: a car past them is put back at its last safe pose.
    public const float KillPlaneY = -DitchDepth - 10f;      // m, ten metres below the lowest ground
    public const float BoundsMargin = 2f;                   // m beyond the field's edge

    // Barriers along the outside of both curves.
    public const float BarrierRadius = LoopRadius + 11f;    // m from the curve centres
    public static readonly Vector3 BarrierSize = new(0.6f, 0.9f, 2.6f); // m
    public const int BarriersPerCurve = 24;

    /// <summary>The centre line of the paved loop, closed, counter-clockwise seen from above.</summary>
    public static Vector2[] LoopCentreLine(int pointsPerCurve = 48, float straightStep = 5f)
    {
        var points = new List<Vector2>();
        for (float z = LoopSouthZ; z < LoopNorthZ; z += straightStep)
            points.Add(new Vector2(MainStraightX, z));
        float cx = (MainStraightX + BackStraightX) * 0.5f;
        for (int i = 0; i < pointsPerCurve; i++)
        {
            float a = MathF.PI * i / pointsPerCurve; // from the main straight over the top to the back straight
            points.Add(new Vector2(cx - LoopRadius * MathF.Cos(a), LoopNorthZ + LoopRadius * MathF.Sin(a)));
        }
        for (float z = LoopNorthZ; z > LoopSouthZ; z -= straightStep)
            points.Add(new Vector2(BackStraightX, z));
        for (int i = 0; i < pointsPerCurve; i++)
        {
            float a = MathF.PI * i / pointsPerCurve;
            points.Add(new Vector2(cx + LoopRadius * MathF.Cos(a), LoopSouthZ - LoopRadius * MathF.Sin(a)));
        }
        return points.ToArray();
    }

    /// <summary>Distance in the ground plane from (x, z) to a closed polyline.</summary>
    public static float DistanceToLine(Vector2[] line, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % line.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Inside the ditch under the gap jump, its ramped ends included.</summary>
    public static bool InDitch(float x, float z) => DitchDepthAt(x, z) > 0f;

    /// <summary>
    /// How far the ditch lies below the road at (x, z): full depth under the gap, rising over
    /// <see cref="DitchRampLength"/> at both ends so that a car that drops in can drive out.
    /// </summary>
    public static float DitchDepthAt(float x, float z)
    {
        if (!(z < GapTakeOffZ - GapRampLength && z > GapTakeOffZ - GapRampLength - GapLength))
            return 0f;
        float along = MathF.Abs(x - BackStraightX) - DitchFlatHalfWidth;
        return DitchDepth * Math.Clamp(1f - along / DitchRampLength, 0f, 1f);
    }

    /// <summary>The world box a car must stay in: the field and its margin, from below the kill plane to high above any jump.</summary>
    public static Bounds WorldBounds => Bounds.FromMinMax(
        new Vector3(-TerrainSize * 0.5f - BoundsMargin, KillPlaneY - 10f, -TerrainSize * 0.5f - BoundsMargin),
        new Vector3(TerrainSize * 0.5f + BoundsMargin, 1000f, TerrainSize * 0.5f + BoundsMargin));

    /// <summary>Ground height at (x, z) relative to the road level: flat inside, a ditch at the gap, low hills at the rim.</summary>
    public static float GroundHeight(float x, float z)
    {
        float ditch = DitchDepthAt(x, z);
        if (ditch > 0f)
            return -ditch;
        float rim = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (rim < 228f)
            return 0f;
        float t = Math.Clamp((rim - 228f) / 22f, 0f, 1f);
        float wave = 0.6f + 0.4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        return t * t * 14f * wave;
    }
}
