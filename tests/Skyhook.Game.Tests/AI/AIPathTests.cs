/*
 * Pins down the geometry and bookkeeping of AIPath: lengths, sampling on loops and open paths,
 * blended room and speed limits, and the static list that supplies the default path. Paths are
 * built through AIRig, which fills in the waypoints while the path object is inactive and then
 * activates it, so a path can be queried without running a frame.
 */
using System.Numerics;
using Skyhook.Game.AI;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.AI;

[Collection(SharedStateCollection.Name)]
public class AIPathTests
{
    // A 100 m square, driven counter-clockwise seen from above.
    private static readonly Vector3[] Square = [new(0f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, 100f), new(0f, 0f, 100f)];

    [Fact]
    public void LengthCountsTheClosingStepOnlyOnALoop()
    {
        // Distances are running sums of the straight lines between waypoints. The loop repeats its
        // start as a fifth point at 400 m; the open path stops at 300 m with four.
        var rig = new AIRig();
        var loop = rig.Path(looped: true, Square);
        var open = rig.Path(looped: false, Square);
        Assert.Equal(400f, loop.Length, 3);
        Assert.Equal([0f, 100f, 200f, 300f, 400f], loop.Distances);
        Assert.Equal(5, loop.Points.Count);
        Assert.Equal(300f, open.Length, 3);
        Assert.Equal(4, open.Points.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37.5f)]
    [InlineData(150f)]
    [InlineData(399.9f)]
    public void ALoopWrapsAroundBothWays(float d)
    {
        var path = new AIRig().Path(looped: true, Square);
        var here = path.GetRoutePoint(d);
        // One lap on, one lap back and three laps on must give the same point: 37.5 is also 437.5,
        // -362.5 and 1237.5. The 399.9 case sits just before the seam.
        foreach (float other in new[] { d + path.Length, d - path.Length, d + 3f * path.Length })
        {
            var there = path.GetRoutePoint(other);
            Assert.True(Vector3.Distance(here.Position, there.Position) < 0.01f, $"{other}: {there.Position} vs {here.Position}");
            Assert.True(Vector3.Distance(here.Direction, there.Direction) < 0.01f);
        }
    }

    [Fact]
    public void TheCurvePassesThroughEveryWaypointAndLeavesItAlongTheRoute()
    {
        var path = new AIRig().Path(looped: true, Square);
        for (int i = 0; i < Square.Length; i++)
            Assert.True(Vector3.Distance(Square[i], path.GetRoutePoint(path.Distances[i]).Position) < 1e-3f, $"waypoint {i}");
        // Halfway along the first side the route heads along +x, bowed a little outward by the corners.
        var mid = path.GetRoutePoint(50f);
        Assert.True(mid.Direction.X > 0.99f, $"{mid.Direction}");
        Assert.Equal(1f, mid.Direction.Length(), 3);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(340f)]
    [InlineData(5000f)]
    public void AnOpenPathEndsAtItsLastWaypoint(float d)
    {
        var rig = new AIRig();
        // The values differ per waypoint, so the asserts prove that the last one (i = 3) is used:
        // left 1 + 3 = 4, right 2 + 3 = 5, limit 10 + 3 = 13.
        var path = rig.Path(false, Square.Select((p, i) => (p, 1f + i, 2f + i, 10f + i)).ToArray());
        var end = path.GetRoutePoint(d);
        Assert.True(Vector3.Distance(Square[^1], end.Position) < 1e-3f);
        // Distances past the end are clamped, not wrapped. The direction there is zero rather than
        // a unit vector, so normalizing it would give NaN.
        Assert.Equal(Vector3.Zero, end.Direction);
        Assert.Equal(4f, end.OvertakeZoneLeft, 3);
        Assert.Equal(5f, end.OvertakeZoneRight, 3);
        Assert.Equal(13f, end.SpeedLimit, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(99f)]
    public void OnTheFirstSegmentOfAnOpenPathTheFirstWaypointIsBothLeadingControlPoints(float d)
    {
        var path = new AIRig().Path(looped: false, Square);
        // The call leaves the indices of its four control points in P0n to P3n, so they are read
        // after it. No waypoint precedes 0 on an open path, so it is used twice.
        path.GetRoutePosition(d, out _, out _, out _);
        Assert.Equal(0, path.P0n);
        Assert.Equal(0, path.P1n);
        Assert.Equal(1, path.P2n);
        Assert.Equal(2, path.P3n);
    }

    [Theory]
    [InlineData(0f, 2f, 4f, 10f)]
    [InlineData(25f, 3f, 3f, 15f)]
    [InlineData(50f, 4f, 2f, 20f)]
    [InlineData(100f, 6f, 0f, 30f)]
    [InlineData(150f, 6f, 0f, 30f)]
    public void RoomAndSpeedLimitBlendBetweenTheTwoWaypointsAround(float d, float left, float right, float speed)
    {
        // The blend is linear in distance: at 25 of 100 m the left room is 2 + 0.25 * 4 = 3 and
        // the limit 10 + 0.25 * 20 = 15. The last two waypoints are equal, so 150 m reads the same
        // as 100 m.
        var path = new AIRig().Path(false, [(new Vector3(0f, 0f, 0f), 2f, 4f, 10f), (new Vector3(0f, 0f, 100f), 6f, 0f, 30f), (new Vector3(0f, 0f, 200f), 6f, 0f, 30f)]);
        var p = path.GetRoutePoint(d);
        Assert.Equal(left, p.OvertakeZoneLeft, 3);
        Assert.Equal(right, p.OvertakeZoneRight, 3);
        Assert.Equal(speed, p.SpeedLimit, 3);
    }

    [Theory]
    [InlineData(200f, 150f, 150f)]
    [InlineData(-5f, 150f, 0f)]
    [InlineData(40f, 150f, 40f)]
    [InlineData(40f, 30f, 30f)]
    public void SpeedLimitsAreClampedOnceAtStartUp(float authored, float max, float kept)
    {
        // Limits are held between 0 and the path's maximum and written back to the waypoints, so
        // 40 under a maximum of 30 becomes 30.
        var path = new AIRig().Path(false, [(Vector3.Zero, 1f, 1f, authored), (new Vector3(0f, 0f, 50f), 1f, 1f, authored)], maxSpeedLimit: max);
        Assert.All(path.Waypoints, w => Assert.Equal(kept, w.SpeedLimit));
    }

    [Fact]
    public void TheFirstPathOfTheLatestSceneIsTheDefault()
    {
        var rig = new AIRig();
        var first = rig.Path(looped: true, Square);
        var second = rig.Path(looped: true, Square);
        Assert.Same(first, AIPath.FirstPath);
        Assert.Equal([first, second], AIPath.AIPaths);

        // A scene change destroys both; the new scene's first path takes over.
        rig.Runtime.Destroy(first.Object);
        rig.Runtime.Destroy(second.Object);
        // The destroyed paths must have left the static list before the next one is built, or it
        // would not come first.
        rig.Runtime.FlushDestroys();
        var next = rig.Path(looped: false, Square);
        Assert.Same(next, AIPath.FirstPath);
        Assert.Equal([next], AIPath.AIPaths);
    }

    [Fact]
    public void AMissingWaypointObjectStandsAtTheOrigin()
    {
        var rig = new AIRig();
        var far = rig.Runtime.CreateObject("Far", new Vector3(0f, 0f, 80f), System.Numerics.Quaternion.Identity);
        var point = new WaypointData(far.Node, 1f, 1f, 10f);
        Assert.Equal(new Vector3(0f, 0f, 80f), point.position);
        rig.Runtime.Destroy(far);
        rig.Runtime.FlushDestroys();
        // The position is read through the node at each call, so the same waypoint data answers
        // differently once its object is gone.
        Assert.Equal(Vector3.Zero, point.position);
        Assert.Equal(Vector3.Zero, new WaypointData(null, 1f, 1f, 10f).localPosition);
    }

    [Fact]
    public void APathOfOneWaypointHasNoRouteAndDriversRefuseIt()
    {
        var rig = new AIRig();
        // Tuning is supplied so that the missing route is what makes the driver refuse.
        var path = rig.Path(false, [(new Vector3(3f, 0f, 4f), 1f, 2f, 9f)], AIRig.RaceConfig());
        Assert.False(path.HasRoute);
        Assert.Empty(path.Distances);
        // Sampling it anyway answers with its only waypoint rather than failing.
        Assert.Equal(new Vector3(3f, 0f, 4f), path.GetRoutePoint(10f).Position);

        var (car, driver) = rig.Car<RaceAIControl>(Vector3.Zero);
        rig.Frames(2);
        Assert.False(driver.Enabled);
        Assert.NotSame(driver, car.CarControl);
        Assert.Contains(rig.Errors, e => e.Contains(PositioningAIControl.NoPathError));
    }
}
