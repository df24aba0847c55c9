using System.Numerics;
using Skyhook.Content.Levels;
using Skyhook.Content.Levels.Pieces;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Tests.GameLoop;

/// <summary>What every level must carry for the game to play it, checked on the built levels.</summary>
[Collection(ContentStateCollection.Name)]
public class LevelContentTests
{
    [Fact]
    public void EveryLevelHasItsSpawnFirstAWinAtTheHelicopterAndAFailZoneUnderTheWholeCourse()
    {
        using var session = new GameSession();
        foreach (var course in LevelCatalog.Courses)
        {
            var level = LevelBuilder.Build(session.Runtime, course);
            var root = level.Root;
            Assert.Equal("Spawn point", root.Node.GetChild(0).Object.Name);

            var checks = root.GetComponentsInChildren<PlayerCheck>(includeInactive: true);
            var win = Assert.Single(checks, c => c._triggerName == PlayerCheck.WinName);
            Assert.All(new object?[] { win.SuccessSplinePath, win.BackHAtch, win.HeliCopter, win.HeliDestination, win.OutsideCamera, win.SuccessCamera, win._Particle },
                Assert.NotNull);
            Assert.False(win.BackHAtch!.Enabled); // the hatch waits open until the finish closes it

            // The car is carried into the hold within the 4.5 s the finish gives it (a metre or two
            // of the path is added where the car crosses the lane).
            float ride = (win.SuccessSplinePath!.Length + 3f) / FinishPiece.RideSpeed;
            Assert.InRange(ride, 2f, 4.5f - PlayerCheck.HatchDelaySeconds + 0.5f);
            var hold = win.SuccessSplinePath.PositionAt(float.MaxValue);
            var heli = win.HeliCopter!.Node.InverseTransformPoint(hold);
            Assert.InRange(heli.Z, Helicopter.RearZ + 2f, 3.2f);

            var fail = Assert.Single(checks, c => c._triggerName == PlayerCheck.FailName);
            var failBox = fail.GetComponent<BoxCollider>()!;
            float failTop = fail.Node.Position.Y + failBox.Size.Y * 0.5f;
            float lowestDeck = level.PilotLine.Min(p => p.Position.Y);
            Assert.InRange(lowestDeck - failTop, 5f, 15f);
            foreach (var p in level.PilotLine)
            {
                Assert.InRange(p.Position.X, fail.Node.Position.X - failBox.Size.X * 0.5f, fail.Node.Position.X + failBox.Size.X * 0.5f);
                Assert.InRange(p.Position.Z, fail.Node.Position.Z - failBox.Size.Z * 0.5f, fail.Node.Position.Z + failBox.Size.Z * 0.5f);
            }

            foreach (var ramp in root.GetComponentsInChildren<RampHandler>(includeInactive: true))
            {
                Assert.NotNull(ramp.virtualCam);
                Assert.NotNull(ramp.objectToEnable);
                Assert.False(ramp.virtualCam!.Object.ActiveSelf);
            }
            Assert.NotEmpty(root.GetComponentsInChildren<RampHandler>(includeInactive: true));
        }
    }

    [Fact]
    public void NoLevelOrCarNameIsAStoredKeyOfItsOwn()
    {
        using var session = new GameSession();
        session.Load(GameManager.GameplayScene);
        var names = session.Game._levels.Select(l => l.Name).Concat(session.Game._cars.Select(c => c.Name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.DoesNotContain(names, StoredKeys.IsFixedKey);
    }

    [Fact]
    public void AJumpsTakeOffSpeedClearsItsGapAndLandsOnTheLanding()
    {
        // The level pilot leaves each lip this fast; a car that does clears the gap.
        float v = Ballistics.TakeOffSpeed(14f, ahead: 14f + 4.5f, below: 3f + 1f - 1.4f * 0.55f);
        Assert.InRange(v, 10f, 25f);
        Assert.InRange(Ballistics.HeightAt(14f, v, 14f + 4.5f), -3f - 1f + 1.4f * 0.55f - 0.01f, -3f - 1f + 1.4f * 0.55f + 0.01f);
        Assert.True(float.IsPositiveInfinity(Ballistics.TakeOffSpeed(10f, 10f, -5f))); // higher than any throw can reach
    }

    // A ramp met head-on at 60 km/h reached up under the front bumper before the front wheels
    // climbed it: the bumper was torn loose and the car thrown off the lip standing on its tail.
    [Fact]
    public void ThePilotsCarLeavesFirstFlightsRampsAtAboutTheirAngleAndUnhurt()
    {
        using var session = new GameSession(s => s.SetInt("CurrentLevel", 0));
        session.Load(GameManager.GameplayScene);
        LevelPilot.TakeOver(session.Game);
        float steepest = 0f;
        for (int i = 0; i < 3000 && session.Game.Outcome == RunOutcome.Unfinished; i++)
        {
            session.Frame(GameSession.Dt);
            if (session.Game.controler is { } car)
                steepest = MathF.Max(steepest, MathF.Asin(Math.Clamp(car.Node.Forward.Y, -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.Equal(RunOutcome.Won, session.Game.Outcome);
        Assert.InRange(steepest, 10f, 24f); // the ramps rise at 12 and 14 degrees
        var parts = session.Game.controler!.Object.GetComponentsInChildren<Skyhook.Game.Damage.DetachableObject>(includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.DoesNotContain(parts, p => p.IsLoose || p.IsDetached);
    }
}
