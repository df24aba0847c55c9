using System.Numerics;
using Skyhook.Engine.Physics;
using Skyhook.Game.AI;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.AI;

[Collection(SharedStateCollection.Name)]
public class RaceAIControlTests
{
    // Turn angle to the prediction point (degrees) -> target speed, with the default 30 degrees,
    // a route limit of 30 m/s and the speed range 6..80.
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(15f, 18f)]   // a gentle curve halves the margin above the least speed
    [InlineData(30f, 6f)]
    [InlineData(45f, 18f)]
    [InlineData(60f, 30f)]   // a hairpin seen at 60 degrees or more: the route's own limit
    [InlineData(120f, 30f)]
    public void SlowsForTheComingTurn(float turnAngle, float expected) =>
        Assert.Equal(expected, RaceAIControl.TargetSpeed(turnAngle, 30f, 30f, 6f, 80f), 3);

    [Theory]
    [InlineData(200f, 0f, 80f)]   // never above the driver's top speed
    [InlineData(3f, 0f, 6f)]      // never below its least speed
    public void TheTargetSpeedStaysInTheDriversRange(float limit, float turnAngle, float expected) =>
        Assert.Equal(expected, RaceAIControl.TargetSpeed(turnAngle, 30f, limit, 6f, 80f), 3);

    // Own target 30 m/s, the vehicle ahead at 10 m/s, reach 15 m.
    [Theory]
    [InlineData(0f, 2f, 10f)]     // close behind a slower car the meekest driver takes its speed exactly
    [InlineData(0f, 9.5f, 20f)]
    [InlineData(0f, 17f, 30f)]    // a reach away it drives its own speed
    [InlineData(0.5f, 2f, 20f)]
    [InlineData(1f, 2f, 30f)]     // the most aggressive ignores it
    [InlineData(-1f, 2f, 10f)]    // aggressiveness is taken within 0..1
    public void AdaptsToTheVehicleAhead(float aggressiveness, float distance, float expected) =>
        Assert.Equal(expected, RaceAIControl.AdaptToVehicleAhead(30f, 10f, distance, aggressiveness, 15f), 3);

    [Fact]
    public void AFasterCarAheadDoesNotSpeedTheDriverUp() =>
        Assert.Equal(20f, RaceAIControl.AdaptToVehicleAhead(20f, 35f, 2f, 0f, 15f), 3);

    // Front rays left/right/middle as "L", "R", "M" with their distance, rear rays as "l", "r";
    // rooms: 3 m left, 4 m right.
    [Theory]
    [InlineData("L5 R9", 0f, 4f)]       // both sides hit, the left nearer: pass on the right
    [InlineData("L9 R5", 0f, -3f)]
    [InlineData("L5", 0f, 4f)]
    [InlineData("R5", 0f, -3f)]
    [InlineData("M5", 1f, 4f)]          // right in front: keep to the side already taken
    [InlineData("M5", -1f, -3f)]
    [InlineData("M5", 0f, -3f)]         // from the line it passes on the left
    [InlineData("", 2f, 0f)]            // nothing ahead: back to the line when that side is clear
    [InlineData("l", 2f, 2f)]           // ... and stays out while a car is beside it there
    [InlineData("r", 2f, 0f)]
    [InlineData("r", -2f, -2f)]
    [InlineData("", 0f, 0f)]
    public void ChoosesTheSideToPassOn(string hits, float offset, float expected)
    {
        var (main, rear) = Hits(hits);
        Assert.Equal(expected, RaceAIControl.SidewaysTarget(main, rear, offset, 3f, 4f, coinPassesRight: null));
    }

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, -3f)]
    public void WithoutASteeringOffsetTheSideIsACoinFlip(bool coin, float expected)
    {
        var (main, rear) = Hits("L5 R9");
        Assert.Equal(expected, RaceAIControl.SidewaysTarget(main, rear, 0f, 3f, 4f, coinPassesRight: coin));
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(10f, 10f)]
    [InlineData(25f, 17.5f)]
    public void TheSteeringTargetLiesFurtherAheadTheFasterTheCar(float speed, float ahead)
    {
        var rig = new AIRig();
        rig.Straight(length: 2000f, config: AIRig.RaceConfig(c => c.MaxSpeed = speed + 0.5f, r => r.MainHitDellayTime = 1000f));
        // Past the first segment, where waypoints evenly spaced on a line give a curve that runs evenly too.
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 120f));
        rig.Frames(1);
        car.RB.Velocity = new Vector3(0f, 0f, speed);
        rig.Frames(2);
        float along = driver.TargetPoint.Position.Z - driver.ProgressPoint.Position.Z;
        Assert.InRange(along, ahead - 0.3f, ahead + 0.3f);
    }

    [Fact]
    public void BrakesDownToTheRoutesSpeedLimit()
    {
        var rig = new AIRig();
        rig.Straight(length: 2000f, speedLimit: 12f, config: AIRig.RaceConfig());
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 20f));
        rig.Frames(1);
        car.RB.Velocity = new Vector3(0f, 0f, 30f);
        rig.Frames(2);
        Assert.True(driver.BrakeReverse > 0.5f, $"brake {driver.BrakeReverse}");
        Assert.Equal(0f, driver.Acceleration);
        rig.Seconds(8f);
        Assert.InRange(car.CurrentSpeed, 10f, 13f);
    }

    [Fact]
    public void PassesASlowerCarOnTheRouteLine()
    {
        var rig = new AIRig();
        // A car a third slower: the driver gives way a little, moves out, passes and comes back in.
        rig.Straight(length: 1200f, room: 4f, speedLimit: 21f, config: AIRig.RaceConfig(race: r => r.Aggressiveness = 0.5f));
        var (slow, slowDriver) = rig.DrivenCar(new Vector3(0f, 0f, 60f));
        var (fast, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f));
        float widest = 0f;
        for (int i = 0; i < 2000 && fast.Node.Position.Z < slow.Node.Position.Z + 25f; i++)
        {
            slowDriver.Acceleration = slow.CurrentSpeed < 13f ? 0.6f : 0f;
            rig.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(driver.CurrentHorizontalOffset));
        }
        Assert.True(fast.Node.Position.Z > slow.Node.Position.Z + 20f, $"still behind: {fast.Node.Position.Z} vs {slow.Node.Position.Z}");
        Assert.True(widest > 2.5f, $"never moved out of the line ({widest} m)");
        Assert.True(slow.Node.Up.Y > 0.95f && fast.Node.Up.Y > 0.95f);
        Assert.InRange(slow.Node.Position.X, -1f, 1f); // not pushed off its line
    }

    [Fact]
    public void AStuckCarBacksUpThenIsResetWhenStuckAgainSoon()
    {
        var rig = new AIRig();
        rig.Seconds(7f); // past the first few seconds, in which any stuck car is reset at once
        rig.Straight(length: 600f, config: AIRig.RaceConfig());
        rig.Wall(new Vector3(0f, 1f, 30f), new Vector3(12f, 2f, 1f));
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f));
        var events = new List<(string What, float Time)>();
        int resets = 0;
        car.AfterResetVehicleAction += () => resets++;
        bool wasReversing = false;
        float horizontalBefore = 0f, horizontalAtStart = float.NaN;
        for (int i = 0; i < 1400; i++)
        {
            horizontalBefore = driver.Horizontal;
            int resetsBefore = resets;
            rig.Frames(1);
            float now = (float)rig.Runtime.Time.FrameTime;
            if (driver.Reverse && !wasReversing)
            {
                events.Add(("back", now));
                if (float.IsNaN(horizontalAtStart))
                    horizontalAtStart = driver.Horizontal;
            }
            if (resets > resetsBefore)
                events.Add(("reset", now));
            wasReversing = driver.Reverse;
        }
        Assert.True(events.Count >= 3, string.Join(", ", events));
        Assert.Equal("back", events[0].What);
        Assert.Equal("reset", events[1].What);
        Assert.True(events[1].Time - events[0].Time <= 2f + 6f + 2.5f, string.Join(", ", events));
        Assert.Contains(events.Skip(2), e => e.What == "back"); // stuck again later: backs up again
    }

    [Fact]
    public void WithinTheFirstSecondsAStuckCarIsResetRatherThanBackedUp()
    {
        var rig = new AIRig();
        rig.Straight(length: 600f, config: AIRig.RaceConfig());
        rig.Wall(new Vector3(0f, 1f, 14f), new Vector3(12f, 2f, 1f));
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f));
        int resets = 0;
        car.AfterResetVehicleAction += () => resets++;
        bool backed = false;
        for (int i = 0; i < 250; i++)
        {
            rig.Frames(1);
            backed |= driver.Reverse;
        }
        Assert.False(backed);
        Assert.True(resets >= 1);
    }

    [Fact]
    public void BoostZonesFireWithTheirProbability()
    {
        var rig = new AIRig();
        rig.Straight(config: AIRig.RaceConfig());
        var (_, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f));
        rig.Frames(1);
        AITrigger Zone(float p) => rig.Runtime.CreateObject("Zone").AddComponent<AITrigger>().Also(t => t.BoostProbability = p);

        var always = Zone(1f);
        driver.SetActiveTrigger(always);
        Assert.True(driver.Boost);
        driver.SetActiveTrigger(Zone(0f)); // the next zone ends the boost of the last one
        Assert.False(driver.Boost);
        for (int i = 0; i < 20; i++)
        {
            driver.SetActiveTrigger(Zone(0f));
            Assert.False(driver.Boost);
        }
        driver.SetActiveTrigger(always);
        driver.SetActiveTrigger(null);
        Assert.False(driver.Boost);
    }

    [Fact]
    public void DrivingThroughABoostZoneBoostsInsideItOnly()
    {
        var rig = new AIRig();
        rig.Straight(config: AIRig.RaceConfig());
        var zone = rig.Runtime.CreateObject("Boost zone", new Vector3(0f, 1f, 60f), System.Numerics.Quaternion.Identity);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 3f, 30f);
        zone.AddComponent<AITrigger>().BoostProbability = 1f;
        var other = rig.Runtime.CreateObject("Elsewhere", new Vector3(40f, 1f, 0f), System.Numerics.Quaternion.Identity);
        var otherBox = other.AddComponent<BoxCollider>();
        otherBox.IsTrigger = true;
        otherBox.Size = Vector3.One;
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f));
        bool boostedInside = false, boostedBefore = false;
        for (int i = 0; i < 600 && car.Node.Position.Z < 120f; i++)
        {
            rig.Frames(1);
            float z = car.Node.Position.Z;
            if (z < 40f) boostedBefore |= driver.Boost;
            if (z > 50f && z < 70f) boostedInside |= driver.Boost;
        }
        Assert.False(boostedBefore);
        Assert.True(boostedInside);
        Assert.False(driver.Boost);
        Assert.Null(driver.CurrentTrigger);
    }

    private static (RaycastHit[] Main, RaycastHit[] Rear) Hits(string layout)
    {
        var main = new RaycastHit[3];
        var rear = new RaycastHit[2];
        var stand = new Skyhook.Engine.Core.Runtime().CreateObject("Hit").AddComponent<BoxCollider>();
        foreach (var token in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var hit = new RaycastHit { Collider = stand, Distance = token.Length > 1 ? float.Parse(token[1..]) : 1f };
            switch (token[0])
            {
                case 'L': main[0] = hit; break;
                case 'R': main[1] = hit; break;
                case 'M': main[2] = hit; break;
                case 'l': rear[0] = hit; break;
                case 'r': rear[1] = hit; break;
            }
        }
        return (main, rear);
    }
}

internal static class TestObjectExtensions
{
    public static T Also<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
