/*
 * Runs the camera controller inside a whole player rig and checks where the camera ends up, which
 * view is chosen and what happens when cars or objects come and go. CameraRig builds the node
 * chain from camera root through yaw and pitch pivots to the main camera, and Bind hands the
 * player a car, which reaches the camera through the player's InitializeObjects. Tests that start
 * from a stored view write it to the store before Bind, since it is read while binding. After that
 * they step frames, or call the camera or car directly, and compare positions, angles and fields
 * of view.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.Physics;
using Skyhook.Game.Cameras;
using Skyhook.Game.Tests.Foundation;
using Skyhook.Game.Tests.Player;
using Skyhook.Game.Vehicle;
using Skyhook.Engine.Rendering;
using RenderCamera = Skyhook.Engine.Rendering.Camera;

namespace Skyhook.Game.Tests.Cameras;

[Collection(SharedStateCollection.Name)]
public class CameraControllerTests
{
    /// <summary>
    /// Poses are local to the pitch pivot. This one lies straight behind at exactly 6 m, the
    /// distance the wall test expects once nothing blocks the view.
    /// </summary>
    private static readonly Vector3 NearPose = new(0f, 0f, -6f);
    private static readonly Vector3 FarPose = new(0f, 3f, -9f);
    /// <summary>
    /// A layer number, not a mask: the obstacle mask is built from it as 1 &lt;&lt; 8. A wall must
    /// be on this layer to be seen as an obstacle.
    /// </summary>
    private const int WallLayer = 8;

    /// <summary>A player rig with a camera rig (yaw, pitch, camera parent, main camera) and presets near, far and driver.</summary>
    private sealed class CameraRig
    {
        public PlayerRig Player { get; } = new();
        public CameraController Camera { get; }
        public RenderCamera MainCamera { get; }
        public Runtime Runtime => Player.Runtime;

        /// <summary>
        /// By default the presets are Near (0), Far (1) and Driver (2). With firstPersonOnly the
        /// driver view becomes index 0, and with chaseOnly index 1 is the last one, so the stored
        /// indices in the tests depend on these flags.
        /// </summary>
        public CameraRig(bool chaseOnly = false, bool firstPersonOnly = false)
        {
            var rt = Player.Runtime;
            var root = rt.CreateObject("Camera", Player.Player.Node);
            // The camera root starts inactive, which is also the state that uninitializing the
            // player has to bring it back to.
            root.SetActive(false);
            var yaw = rt.CreateObject("Yaw", root.Node);
            var pitch = rt.CreateObject("Pitch", yaw.Node);
            var parent = rt.CreateObject("Camera parent", pitch.Node);
            var main = rt.CreateObject("Main camera", parent.Node);
            // The main camera is not handed to the controller, which has to come by it itself. The
            // replacement camera in the rebinding test carries the same tag for that reason.
            main.Tag = RenderCamera.MainCameraTag;
            MainCamera = main.AddComponent<RenderCamera>();
            // Deliberately not the 60 degrees the view heads for at rest, so that both the change
            // while bound and the restored value show up.
            MainCamera.FieldOfView = 50f;

            Camera = root.AddComponent<CameraController>();
            Camera.UserControl = Player.Input;
            Camera.HorizontalRotation = yaw.Node;
            Camera.VerticalRotation = pitch.Node;
            Camera.CameraParentTransform = parent.Node;
            Camera.ObstacleMask = 1 << WallLayer;
            if (!firstPersonOnly)
            {
                Camera.CameraPresets.Add(Chase("Near", NearPose, pitch.Node));
                Camera.CameraPresets.Add(Chase("Far", FarPose, pitch.Node));
            }
            if (!chaseOnly)
                Camera.CameraPresets.Add(new CameraPreset { PresetName = "Driver", IsFirstPerson = true, EnableRotation = true });
            // Without this entry, initializing the player with a car would not reach the camera,
            // and Bind would leave it without a target.
            Player.Player.InitializeObjects.Add(Camera);
        }

        /// <summary>
        /// The marker shares its parent, the pitch pivot, with the camera parent. Their local
        /// positions are therefore in the same space, and a test can compare a pose directly with
        /// CameraParentTransform.LocalPosition.
        /// </summary>
        private CameraPreset Chase(string name, Vector3 pose, SceneNode under)
        {
            var marker = Player.Runtime.CreateObject(name + " marker", under);
            marker.Node.LocalPosition = pose;
            return new CameraPreset { PresetName = name, MinCameraLocalPosition = marker.Node, EnableRotation = true, CheckObstacles = true };
        }

        /// <summary>
        /// Only a car with a seat node gets FirstPersonCameraPos. Leaving it unset is how the tests
        /// make the first-person view unavailable.
        /// </summary>
        public CarController Car(bool withSeat)
        {
            var car = Player.Car();
            if (withSeat)
            {
                var seat = Runtime.CreateObject("Seat", car.Node);
                seat.Node.LocalPosition = new Vector3(-0.4f, 0.5f, 0f);
                car.FirstPersonCameraPos = seat.Node;
            }
            return car;
        }

        /// <summary>
        /// May be called again with another car to rebind. It steps no frame, so whatever a test
        /// checks straight afterwards was done by the binding itself.
        /// </summary>
        public void Bind(CarController car)
        {
            Player.Player.Object.SetActive(true);
            Player.Player.Initialize(car);
        }

        /// <summary>
        /// The fallback -99 is no possible index, so a view that was never stored cannot pass for
        /// view 0.
        /// </summary>
        public int Stored => Runtime.Store.GetInt("CameraIndex0", -99);
    }

    /// <summary>
    /// Index 2 is the last of three presets and needs the seat to be usable. The next index would
    /// be 3, which wraps to 0, and the store must follow.
    /// </summary>
    [Fact]
    public void SwitchingWrapsToTheFirstViewAndStoresIt()
    {
        var rig = new CameraRig();
        rig.Runtime.Store.SetInt("CameraIndex0", 2);
        rig.Bind(rig.Car(withSeat: true));
        Assert.Equal(2, rig.Camera.ActivePresetIndex);
        rig.Camera.SetNextCamera();
        Assert.Equal(0, rig.Camera.ActivePresetIndex);
        Assert.Equal(0, rig.Stored);
    }

    /// <summary>
    /// No frame runs between binding and the checks, so the pose must be set exactly, with no
    /// smooth move left running.
    /// </summary>
    [Fact]
    public void TheStoredViewIsPlacedAtOnceOnBinding()
    {
        var rig = new CameraRig();
        rig.Runtime.Store.SetInt("CameraIndex0", 1);
        rig.Bind(rig.Car(withSeat: false));
        Assert.Equal(1, rig.Camera.ActivePresetIndex);
        Assert.Equal(FarPose, rig.Camera.CameraParentTransform!.LocalPosition);
        Assert.Null(rig.Camera.SoftMoveCameraCoroutine);
    }

    /// <summary>
    /// With three presets the valid indices are 0 to 2, so a stored 7 has to be replaced before it
    /// is used to look up a preset.
    /// </summary>
    [Fact]
    public void AStoredIndexBeyondTheViewsStartsWithTheFirst()
    {
        var rig = new CameraRig();
        rig.Runtime.Store.SetInt("CameraIndex0", 7);
        rig.Bind(rig.Car(withSeat: false));
        Assert.Equal(0, rig.Camera.ActivePresetIndex);
    }

    /// <summary>
    /// From Far (1) the next view is Driver (2). Without a seat it is passed over and the search
    /// wraps to Near (0). The store must hold the view finally chosen, not the one skipped.
    /// </summary>
    [Fact]
    public void ACarWithoutADriverSeatSkipsTheFirstPersonView()
    {
        var rig = new CameraRig();
        rig.Runtime.Store.SetInt("CameraIndex0", 1);
        rig.Bind(rig.Car(withSeat: false));
        rig.Camera.SetNextCamera();
        Assert.Equal(0, rig.Camera.ActivePresetIndex);
        Assert.Equal(0, rig.Stored);
    }

    /// <summary>
    /// The single preset needs a seat that the car lacks, so no view can be chosen. Binding must
    /// still return, with an error in the log; an endless search would hang the test here.
    /// </summary>
    [Fact]
    public void OnlyFirstPersonViewsOnACarWithoutASeatIsReportedNotLoopedOver()
    {
        var rig = new CameraRig(firstPersonOnly: true);
        rig.Bind(rig.Car(withSeat: false));
        Assert.Contains(rig.Runtime.Log.Errors, e => e.Text.Contains("none of the camera presets"));
    }

    [Fact]
    public void ChangeViewKeyMovesSmoothlyToTheNextView()
    {
        var rig = new CameraRig(chaseOnly: true);
        rig.Bind(rig.Car(withSeat: false));
        rig.Player.Frames(2);
        rig.Player.Keys.Press(KeyCode.C);
        rig.Player.Frames(1);
        Assert.Equal(1, rig.Camera.ActivePresetIndex);
        Assert.NotNull(rig.Camera.SoftMoveCameraCoroutine);
        rig.Player.Keys.Release(KeyCode.C);
        // At 0.02 s a frame this gives the move six seconds. Its handle must then be null again,
        // and the camera within a millimetre of the far pose.
        rig.Player.Frames(300);
        Assert.Null(rig.Camera.SoftMoveCameraCoroutine);
        Assert.True(Vector3.Distance(FarPose, rig.Camera.CameraParentTransform!.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void UnbindingGivesTheMainCameraItsFieldOfViewBack()
    {
        var rig = new CameraRig();
        rig.Bind(rig.Car(withSeat: false));
        rig.Player.Frames(30);
        Assert.NotEqual(50f, rig.MainCamera.FieldOfView); // heading for 60 at rest
        rig.Player.Player.Uninitialize();
        Assert.Equal(50f, rig.MainCamera.FieldOfView);
        Assert.False(rig.Camera.Object.ActiveSelf);
    }

    /// <summary>
    /// The flush completes the destruction before the spare camera is created, so the second
    /// binding cannot settle on the old one. The remembered field of view must also be the new
    /// camera's 70, not the 50 noted at the first binding.
    /// </summary>
    [Fact]
    public void ADestroyedMainCameraIsLookedForAgainOnTheNextBinding()
    {
        var rig = new CameraRig();
        rig.Bind(rig.Car(withSeat: false));
        Assert.Same(rig.MainCamera, rig.Camera.MainCamera);
        rig.Runtime.Destroy(rig.MainCamera.Object);
        rig.Runtime.FlushDestroys();
        var spare = rig.Runtime.CreateObject("Spare camera");
        spare.Tag = RenderCamera.MainCameraTag;
        var replacement = spare.AddComponent<RenderCamera>();
        replacement.FieldOfView = 70f;

        rig.Bind(rig.Player.Car(6f));
        Assert.Same(replacement, rig.Camera.MainCamera);
        Assert.Equal(70f, rig.Camera.PreInitializedFOV);
    }

    [Fact]
    public void ADestroyedInputNoLongerTurnsTheView()
    {
        var rig = new CameraRig(chaseOnly: true);
        rig.Bind(rig.Car(withSeat: false));
        for (int i = 1; i <= 3; i++)
        {
            rig.Player.Keys.MoveMouse(new Vector2(100 + 30 * i, 100));
            rig.Player.Frames(); // the mouse keeps moving: a manual turn
        }
        // Guards the setup: if the mouse movement did not count as a manual turn, the rest of the
        // test would prove nothing.
        Assert.True(rig.Player.Input.ManualCameraRotation);
        rig.Runtime.Destroy(rig.Player.Input.Object);
        rig.Runtime.FlushDestroys();
        // One frame passes with the input gone before the yaw is sampled. The five after it must
        // leave the target exactly equal, not merely close.
        rig.Player.Frames(1);
        float yaw = rig.Camera.TargetHorizontalRotation;
        rig.Player.Frames(5);
        Assert.Equal(yaw, rig.Camera.TargetHorizontalRotation);
    }

    [Fact]
    public void TheRigFollowsTheCar()
    {
        var rig = new CameraRig();
        var car = rig.Car(withSeat: false);
        rig.Bind(car);
        rig.Player.Frames(5);
        // The car is moved tens of metres at once and only one frame follows, so a rig that
        // trailed behind gradually would miss the 5 cm tolerance.
        car.Node.Position = new Vector3(30f, 0.9f, 40f);
        rig.Player.Frames(1);
        Assert.True(Vector3.Distance(car.Node.TransformPoint(car.Bounds.Center), rig.Camera.Node.Position) < 0.05f);
    }

    /// <summary>
    /// The wall is 0.2 m thick around z = -3.1, so its near face is at -3.0. Less a gap of 0.1 m,
    /// the camera stands 2.9 m from the root instead of 6 m.
    /// </summary>
    [Fact]
    public void AWallPullsTheCameraInFrontOfItButACarDoesNot()
    {
        var rig = new CameraRig(chaseOnly: true);
        var car = rig.Car(withSeat: false);
        var wall = rig.Runtime.CreateObject("Wall", new Vector3(0f, 1f, -3.1f), Quaternion.Identity);
        wall.Layer = WallLayer;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.2f);
        rig.Bind(car);
        rig.Player.Frames(3);
        var root = rig.Camera.Node.Position;
        var camera = rig.Camera.CameraParentTransform!.Position;
        Assert.Equal(2.9f, Vector3.Distance(root, camera), 2);

        // The same wall with a rigid body (another car, a loose obstacle) is looked through.
        wall.AddComponent<RigidBody>().IsKinematic = true;
        rig.Player.Frames(2);
        Assert.Equal(6f, Vector3.Distance(rig.Camera.Node.Position, rig.Camera.CameraParentTransform.Position), 2);
    }

    /// <summary>
    /// With two chase views, moving on from Far (1) wraps to Near (0). Rebinding must end that move
    /// and leave the obstacle check working. The 2.9 m also shows the near view is in use: the
    /// slanted far view would meet the wall about 3.16 m out.
    /// </summary>
    [Fact]
    public void AViewChangeCutShortByRebindingStillLetsTheWallPullTheCameraIn()
    {
        var rig = new CameraRig(chaseOnly: true);
        var first = rig.Car(withSeat: false);
        var second = rig.Player.Car(4f);
        var wall = rig.Runtime.CreateObject("Wall", new Vector3(0f, 1f, -3.1f), Quaternion.Identity);
        wall.Layer = WallLayer;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.2f);
        rig.Runtime.Store.SetInt("CameraIndex0", 1);
        rig.Bind(first);
        rig.Player.Frames(2);
        rig.Camera.SetNextCamera(); // smooth move to the near view, interrupted at once
        Assert.NotNull(rig.Camera.SoftMoveCameraCoroutine);

        rig.Player.Player.Initialize(second);
        rig.Player.Frames(3);
        Assert.Null(rig.Camera.SoftMoveCameraCoroutine);
        Assert.Equal(2.9f, Vector3.Distance(rig.Camera.Node.Position, rig.Camera.CameraParentTransform!.Position), 2);
    }

    /// <summary>
    /// A running TimerAfterMouseMove marks a view the player chose, so the reset keeps the yaw of 1
    /// radian. At zero the same reset turns it straight ahead. No frame is stepped after either
    /// reset, so the jump must happen within ResetVehicle.
    /// </summary>
    [Fact]
    public void AResetJumpsToTheCarAndKeepsAManualView()
    {
        var rig = new CameraRig(chaseOnly: true);
        var car = rig.Car(withSeat: false);
        rig.Bind(car);
        rig.Player.Frames(3);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        rig.Camera.HorizontalRotation!.LocalRotation = yaw;
        rig.Camera.TimerAfterMouseMove = 3f;
        car.ResetVehicle();
        Assert.True(Vector3.Distance(car.Node.TransformPoint(car.Bounds.Center), rig.Camera.Node.Position) < 1e-3f);
        Assert.Equal(yaw, rig.Camera.HorizontalRotation.LocalRotation);

        rig.Camera.TimerAfterMouseMove = 0f;
        car.ResetVehicle();
        Assert.Equal(Quaternion.Identity, rig.Camera.HorizontalRotation.LocalRotation);
    }

    /// <summary>The yaw pivot's angle and the main camera's place in the car's frame after a second of a held slide.</summary>
    private static (float Yaw, Vector3 CameraInCar) HeldSlide(float sideways)
    {
        var rig = new CameraRig(chaseOnly: true);
        var car = rig.Car(withSeat: false);
        rig.Bind(car);
        rig.Player.Frames(30);
        // Velocity is set again before each frame because the physics would otherwise bleed off
        // the slide, and the spin is zeroed so the car's heading does not turn into it.
        for (int i = 0; i < 50; i++)
        {
            car.RB.Velocity = new Vector3(sideways, 0f, 10f);
            car.RB.AngularVelocity = Vector3.Zero;
            rig.Player.Frames();
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Camera.HorizontalRotation!.LocalRotation);
        // Yaw is positive toward +X, the car's right. The camera's place is given in the car's
        // frame so that runs that drift to opposite sides can be compared.
        return (MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, car.Node.InverseTransformPoint(rig.MainCamera.Node.Position));
    }

    /// <summary>
    /// Each direction gets a fresh rig, so no smoothing carries over. Mirroring flips the sign of
    /// yaw and X and leaves Y and Z equal. Half of 21.8 is 10.9 degrees, and the range starts at 5
    /// because the view may still be turning.
    /// </summary>
    [Fact]
    public void A_slide_to_the_left_turns_the_view_as_a_slide_to_the_right_does_mirrored()
    {
        var right = HeldSlide(4f);
        var left = HeldSlide(-4f);
        // Sliding right at atan(4 / 10) = 21.8 degrees, the chase view looks half of that into the slide.
        Assert.InRange(right.Yaw, 5f, 11f);
        Assert.Equal(right.Yaw, -left.Yaw, 2);
        Assert.True(right.CameraInCar.X < -0.5f, $"looking right the camera swings out to the car's left: {right.CameraInCar}");
        Assert.Equal(right.CameraInCar.X, -left.CameraInCar.X, 2);
        Assert.Equal(right.CameraInCar.Y, left.CameraInCar.Y, 2);
        Assert.Equal(right.CameraInCar.Z, left.CameraInCar.Z, 2);
    }

    [Fact]
    public void At_speed_the_rig_leads_the_car_and_widens_every_view_and_in_the_air_it_looks_along_the_flight()
    {
        var rig = new CameraRig(chaseOnly: true);
        foreach (var preset in rig.Camera.CameraPresets)
            preset.VelocityMultiplier = 10f;   // 10 m ahead at 100 m/s
        var rigs = rig.Runtime.CreateObject("Virtual cameras");
        rig.Camera.virtualCam = rigs.AddComponent<VirtualCamera>();
        rig.Camera.virtualCam_Ramp = rig.Runtime.CreateObject("Ramp camera").AddComponent<VirtualCamera>();
        var car = rig.Car(withSeat: false);
        rig.Bind(car);
        rig.Player.Frames(10);

        // Speed is held for two seconds so that the eased lead and field of view can settle before
        // they are measured.
        for (int i = 0; i < 100; i++)
        {
            car.RB.Velocity = new Vector3(0f, 0f, 30f);
            rig.Player.Frames();
        }
        // 30 m/s is 0.3 of the full-speed share: 3 m ahead, and 60 + 0.3 x 30 = 69 degrees of view.
        var middle = car.Node.TransformPoint(car.Bounds.Center);
        Assert.True(Vector3.Distance(middle + car.Node.Forward * 3f, rig.Camera.Node.Position) < 0.05f, $"rig at {rig.Camera.Node.Position}, car middle {middle}");
        Assert.Equal(69f, rig.MainCamera.FieldOfView, 0.2f);
        Assert.Equal(69f, rig.Camera.virtualCam.FieldOfView, 0.2f);
        Assert.Equal(69f, rig.Camera.virtualCam_Ramp.FieldOfView, 0.2f);

        // Launched off a ramp: no wheel touches, and the rig turns to look along the flight.
        car.RB.UseGravity = false;
        car.Node.Position += new Vector3(0f, 10f, 0f);
        var flight = new Vector3(0f, 6f, 20f);
        // With gravity off and the velocity renewed each frame, the flight direction stays
        // constant while the rig turns toward it.
        for (int i = 0; i < 120; i++)
        {
            car.RB.Velocity = flight;
            car.RB.AngularVelocity = Vector3.Zero;
            rig.Player.Frames();
        }
        // Confirms the car really is airborne; otherwise the direction below would not be testing
        // the flight case.
        Assert.False(car.VehicleIsGrounded);
        var looking = Vector3.Transform(Vector3.UnitZ, rig.Camera.Node.Rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(flight), looking) < 0.01f, $"looking along {looking}");
    }
}
