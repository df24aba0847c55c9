/*
 * Checks what loading the test track produces: painted surfaces, terrain size, named objects,
 * shadow flags, the starting camera view and a clean reload. Each test opens a TestTrackSession
 * and reads the scene through its Runtime, finding objects by type or by name, so renaming an
 * object in the scene breaks the lookups here. Only the camera and reload tests run frames beyond
 * the one in the session's constructor.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Terrain;
using Skyhook.Game.Ground;
using Layout = Skyhook.Content.Scenes.TestTrackLayout;

namespace Skyhook.Content.Tests.Scenes;

/// <summary>
/// The player and ground registry are reached through static instances. xUnit runs the classes of
/// one collection one after another, which keeps two sessions from overlapping.
/// </summary>
[Collection(ContentStateCollection.Name)]
public class TestTrackSceneTests
{
    [Theory]
    [InlineData(0f, -100f, GroundType.Asphalt)]      // main straight
    [InlineData(70f, 210f, GroundType.Asphalt)]      // top of the north curve
    [InlineData(140f, -50f, GroundType.Asphalt)]     // back straight
    [InlineData(-40f, 0f, GroundType.Asphalt)]       // ramp runway
    [InlineData(-150f, -50f, GroundType.Sand)]
    [InlineData(-150f, 150f, GroundType.Gravel)]
    [InlineData(70f, 0f, GroundType.Ground)]         // grass inside the loop
    public void ThePaintedTerrainTellsTheSurface(float x, float z, GroundType expected)
    {
        using var s = new TestTrackSession();
        var terrain = s.Runtime.FindObjectOfType<TerrainGroundEntity>()!;
        // Checked first so that missing paint data is reported as such and not as a wrong surface.
        Assert.NotNull(terrain.DominateTextures);
        Assert.Equal(expected, terrain.GroundTypeAt(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void TheTrackIsA500MetreSquareWithThreeRampsAndAGap()
    {
        using var s = new TestTrackSession();
        var data = s.Runtime.FindObjectOfType<Terrain>()!.TerrainData!;
        Assert.Equal(500f, data.Size.X);
        Assert.Equal(500f, data.Size.Z);
        // The names are built from the angle rounded to whole degrees, so the scene has to name
        // its ramps with the same rounding.
        foreach (var (_, angle) in Layout.Ramps)
            Assert.NotNull(s.Runtime.Find($"Ramp {angle:0} deg"));
        Assert.NotNull(s.Runtime.Find("Gap take-off"));
        Assert.NotNull(s.Runtime.Find("Gap landing"));
        var ditch = s.Runtime.FindObjectOfType<Terrain>()!.SampleHeight(new Vector3(Layout.BackStraightX, 0f, 7f));
        Assert.True(ditch < -2f, $"ditch floor at {ditch:0.0} m");
        Assert.Empty(s.Runtime.Log.Errors);
    }

    [Fact]
    public void OnlyTheFlatGroundAndTheLampsLeaveTheShadowPass()
    {
        using var s = new TestTrackSession();
        bool Casts(SceneObject o) => o.GetComponent<MeshRenderer>()!.CastShadows;
        Assert.False(Casts(s.Runtime.FindObjectOfType<Terrain>()!.Object));
        Assert.False(Casts(s.Runtime.Find("Road")!));
        foreach (var name in new[] { "Barriers", "Crate", "Gap take-off", $"Ramp {Layout.Ramps[0].Angle:0} deg" })
            Assert.True(Casts(s.Runtime.Find(name)!), name);
        // Grouped by name because several renderers can share one. An unknown name gives an empty
        // group.
        var car = s.Car.GetComponentsInChildren<MeshRenderer>().ToLookup(r => r.Object.Name, r => r.CastShadows);
        // All is true for an empty group, so Any is needed to make a missing or renamed part fail.
        foreach (var part in new[] { "Body", "Hood", "DoorLeft", "FrontBumper", "Wheel FL view", "Rim" })
            Assert.True(car[part].Any() && car[part].All(c => c), part);
        foreach (var lamp in new[] { "HeadLightLeft", "BrakeLightRight", "TurnLightRearLeft" })
            Assert.True(car[lamp].Any() && !car[lamp].Any(c => c), lamp);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void TheStoredViewIsTheOneTheDriveStartsWith(int view, bool driverSeat)
    {
        // The session stores the view before it loads the scene, so the camera can pick it up on
        // start.
        using var s = new TestTrackSession(view);
        s.Seconds(1f);
        Assert.Equal(view, s.Camera.ActivePresetIndex);
        var eye = s.Camera.MainCamera!.Node.Position;
        var seat = s.Car.FirstPersonCameraPos!.Position;
        if (driverSeat)
            Assert.True(Vector3.Distance(eye, seat) < 0.05f, $"eye {eye}, seat {seat}");
        else
        {
            // In the car's own frame, negative Z is behind it: the camera must sit more than 4 m
            // back and 1.5 m up, whatever the car's heading.
            var local = s.Car.Node.InverseTransformPoint(eye);
            Assert.True(local.Z < -4f && local.Y > 1.5f, $"chase camera at {local} in the car's frame");
        }
    }

    [Fact]
    public void ReloadingTheTrackGivesAFreshCarAndPlayerWithoutErrors()
    {
        using var s = new TestTrackSession();
        // Never released, so the same held key has to drive the new car after the reload.
        s.Hold(Skyhook.Engine.Input.KeyCode.UpArrow);
        s.Seconds(2f);
        var firstCar = s.Car;
        s.Runtime.ReloadActiveScene();
        s.Frames(2);
        // Read from the static instance again, because s.Car and s.Player were set in the
        // constructor and still refer to the objects of the first load.
        var player = Skyhook.Game.Player.PlayerController.Instance!;
        Assert.True(player.IsAlive);
        Assert.NotSame(firstCar, player.Car);
        Assert.True(player.Car!.IsPlayerVehicle);
        // The new car must listen to the new player's input; a link to the old one would leave it
        // without a driver.
        Assert.Same(player.GetComponentInChildren<Skyhook.Game.Player.CarControllerInput>(), player.Car.CarControl);
        s.Seconds(2f);
        Assert.True(player.Car.CurrentSpeed > 5f, "the new car does not drive");
        Assert.True(GroundDetection.Instance.Exists());
        Assert.Empty(s.Runtime.Log.Errors);
    }
}
