/*
 * Checks how an AI driver starts: where it finds its path and tuning, where it joins the route,
 * and whether it keeps the car when the player's input is attached. The tests build a scene, run a
 * frame or two, then read the driver, the car's CarControl and the error log. A driver that cannot
 * start logs an error, is disabled and does not become the car's control.
 */
using System.Numerics;
using Skyhook.Game.AI;
using Skyhook.Game.Player;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Tests.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.AI;

/// <summary>
/// Paths register themselves in static state such as AIPath.FirstPath, so the tests share one xUnit
/// collection and run one after another. In parallel, a driver could pick up another test's path.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class AIDriverStartTests
{
    /// <summary>
    /// For a path, Driver sets it on the driver and Path only puts it in the scene. For tuning,
    /// Path hangs it on the AIPath. None leaves it out.
    /// </summary>
    public enum Source { None, Driver, Path }

    [Theory]
    [InlineData(Source.Driver, Source.Driver, null)]
    [InlineData(Source.Path, Source.Driver, null)]    // no path of its own: the scene's first path
    [InlineData(Source.Driver, Source.Path, null)]    // no tuning of its own: the path's
    [InlineData(Source.Path, Source.Path, null)]
    [InlineData(Source.None, Source.Driver, PositioningAIControl.NoPathError)]
    [InlineData(Source.Driver, Source.None, PositioningAIControl.NoConfigError)]
    public void ARouteDriverFindsItsPathAndTuning(Source pathFrom, Source configFrom, string? error)
    {
        var rig = new AIRig();
        // The two speeds differ so that MaxSpeed alone tells which asset was used: 41 for the
        // driver's own, 42 for the path's.
        var own = AIRig.RaceConfig(c => c.MaxSpeed = 41f);
        var shared = AIRig.RaceConfig(c => c.MaxSpeed = 42f);
        AIPath? path = pathFrom == Source.None ? null : rig.Straight(config: configFrom == Source.Path ? shared : null);
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f), set: d =>
        {
            d.AIPath = pathFrom == Source.Driver ? path : null;
            d.AIConfigAsset = configFrom == Source.Driver ? own : null;
        });
        rig.Frames(2);

        if (error is not null)
        {
            Assert.Contains(rig.Errors, e => e.EndsWith(error));
            Assert.False(driver.Enabled);
            Assert.Null(car.CarControl);
            return;
        }
        Assert.Empty(rig.Errors);
        Assert.True(driver.Enabled);
        Assert.Same(driver, car.CarControl);
        Assert.Same(path, driver.AIPath);
        Assert.Equal(configFrom == Source.Driver ? 41f : 42f, driver.MaxSpeed);
        // The rig's settings name layer 9, so the mask is 1 << 9 = 512.
        Assert.Equal(1 << AIRig.AiLayer, driver.AiDetectionMask);
    }

    [Fact]
    public void EachDriverTakesItsOwnKindOfTuningOrTheDefaults()
    {
        var rig = new AIRig();
        var path = rig.Straight();
        var race = AIRig.RaceConfig(race: r => r.Aggressiveness = 0.9f);
        var drift = new DriftAIConfigAsset { DriftAIConfig = { HitDellayTime = 0.25f } };
        var pursuit = new PursuitAIConfigAsset { PursuitAIConfig = { VisibilityArea = 90f } };
        // A base asset carries no race, drift or pursuit values, so a driver given it must fall
        // back to its defaults, such as 0.5 and 150 below.
        var plain = new BaseAIConfigAsset();
        var r1 = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f), set: d => d.AIConfigAsset = race).Driver;
        var r2 = rig.Car<RaceAIControl>(new Vector3(8f, 0f, 10f), set: d => d.AIConfigAsset = plain).Driver;
        var d1 = rig.Car<DriftAIControl>(new Vector3(16f, 0f, 10f), set: d => d.AIConfigAsset = drift).Driver;
        var d2 = rig.Car<DriftAIControl>(new Vector3(24f, 0f, 10f), set: d => d.AIConfigAsset = plain).Driver;
        var p1 = rig.Car<PursuitAIControl>(new Vector3(32f, 0f, 10f), set: d => d.AIConfigAsset = pursuit).Driver;
        var p2 = rig.Car<PursuitAIControl>(new Vector3(40f, 0f, 10f), set: d => d.AIConfigAsset = plain).Driver;
        rig.Frames(2);
        Assert.Same(path, r1.AIPath);
        Assert.Equal(0.9f, r1.Aggressiveness);
        Assert.Equal(0.5f, r2.Aggressiveness);
        Assert.Equal(0.25f, d1.HitDellayTime);
        Assert.Equal(0.5f, d2.HitDellayTime);
        Assert.Equal(90f, p1.VisibilityArea);
        Assert.Equal(150f, p2.VisibilityArea);
        // A squared distance: 30 m gives 900.
        Assert.Equal(900f, p2.VisibilityAreaIgnoreObstacleSqr);
        Assert.Equal(d2.Car.Size / 2f + 0.5f, d2.StartPointDistance, 4);
        Assert.Equal(p2.Car.Size / 2f + 0.1f, p2.StartHitPointDistance, 4);
    }

    [Fact]
    public void APursuerWithoutTuningStaysOff()
    {
        var rig = new AIRig();
        var (car, driver) = rig.Car<PursuitAIControl>(Vector3.Zero);
        rig.Frames(2);
        Assert.Contains(rig.Errors, e => e.EndsWith(BaseAIControl.NoConfigAssetError));
        Assert.False(driver.Enabled);
        Assert.Null(car.CarControl);
    }

    [Fact]
    public void ACarHalfwayRoundALoopStartsAtTheNearestPointNotAtTheStart()
    {
        var rig = new AIRig();
        // Sides of 200 m make a loop of 800 m. The car stands 3 m outside the second side, about
        // 200 + 101 = 301 m along.
        var path = rig.Path(looped: true, new Vector3[] { new(0f, 0f, 0f), new(200f, 0f, 0f), new(200f, 0f, 200f), new(0f, 0f, 200f) }, config: AIRig.RaceConfig());
        var (_, driver) = rig.Car<RaceAIControl>(new Vector3(203f, 0f, 101f), headingDeg: 0f);
        rig.Frames(1);
        // Brute-force answer: sample the loop at half-metre steps, 1601 points for 800 m, and keep
        // the closest. The 1 m tolerance below covers the sample spacing.
        var nearest = Enumerable.Range(0, (int)(path.Length * 2) + 1).Select(i => i * 0.5f)
            .OrderBy(d => Vector3.DistanceSquared(path.GetRoutePoint(d).Position, driver.Node.Position)).First();
        Assert.InRange(driver.ProgressDistance, nearest - 1f, nearest + 1f);
        Assert.InRange(driver.ProgressDistance, 280f, 320f);
    }

    [Fact]
    public void ACarFarAheadOfItsProgressPointCatchesUpInOneStep()
    {
        var rig = new AIRig();
        rig.Straight(length: 1000f, config: AIRig.RaceConfig());
        var (car, driver) = rig.Car<RaceAIControl>(new Vector3(0f, 0f, 10f));
        rig.Frames(2);
        float before = driver.ProgressDistance;
        Assert.InRange(before, 8f, 14f);

        // As after a reset far along: the point is behind the car and must come past it at once.
        car.Node.Position += new Vector3(0f, 0f, 300f);
        // The jump leaves the car near 310 m, well inside the 1000 m road, and a single frame must
        // close the gap.
        rig.Frames(1);
        Assert.InRange(driver.ProgressDistance, car.Node.Position.Z - 1f, car.Node.Position.Z + 1f);
        // A dot product of zero or more means the point is level with the car or ahead of it along
        // the route.
        Assert.True(Vector3.Dot(driver.ProgressPoint.Direction, driver.ProgressPoint.Position - car.Node.Position) >= 0f);
    }

    [Fact]
    public void ThePlayersInputDoesNotTakeOverACarAnAIDrives()
    {
        var player = new PlayerRig();
        // PlayerRig supplies the runtime here, so the test registers the settings and, through
        // StraightIn, adds the path itself before building the cars.
        player.Runtime.Resources.Register(Skyhook.Game.Foundation.Settings.ResourceName, () => new Skyhook.Game.Foundation.Settings
        {
            GameSettings = new Skyhook.Game.Foundation.GameSettings(),
            ResourcesSettings = new Skyhook.Game.Foundation.ResourcesSettings(),
        });
        AIRig.StraightIn(player.Runtime, config: AIRig.RaceConfig());
        var driven = DefaultCar.Build(player.Runtime, new Vector3(0f, DefaultCar.SpawnHeight, 10f), System.Numerics.Quaternion.Identity, tune: c => c.Object.AddComponent<RaceAIControl>());
        var plain = player.Car(20f);
        player.Frames(2);

        // Initialize succeeds and marks the car as the player's, yet the AI driver stays in
        // CarControl.
        Assert.True(player.Player.Initialize(driven));
        Assert.IsType<RaceAIControl>(driven.CarControl);
        Assert.True(driven.IsPlayerVehicle);
        Assert.True(player.Player.Initialize(plain));
        Assert.Same(player.Input, plain.CarControl);
        Assert.IsType<RaceAIControl>(driven.CarControl);
    }
}
