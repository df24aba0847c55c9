/*
 * Runs the race, drift, pursuit and free-drive scenes headless and checks their set-up, their AI
 * drivers and their keys. Each test that needs a scene opens its own ShowcaseSession, steps it
 * frame by frame or by seconds, and reads the cars through the scene controller or by finding a
 * component. Behaviour over time is judged by running maxima and flags gathered each frame,
 * because the state at the end alone would miss a moment in the middle. The circuit's shape is
 * checked straight from RaceTrackLayout, without a scene.
 */
using System.Numerics;
using Skyhook.Content.AI;
using Skyhook.Content.Scenes.Showcase;
using Skyhook.Engine.Input;
using Skyhook.Game.AI;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Tests.Scenes;

[Collection(ContentStateCollection.Name)]
public class ShowcaseSceneTests
{
    [Theory]
    [InlineData(RaceScene.Name, "Player", 6)]
    [InlineData(DriftScene.Name, "Drifter", 2)]
    [InlineData(PursuitScene.Name, "Player", 5)]
    [InlineData(FreeDriveScene.Name, "Car 1", 6)]
    public void EveryShowcaseSceneStartsWithThePlayerBoundThroughItsSceneController(string scene, string firstCar, int cars)
    {
        using var s = new ShowcaseSession(scene);
        var c = s.Controller;
        Assert.Equal(firstCar, c.PlayerCar1!.Object.Name);
        Assert.Equal(cars, c.AllCars.Count);
        Assert.True(c.PlayerCar1.IsPlayerVehicle);
        // The player's object carries the name of the car it was bound to, so renaming a scene's
        // first car changes both expected names.
        Assert.Equal("PlayerController_" + firstCar, c.Player1!.Object.Name);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void TheCircuitHasWhatARaceNeeds()
    {
        var line = RaceTrackLayout.CentreLine();
        Assert.InRange(line.Length, 2000f, 2600f);
        var heights = Enumerable.Range(0, line.Count).Select(i => line[i].Y).ToArray();
        Assert.True(heights.Max() - heights.Min() >= 10f, "the circuit should climb");
        int tightest = Enumerable.Range(0, line.Count).MinBy(line.Radius);
        Assert.InRange(line.Radius(tightest), 15f, 35f); // a hairpin (or the chicane) a car takes at 12-15 m/s
        // A chicane: two tight corners of opposite hand within 60 m of each other.
        bool chicane = Enumerable.Range(0, line.Count).Any(i =>
            line.Radius(i) < 60f && Enumerable.Range(1, 30).Any(k => line.Radius(i + k) < 60f && MathF.Sign(line.Curvature(i + k)) == -MathF.Sign(line.Curvature(i))));
        // The search looks 30 points ahead, which is 60 m only while the points are 2 m apart;
        // another spacing changes the reach.
        Assert.True(chicane);
        // Fast bends: long stretches turning on radii of 90 m or more but not straight.
        Assert.True(Enumerable.Range(0, line.Count).Count(i => line.Radius(i) is > 90f and < 400f) * line.Spacing > 300f);
    }

    [Fact]
    public void TheRacingLineIsSlowAndNarrowInTheTightCornersAndFastOnTheStraight()
    {
        using var s = new ShowcaseSession(RaceScene.Name);
        var path = s.Find<RaceAIControl>().AIPath!;
        var line = RaceTrackLayout.CentreLine();
        var onStraight = path.GetRoutePoint(200f);
        int tightest = Enumerable.Range(0, line.Count).MinBy(line.Radius);
        // Index times spacing turns a point of the centre line into a distance along it, which is
        // what the route is asked for: point 300 at 2 m spacing would be 600 m.
        var inCorner = path.GetRoutePoint(tightest * line.Spacing);
        Assert.True(onStraight.SpeedLimit > 2f * inCorner.SpeedLimit, $"{onStraight.SpeedLimit} vs {inCorner.SpeedLimit}");
        Assert.True(onStraight.OvertakeZoneLeft > inCorner.OvertakeZoneLeft);
        Assert.All(path.Waypoints, w => Assert.InRange(w.SpeedLimit, RaceScene.Route.MinSpeed, RaceScene.Route.MaxSpeed));
        // The upper bound keeps the overtaking zone at least 1 m inside the road's edge.
        Assert.All(path.Waypoints, w => Assert.InRange(w.OvertakeZoneRight, 0f, RaceTrackLayout.RoadHalfWidth - 1f));
    }

    [Fact]
    public void TheFieldGetsAwayFromTheGridAndStaysOnTheCourse()
    {
        using var s = new ShowcaseSession(RaceScene.Name);
        var standings = s.Find<RaceStandings>();
        // These are indices into the standings, not cars, since Progress is asked by index. The
        // player's car has no RaceAIControl and drops out, which leaves five of the six.
        var ai = Enumerable.Range(0, standings.Cars.Length).Where(i => standings.Cars[i].GetComponent<RaceAIControl>() is not null).ToArray();
        Assert.Equal(5, ai.Length);
        // Seconds of the current unbroken spell for each car, sized for the whole field because
        // they are indexed by standings index.
        var stuck = new float[standings.Cars.Length];
        var wide = new float[standings.Cars.Length];
        float longestStuck = 0f, longestWide = 0f, widest = 0f;
        // 1250 frames of 0.02 s are 25 s of racing.
        for (int f = 0; f < 1250; f++)
        {
            s.Frames(1);
            foreach (int i in ai)
            {
                // Counting begins after frame 150, so the first 3 s on the grid are free. One
                // frame at 1 m/s or more sets the spell back to zero, so separate short stops do
                // not add up.
                stuck[i] = f > 150 && standings.Cars[i].CurrentSpeed < 1f ? stuck[i] + ShowcaseSession.Dt : 0f;
                longestStuck = MathF.Max(longestStuck, stuck[i]);
                float offset = standings.Progress(i).Offset;
                widest = MathF.Max(widest, offset);
                // Off the course: the whole car beyond the road's edge.
                wide[i] = offset > RaceTrackLayout.RoadHalfWidth + 1f ? wide[i] + ShowcaseSession.Dt : 0f;
                longestWide = MathF.Max(longestWide, wide[i]);
            }
        }
        Assert.All(ai, i => Assert.True(standings.Progress(i).Distance > 400f, $"{standings.Cars[i].Object.Name} got {standings.Progress(i).Distance:0} m"));
        Assert.True(longestStuck < 2f, $"stuck {longestStuck} s");
        // A car pushed wide in the pack may run onto the verge for a moment, and must come back.
        Assert.True(longestWide < 5f, $"off the course for {longestWide} s");
        // The time limit alone would pass a car flung far out and quickly returned, so the
        // greatest offset has a limit too.
        Assert.True(widest < RaceTrackLayout.RoadHalfWidth + 6f, $"{widest} m off the line");
    }

    [Fact]
    public void TwoRacesOfTheSameSeedComeOutTheSame()
    {
        // The first session is disposed before the second starts, so both races begin from a fresh
        // runtime.
        Assert.Equal(RacePoses(), RacePoses());
    }

    // Crash damage is left out: within one process the physics library's shape ids run on from
    // world to world, and damage follows the order contacts are reported in, which follows them;
    // a replay in a new game (a new process) matches with damage too (the ai-check benchmark).
    private static uint[] RacePoses()
    {
        using var s = new ShowcaseSession(RaceScene.Name);
        // This must come before the 12 s run; the session's constructor has already run one frame
        // with damage on.
        foreach (var d in s.Runtime.FindObjectsOfType<Skyhook.Game.Damage.VehicleDamageController>())
            d.Enabled = false;
        s.Seconds(12f);
        // Comparing the raw bits leaves no tolerance: a difference in the last bit of one
        // coordinate fails the test.
        return s.Find<RaceStandings>().Cars.SelectMany(c => new[] { c.Node.Position.X, c.Node.Position.Y, c.Node.Position.Z, c.Node.Rotation.Y })
            .Select(BitConverter.SingleToUInt32Bits).ToArray();
    }

    [Fact]
    public void TheRacingLineShowsAndHidesWithP()
    {
        using var s = new ShowcaseSession(RaceScene.Name);
        var overlay = s.Find<AIPathOverlay>();
        Assert.False(overlay.Showing);
        s.Press(KeyCode.P);
        Assert.True(overlay.Showing);
        s.Press(KeyCode.P);
        Assert.False(overlay.Showing);
    }

    [Fact]
    public void TheDrifterSlidesThroughItsFirstCornersOnTheHandbrake()
    {
        using var s = new ShowcaseSession(DriftScene.Name);
        var drifter = s.Find<DriftAIControl>();
        float widest = 0f;
        bool handBrake = false;
        // 900 frames are 18 s of driving.
        for (int f = 0; f < 900; f++)
        {
            s.Frames(1);
            // The angle is signed, so its size is taken to count slides to either side.
            widest = MathF.Max(widest, MathF.Abs(drifter.Car.VelocityAngle));
            // Keeps a pull from any frame, since the handbrake may be off again by the last one.
            handBrake |= drifter.HandBrake;
        }
        Assert.True(handBrake);
        Assert.True(widest > 25f, $"widest slide {widest} degrees");
        // An up vector with Y above 0.9 leans less than about 26 degrees, so the car did not end
        // on its side or roof.
        Assert.True(drifter.Car.Node.Up.Y > 0.9f);
    }

    [Fact]
    public void APursuerInTheOpenGivesChaseAndOneBehindAWarehouseWaits()
    {
        using var s = new ShowcaseSession(PursuitScene.Name);
        var player = s.Controller.PlayerCar1!;
        // Keyed by object name; two pursuers of the same name would make ToDictionary throw.
        var pursuers = s.Runtime.FindObjectsOfType<PursuitAIControl>().ToDictionary(p => p.Object.Name);
        var north = pursuers["Pursuer north"];
        float start = Vector3.Distance(north.Node.Position, player.Node.Position);
        s.Seconds(2.5f);
        Assert.True(north.InPursuit);
        Assert.False(pursuers["Pursuer east"].InPursuit);
        Assert.False(pursuers["Pursuer south"].InPursuit);
        Assert.True(pursuers["Pursuer east"].HandBrake);
        s.Seconds(8f);
        // Measured 10.5 s after the starting distance, by which time the pursuer must have closed
        // more than half of it.
        float gap = Vector3.Distance(north.Node.Position, player.Node.Position);
        Assert.True(gap < start / 2f, $"{start:0} m -> {gap:0} m");
    }

    [Fact]
    public void FreeDriveSwitchesCarsAndStartsAgain()
    {
        using var s = new ShowcaseSession(FreeDriveScene.Name);
        s.Press(KeyCode.N);
        Assert.Equal("Car 2", s.Controller.PlayerCar1!.Object.Name);
        // Switching hands over the player's one input component: the new car must be driven by
        // that same instance.
        Assert.Same(s.Controller.Player1!.GetComponentInChildren<CarControllerInput>(), s.Controller.PlayerCar1.CarControl);
        s.Press(KeyCode.Equals);
        Assert.Equal(1.1f, s.Runtime.Time.TimeScale, 3);
        s.Press(KeyCode.F3);
        // The controller is read afresh after the restart; one held from before could belong to
        // the old scene.
        Assert.Equal("Car 1", s.Controller.PlayerCar1!.Object.Name);
        Assert.Equal(1.1f, s.Runtime.Time.TimeScale, 3); // time scale is the game's, not the scene's
        s.Runtime.Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(RaceScene.Name)]
    [InlineData(DriftScene.Name)]
    [InlineData(PursuitScene.Name)]
    [InlineData(FreeDriveScene.Name)]
    public void ACarThatLeavesTheWorldIsPutBackWhereItLastDroveSafely(string scene)
    {
        using var s = new ShowcaseSession(scene);
        // Gives the car two seconds of ordinary driving, so there is a good place to return to
        // before it is moved away.
        s.Seconds(2f);
        var car = s.Controller.AllCars[^1];
        var before = car.Node.Position;
        car.Node.Position = new Vector3(5000f, 5f, 5000f);
        // Without this the car would carry its old speed into the far-off place.
        car.RB.Velocity = Vector3.Zero;
        s.Seconds(2f);
        // The car may drive on after being put back, so 80 m is allowed, little beside the
        // kilometres it was moved.
        Assert.True(Vector3.Distance(before, car.Node.Position) < 80f, $"{car.Object.Name} is at {car.Node.Position}, was at {before}");
    }

    [Fact]
    public void WatchingAnAICarLeavesItToItsDriver()
    {
        using var s = new ShowcaseSession(RaceScene.Name);
        s.Press(KeyCode.N);
        var watched = s.Controller.PlayerCar1!;
        Assert.Equal(RaceEntrants.Field[0].Name, watched.Object.Name);
        // Being the watched vehicle and being driven by the player are separate: IsPlayerVehicle
        // turns true while the AI stays in control.
        Assert.IsType<RaceAIControl>(watched.CarControl);
        Assert.True(watched.IsPlayerVehicle);
    }
}
