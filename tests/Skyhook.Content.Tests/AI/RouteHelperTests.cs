/*
 * Checks the route helpers from plan to driving path: RoutePlan strings straights and turns
 * together, RouteLine samples them at even spacing, and AIPathBuilder derives speed limits and
 * waypoints from the samples. Expected values come from plain circle geometry, so a test's plan
 * and its numbers must be changed together.
 */
using System.Numerics;
using Skyhook.Content.AI;

namespace Skyhook.Content.Tests.AI;

[Collection(ContentStateCollection.Name)]
public class RouteHelperTests
{
    [Theory]
    [InlineData(20f, 90f)]
    [InlineData(50f, -90f)]
    [InlineData(15f, 180f)]
    public void APlannedArcHasItsRadiusAndHandEverywhereAlongIt(float radius, float angle)
    {
        var plan = new RoutePlan(Vector2.Zero, 0f).Straight(60f).Turn(angle, radius).Straight(60f);
        var line = new RouteLine(plan.Points(looped: false), looped: false, spacing: 1f);
        // Arc length is the angle in radians times the radius: 90 degrees at 20 m gives about 31.4
        // m, so the line is about 151.4 m long.
        float arc = MathF.Abs(angle) * MathF.PI / 180f * radius;
        Assert.Equal(120f + arc, line.Length, 0);
        int middle = (int)((60f + arc / 2f) / line.Spacing);
        Assert.InRange(line.Radius(middle), radius * 0.95f, radius * 1.05f);
        Assert.Equal(MathF.Sign(angle), MathF.Sign(line.Curvature(middle)));
        Assert.True(float.IsInfinity(line.Radius(10)) || line.Radius(10) > 1000f);
    }

    [Fact]
    public void AClosedPlanEndsWhereItStartedAndItsLoopHasEvenGaps()
    {
        var plan = new RoutePlan(Vector2.Zero, 0f).Straight(100f).Turn(180f, 30f).Straight(100f).Turn(180f, 30f);
        Assert.True(plan.At.Length() < 1e-3f);
        // The heading adds up over the turns and is not wrapped back to 0.
        Assert.Equal(360f, plan.Heading, 3);
        var line = new RouteLine(plan.Points(looped: true), looped: true, spacing: 2f);
        Assert.Equal(200f + 2f * MathF.PI * 30f, line.Length, 0);
        // The last pass reads line[Count], so a looped line must wrap that index to its start;
        // this checks the closing gap too.
        for (int i = 0; i < line.Count; i++)
            Assert.Equal(line.Spacing, Vector3.Distance(line[i], line[i + 1]), 1);
    }

    [Fact]
    public void SpeedLimitsComeFromTheCornerAndTheBrakingBeforeIt()
    {
        var settings = new AIRouteSettings { CornerGrip = 8f, Braking = 4f, MaxSpeed = 50f, MinSpeed = 5f };
        var line = new RouteLine(new RoutePlan(Vector2.Zero, 0f).Straight(400f).Turn(90f, 32f).Straight(200f).Points(false), looped: false, spacing: 2f);
        var limits = AIPathBuilder.SpeedLimits(line, settings);
        // The 90 degree arc is about 50 m long, so 25 m past the straight is its middle.
        int corner = (int)((400f + 25f) / line.Spacing);
        Assert.Equal(MathF.Sqrt(8f * 32f), limits[corner], 0);    // 16 m/s round a 32 m radius at 8 m/s^2
        // Braking from 50 to 16 m/s at 4 m/s^2 takes (2500 - 256) / 8, about 280 m, and this
        // sample still has about 380 m of straight ahead.
        Assert.Equal(50f, limits[10]);                             // far before it: the straight's limit
        for (int i = 0; i + 1 < limits.Length; i++)                // never more than can be braked away in time
            Assert.True(limits[i] <= MathF.Sqrt(limits[i + 1] * limits[i + 1] + 2f * 4f * line.Spacing) + 1e-3f, $"sample {i}");
    }

    [Fact]
    public void ThePathBuiltFromALineNarrowsItsRoomInTheTightCorners()
    {
        var runtime = new Skyhook.Engine.Core.Runtime();
        var line = new RouteLine(new RoutePlan(Vector2.Zero, 0f).Straight(200f).Turn(180f, 20f).Straight(200f).Turn(180f, 20f).Points(true), looped: true, spacing: 2f);
        var settings = new AIRouteSettings { Room = 5f, CornerRoom = 2f, TightRadius = 30f, WaypointSpacing = 10f };
        var path = AIPathBuilder.Build(runtime, "Line", line, settings);
        Assert.True(path.LoopedPath);
        Assert.InRange(path.Waypoints.Count, (int)(line.Length / 10f) - 1, (int)(line.Length / 10f) + 1);
        Assert.InRange(path.Length, line.Length - 5f, line.Length + 1f); // the chords between waypoints cut the arcs a little
        var straight = path.GetRoutePoint(100f);
        // A half turn of radius 20 m is 20 pi long, so 10 pi past the 200 m straight is the middle
        // of the hairpin. Its radius is below TightRadius, which brings in CornerRoom.
        var hairpin = path.GetRoutePoint(200f + MathF.PI * 10f);
        Assert.Equal(5f, straight.OvertakeZoneLeft, 3);
        Assert.Equal(2f, hairpin.OvertakeZoneRight, 3);
        Assert.True(hairpin.SpeedLimit < straight.SpeedLimit);
        runtime.Destroy(path.Object);
        runtime.FlushDestroys();
    }
}
