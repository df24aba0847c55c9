using System.Numerics;
using Skyhook.Content.AI;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// The Race circuit, in metres (x right, z forward, y the road's height): a long start straight
/// heading north, a fast right-hander onto the north straight, a climb along the east side to a
/// chicane at the top, the descent into a hairpin, an infield section with a fast left kink, and a
/// double right back onto the straight. About 2.4 km a lap.
/// </summary>
public static class RaceTrackLayout
{
    public const float RoadHalfWidth = 7f;          // m
    public const float TerrainSize = 900f;          // m along x and z, centred on TerrainCentre
    public static readonly Vector3 TerrainCentre = new(150f, 0f, 0f);

    /// <summary>Where the line of the start lies along the route, m.</summary>
    public const float StartDistance = 60f;

    /// <summary>Control points of the centre line, in driving order.</summary>
    public static readonly Vector3[] ControlPoints =
    [
        // Start straight, heading north.
        new(0f, 0f, -250f), new(0f, 0f, -100f), new(0f, 0f, 50f), new(0f, 0.5f, 170f),
        // Turn 1: a fast right-hander onto the north straight.
        new(16f, 1f, 245f), new(65f, 1.5f, 292f), new(135f, 2f, 310f), new(220f, 3f, 310f),
        // Onto the east side, climbing.
        new(290f, 4.5f, 292f), new(335f, 6.5f, 245f), new(355f, 9f, 170f), new(360f, 12f, 90f),
        // The chicane at the top: left, right.
        new(359f, 13.5f, 40f), new(343f, 14f, 12f), new(343f, 14f, -12f), new(359f, 13.5f, -40f),
        // Down to the hairpin.
        new(362f, 11f, -110f), new(358f, 8f, -175f), new(348f, 6f, -215f),
        // The hairpin, turning right back to the north.
        new(327f, 5f, -245f), new(300f, 5f, -248f), new(281f, 5f, -230f), new(277f, 5f, -205f),
        // Infield: north, then a left onto the west-bound leg.
        new(281f, 5f, -150f), new(277f, 5f, -105f), new(254f, 4.5f, -72f), new(215f, 4f, -64f),
        new(160f, 3.5f, -66f),
        // The fast left kink, heading south.
        new(120f, 3f, -85f), new(104f, 2.5f, -125f), new(108f, 2f, -190f),
        // The long double right back onto the start straight.
        new(104f, 1.5f, -255f), new(90f, 1f, -305f), new(55f, 0.5f, -335f), new(20f, 0f, -335f), new(3f, 0f, -310f),
    ];

    public static RouteLine CentreLine() => new(ControlPoints, looped: true, spacing: 2f);
}
