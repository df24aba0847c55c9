using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Game.Foundation;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Vehicle;

/// <summary>The test car on real bodies at the edges of a small world: safe poses, put-backs, fades and resets that help.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class VehicleRecoveryTests : IDisposable
{
    private const float FloorLength = 60f; // m along z, from z = -10 to z = 50
    private readonly Runtime _rt;

    public VehicleRecoveryTests()
    {
        _rt = GameStatics.FreshRuntime();
        _rt.Resources.Register(Settings.ResourceName, () => new Settings { GameSettings = new GameSettings(), ResourcesSettings = new ResourcesSettings() });
        _rt.AddPhysics();
        var floor = _rt.CreateObject("Floor");
        floor.Node.Position = new Vector3(0f, -0.5f, FloorLength / 2f - 10f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, FloorLength);
        TestVehicle.Registry(_rt);
    }

    public void Dispose() => GameStatics.FreshRuntime();

    private WorldBoundary Boundary(BoundaryResponse response = BoundaryResponse.PutBack)
    {
        var boundary = _rt.CreateObject("Boundary").AddComponent<WorldBoundary>();
        boundary.KillPlaneY = -10f;
        boundary.Bounds = Bounds.FromMinMax(new Vector3(-100f, -50f, -100f), new Vector3(100f, 100f, 100f));
        boundary.Response = response;
        return boundary;
    }

    private TestVehicle Car()
    {
        var car = TestVehicle.Spawn(_rt, TestVehicle.Template(_rt), new Vector3(0f, 0.3f, 0f));
        _rt.RunFrames(50);
        return car;
    }

    /// <summary>Rolls the car down the floor at <paramref name="speed"/> m/s (held there: the test car has no engine) until it passes <paramref name="z"/>.</summary>
    private void RollTo(TestVehicle car, float z, float speed = 10f)
    {
        for (int i = 0; i < 1000 && car.Root.Node.Position.Z < z; i++)
        {
            var v = car.Body.Velocity;
            car.Body.Velocity = new Vector3(0f, v.Y, speed);
            _rt.RunFrames(1);
        }
    }

    private void Stop(TestVehicle car)
    {
        car.Body.Velocity = Vector3.Zero;
        car.Body.AngularVelocity = Vector3.Zero;
        _rt.RunFrames(50);
    }

    [Fact]
    public void Safe_poses_are_kept_only_while_driving_upright_on_all_four_wheels_a_few_metres_apart()
    {
        var car = Car();
        int settled = car.Controller.Recovery.SafePoseCount;
        _rt.RunFrames(100);
        Assert.Equal(settled, car.Controller.Recovery.SafePoseCount); // standing still teaches nothing
        RollTo(car, 30f);
        int driving = car.Controller.Recovery.SafePoseCount;
        Assert.InRange(driving - settled, 6, 11); // 30 m at one pose every 3 m or more

        // On its roof and still moving: nothing is safe about that.
        car.Root.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        car.Root.Node.Position += new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < 100; i++)
        {
            car.Body.Velocity = car.Body.Velocity with { Z = 5f };
            _rt.RunFrames(1);
        }
        Assert.Equal(driving, car.Controller.Recovery.SafePoseCount);
    }

    [Fact]
    public void A_car_that_rolls_off_the_world_is_put_back_at_once_where_it_last_drove_safely_when_no_player_watches()
    {
        var boundary = Boundary();
        var left = new List<VehicleController>();
        boundary.VehicleLeftWorld += left.Add;
        var car = Car();
        RollTo(car, FloorLength); // past the end of the floor: it falls
        for (int i = 0; i < 300 && left.Count == 0; i++)
            _rt.RunFrames(1);
        var putBackAt = car.Root.Node.Position;
        _rt.RunFrames(100);

        Assert.Equal([car.Controller], left);
        Assert.InRange(putBackAt.Z, 35f, 50f); // one of the last poses on the floor, a few metres before its end
        Assert.True(car.Controller.VehicleIsGrounded, $"at {car.Root.Node.Position}");
        Assert.True(car.Body.Velocity.Length() < 1f);
        Assert.False(car.Controller.Recovery.IsPuttingBack);
        Assert.Null(_rt.FindObjectOfType<ScreenFade>(includeInactive: true)); // nobody to fade for
    }

    [Fact]
    public void The_players_car_is_put_back_behind_a_fade_and_jumps_only_while_the_screen_is_black()
    {
        var boundary = Boundary();
        var car = Car();
        car.Controller.IsPlayerVehicle = true;
        RollTo(car, FloorLength);
        var alphas = new List<float>();
        float alphaAtJump = -1f;
        var last = car.Root.Node.Position;
        for (int i = 0; i < 400; i++)
        {
            _rt.RunFrames(1);
            float alpha = _rt.FindObjectOfType<ScreenFade>(includeInactive: true)?.Alpha ?? 0f;
            alphas.Add(alpha);
            if (Vector3.Distance(car.Root.Node.Position, last) > 5f)
                alphaAtJump = alpha;
            last = car.Root.Node.Position;
        }

        Assert.Equal(1f, alphaAtJump);
        Assert.Equal(1f, alphas.Max());
        Assert.Equal(0f, alphas[^1]);
        int rising = alphas.IndexOf(alphas.First(a => a > 0f)), black = alphas.IndexOf(1f);
        Assert.InRange((black - rising + 1) * 0.02f, boundary.FadeOutTime - 0.021f, boundary.FadeOutTime + 0.021f);
        Assert.False(_rt.Find(ScreenFade.ObjectName + "/Veil")!.ActiveSelf, "a clear veil is switched off");
        Assert.True(car.Controller.VehicleIsGrounded);
    }

    [Fact]
    public void In_a_level_leaving_the_world_is_only_reported_once_and_the_car_falls_on()
    {
        var boundary = Boundary(BoundaryResponse.Fail);
        int left = 0;
        boundary.VehicleLeftWorld += _ => left++;
        var car = Car();
        RollTo(car, FloorLength);
        _rt.RunFrames(200);

        Assert.Equal(1, left);
        Assert.True(car.Root.Node.Position.Y < boundary.KillPlaneY - 5f, $"at {car.Root.Node.Position}");
    }

    [Fact]
    public void A_reset_that_did_not_help_is_followed_by_one_to_a_safe_pose_and_then_to_an_older_one()
    {
        var car = Car();
        RollTo(car, 40f);
        Stop(car);
        var stuckAt = car.Root.Node.Position;

        car.Controller.ResetVehicle();
        Assert.Equal(stuckAt.Y + 2f, car.Root.Node.Position.Y, 3); // the plain reset first: it may be all that is needed
        _rt.RunFrames(100);

        car.Controller.ResetVehicle(); // still here: that did not help
        var first = car.Root.Node.Position;
        Assert.InRange(stuckAt.Z - first.Z, 10f, 13.5f); // the newest pose at least 10 m away
        _rt.RunFrames(100);

        car.Controller.ResetVehicle(); // stuck there too: further back
        var second = car.Root.Node.Position;
        Assert.True(second.Z < first.Z - 2f, $"went to z {second.Z}, after z {first.Z}");

        _rt.RunFrames(50 * 16); // long after: a reset is a plain reset again
        var here = car.Root.Node.Position;
        car.Controller.ResetVehicle();
        Assert.Equal(here.Y + 2f, car.Root.Node.Position.Y, 3);
        Assert.Equal(here.Z, car.Root.Node.Position.Z, 3);
    }

    [Fact]
    public void A_reset_outside_the_world_goes_back_to_where_the_car_last_stood_even_if_it_never_drove()
    {
        Boundary(BoundaryResponse.Fail);
        var car = Car();
        var stood = car.Root.Node.Position;
        car.Root.Node.Position = new Vector3(0f, -30f, 0f); // fell through the world in a level, and the player presses reset
        _rt.RunFrames(1);

        car.Controller.ResetVehicle();
        _rt.RunFrames(50);

        Assert.True(Vector3.Distance(car.Root.Node.Position, stood) < 0.1f, $"at {car.Root.Node.Position}, stood at {stood}");
        Assert.True(car.Controller.VehicleIsGrounded);
    }
}
