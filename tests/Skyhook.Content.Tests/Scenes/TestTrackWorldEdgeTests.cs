using System.Numerics;
using Skyhook.Engine.Input;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;
using Layout = Skyhook.Content.Scenes.TestTrackLayout;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>The first car at the edges of the test track: off the field, below the ground, in the gap jump's ditch.</summary>
[Collection(ContentStateCollection.Name)]
public class TestTrackWorldEdgeTests
{
    [Fact]
    public void ACarDrivenOffTheFieldIsPutBackOnItUprightBehindAFade()
    {
        using var s = new TestTrackSession();
        var boundary = s.Runtime.FindObjectOfType<WorldBoundary>()!;
        int left = 0;
        boundary.VehicleLeftWorld += _ => left++;
        // The woods along the rim would stop the car before the edge; this drive is about the edge.
        s.Runtime.Find("Scenery/Scenery colliders")!.SetActive(false);
        s.Place(new Vector3(-60f, 0f, 150f)); // on the grass, heading for the north edge
        s.Hold(KeyCode.UpArrow);
        float darkest = 0f, furthest = 0f;
        bool wentOver = false;
        for (int i = 0; i < 30f / TestTrackSession.Dt && !(wentOver && s.Car.Node.Position.Z < 240f); i++)
        {
            s.Frames(1);
            furthest = MathF.Max(furthest, s.Car.Node.Position.Z);
            wentOver |= s.Car.Node.Position.Z > Layout.TerrainSize / 2f;
            darkest = MathF.Max(darkest, Fade(s));
        }
        s.Let(KeyCode.UpArrow);
        s.Seconds(3f);

        Assert.True(wentOver, $"the car never reached the edge (furthest z {furthest:0})");
        Assert.Equal(1, left);
        Assert.Equal(1f, darkest);
        Assert.Equal(0f, Fade(s));
        var p = s.Car.Node.Position;
        Assert.True(MathF.Abs(p.Z) < Layout.TerrainSize / 2f - 2f && p.Y > -1f, $"the car is at {p}");
        Assert.True(s.Car.Node.Up.Y > 0.95f && s.Car.VehicleIsGrounded, $"up {s.Car.Node.Up}");
    }

    [Fact]
    public void ACarBelowTheKillPlaneIsPutBackWhereItLastStoodSafely()
    {
        using var s = new TestTrackSession();
        var safe = s.Car.Node.Position; // the spawn, where it stood on all four wheels
        s.Car.Node.Position = new Vector3(30f, Layout.KillPlaneY - 1f, 30f); // as if it had fallen through the ground
        s.Seconds(2f);

        Assert.True(Vector3.Distance(s.Car.Node.Position, safe) < 1f, $"the car is at {s.Car.Node.Position}, it stood at {safe}");
        Assert.True(s.Car.VehicleIsGrounded);
    }

    [Fact]
    public void ACarThatRollsIntoTheDitchCanDriveOutOfItsEnd()
    {
        using var s = new TestTrackSession();
        s.Place(new Vector3(Layout.BackStraightX, -Layout.DitchDepth, 8f), headingDeg: 90f); // at the bottom, facing the ramped end
        Assert.True(Layout.InDitch(s.Car.Node.Position.X, s.Car.Node.Position.Z));
        s.Hold(KeyCode.UpArrow);

        Assert.True(s.Until(() => !Layout.InDitch(s.Car.Node.Position.X, s.Car.Node.Position.Z) && s.Car.Node.Position.Y > -0.3f, 20f),
            $"still in the ditch at {s.Car.Node.Position}");
    }

    [Fact]
    public void ResetTwiceInTheDitchPutsTheCarBackOnTheRoadBeforeIt()
    {
        using var s = new TestTrackSession();
        // Rolling down the back straight at a jogger's pace, over the take-off ramp's lip and into the ditch.
        s.Place(new Vector3(Layout.BackStraightX, 0.3f, 60f), headingDeg: 180f);
        s.Car.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Car.RB.Velocity = new Vector3(0f, 0f, -11f);
        s.Seconds(2f);
        Assert.True(s.Until(() => InDitch(s) && s.Car.CurrentSpeed < 0.2f, 20f), $"the car did not come to rest in the ditch: at {s.Car.Node.Position}");
        var inDitch = s.Car.Node.Position;

        Press(s, KeyCode.R);
        s.Seconds(3f);
        // Righted where it is (it may roll a little down the ditch's slope); a safe pose would be 10 m or more away.
        Assert.True(Vector3.Distance(s.Car.Node.Position, inDitch) < 6f, $"the first reset only rights the car where it is: {inDitch} -> {s.Car.Node.Position}");
        Press(s, KeyCode.R);
        s.Seconds(3f);

        var p = s.Car.Node.Position;
        Assert.False(Layout.InDitch(p.X, p.Z), $"still in the ditch at {p}");
        Assert.True(p.Z > Layout.GapTakeOffZ - 2f && MathF.Abs(p.X - Layout.BackStraightX) < Layout.RoadHalfWidth, $"put back at {p}, not on the road before the jump");
        Assert.True(s.Car.Node.Up.Y > 0.95f && s.Car.VehicleIsGrounded);
    }

    [Fact]
    public void TheScriptedDriverStuckInTheDitchResetsItselfAndDrivesOn()
    {
        using var s = new TestTrackSession();
        var driver = new Skyhook.Content.Scenes.TestTrackAutoDriver();
        s.Place(new Vector3(Layout.BackStraightX, -Layout.DitchDepth, 8f), headingDeg: 180f); // nose against the landing ramp's back wall
        float travelled = 0f;
        var last = s.Car.Node.Position;
        for (int i = 0; i < 60f / TestTrackSession.Dt; i++)
        {
            var keys = driver.Decide(s.Car.Node.Position, s.Car.Node.Forward, s.Car.CurrentSpeed, s.Runtime.Time.GameTime);
            Set(s, KeyCode.UpArrow, keys.Throttle);
            Set(s, KeyCode.DownArrow, keys.Brake);
            Set(s, KeyCode.LeftArrow, keys.Left);
            Set(s, KeyCode.RightArrow, keys.Right);
            Set(s, KeyCode.R, keys.Reset);
            s.Frames(1);
            var p = s.Car.Node.Position;
            if (Vector3.Distance(p, last) < 5f) // a put-back is a jump, not driving
                travelled += Vector3.Distance(p, last);
            last = p;
        }

        Assert.InRange(driver.Resets, 1, 4);
        Assert.True(travelled > 800f, $"drove only {travelled:0} m in 60 s");
        Assert.False(Layout.InDitch(s.Car.Node.Position.X, s.Car.Node.Position.Z));
    }

    private static bool InDitch(TestTrackSession s) => Layout.InDitch(s.Car.Node.Position.X, s.Car.Node.Position.Z);

    private static float Fade(TestTrackSession s) => s.Runtime.FindObjectOfType<ScreenFade>()?.Alpha ?? 0f;

    private static void Press(TestTrackSession s, KeyCode key)
    {
        s.Hold(key);
        s.Frames(2);
        s.Let(key);
    }

    private static void Set(TestTrackSession s, KeyCode key, bool down)
    {
        if (down) s.Hold(key); else s.Let(key);
    }
}
