/*
 * Checks movement over time along a SplinePath, by a PathFollower, and in a straight line, by a
 * Tween. Tests build a bare Runtime, step it in frames of 0.02 s and compare positions with the
 * distance that speed and TimeScale allow. Completion events are caught in local flags, so that a
 * test can tell the frame in which the movement ends.
 */
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Animation;

public class PathAndTweenTests
{
    /// <summary>
    /// The points are unevenly spaced, at 0, 5, 15 and 20 for a length of 20, so a follower that
    /// moved by point and not by distance would not keep its speed. They are relative to the path's
    /// object, which stands 1 m up, so the path ends at (0, 1, length).
    /// </summary>
    private static SplinePath StraightPath(Runtime rt, float length, bool smooth = true)
    {
        var path = rt.CreateObject("Success Spline Path", new Vector3(0f, 1f, 0f), Quaternion.Identity).AddComponent<SplinePath>();
        path.Smooth = smooth;
        path.Points.AddRange([Vector3.Zero, new Vector3(0f, 0f, length * 0.25f), new Vector3(0f, 0f, length * 0.75f), new Vector3(0f, 0f, length)]);
        return path;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // slow motion: the same 4 s of scaled time take 8 s of frames
    public void AFollowerReachesTheEndOfATwentyMetrePathAtFiveMetresASecondInFourSecondsOfScaledTime(float timeScale)
    {
        var rt = new Runtime();
        var path = StraightPath(rt, 20f);
        Assert.Equal(20f, path.Length, 3);
        var car = rt.CreateObject("Car");
        var follower = car.AddComponent<PathFollower>();
        follower.Enabled = false;
        bool finished = false;
        follower.Finished += _ => finished = true;

        rt.RunFrames(10); // disabled: nothing moves
        Assert.Equal(Vector3.Zero, car.Node.Position);

        follower.Enabled = true;
        follower.Path = path;
        follower.Speed = 5f;
        follower.Play();
        rt.Time.TimeScale = timeScale;
        // Gives 200 frames at normal speed and 400 at half speed. Rounding matters because 0.02
        // times the scale is not exact, and a plain cast could drop a frame.
        int frames = (int)Math.Round(4.0 / (0.02 * timeScale));
        // Stopping one frame short pins the finish to a single frame: not yet done here, done
        // after the next.
        rt.RunFrames(frames - 1);
        Assert.False(finished);
        Assert.True(car.Node.Position.Z < 20f);
        rt.RunFrames(1);
        Assert.True(finished);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 20f), car.Node.Position) < 1e-3f, $"at {car.Node.Position}");
        Assert.True(Vector3.Dot(car.Node.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void ACurvedPathIsFollowedThroughItsPointsFacingTheWayOfTravel()
    {
        var rt = new Runtime();
        var path = rt.CreateObject("Path").AddComponent<SplinePath>();
        path.Points.AddRange([Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 20f)]);
        // A curve through the middle point must be longer than the straight line between the ends,
        // about 22.36 m.
        Assert.True(path.Length > Vector3.Distance(Vector3.Zero, new Vector3(10f, 0f, 20f)));
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 20f), path.PositionAt(path.Length)) < 1e-3f);
        // A distance before the start is held at the start.
        Assert.True(Vector3.Distance(Vector3.Zero, path.PositionAt(-5f)) < 1e-3f);
        // Samples 200 evenly spaced distances, both ends included, and keeps the closest, since
        // the distance at which the curve meets its middle point is not known beforehand.
        var nearMiddle = Enumerable.Range(0, 200).Select(i => path.PositionAt(path.Length * i / 199f)).Min(p => Vector3.Distance(p, new Vector3(0f, 0f, 10f)));
        Assert.True(nearMiddle < 0.05f, $"the curve misses its middle point by {nearMiddle} m");
        Assert.True(path.DirectionAt(path.Length).X > 0.5f); // heading right at the end

        path.Node.Position = new Vector3(100f, 0f, 0f); // a moved path is where its object is
        Assert.True(Vector3.Distance(new Vector3(110f, 0f, 20f), path.PositionAt(path.Length)) < 1e-3f);
    }

    [Fact]
    public void ATweenMovesInAStraightLineAtItsSpeedInScaledTime()
    {
        var rt = new Runtime();
        var hatch = rt.CreateObject("Car", new Vector3(0f, 0f, 0f), Quaternion.Identity);
        // The way is 5 m long (3, 4, 5 triangle), so at 5 m/s it takes 1 s.
        var tween = Tween.MoveTo(hatch.Node, new Vector3(0f, 3f, 4f), 5f);
        Assert.Equal(1f, tween.Duration, 4);
        bool done = false;
        tween.Completed += _ => done = true;

        rt.Time.TimeScale = 0.5f;
        rt.RunFrames(50); // 0.5 s of scaled time
        Assert.True(Vector3.Distance(new Vector3(0f, 1.5f, 2f), hatch.Node.Position) < 1e-3f, $"at {hatch.Node.Position}");
        Assert.False(done);
        rt.RunFrames(50);
        Assert.True(done);
        // Compared without a tolerance: the last step must land on the target itself, not near it.
        Assert.Equal(new Vector3(0f, 3f, 4f), hatch.Node.Position);
        Assert.False(tween.IsRunning);

        // A speed of zero would never arrive, so it is refused when the tween is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveTo(hatch.Node, Vector3.Zero, 0f));
    }
}
