using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Content.Ui;
using Skyhook.Game.Cameras;
using Skyhook.Game.Player;

namespace Skyhook.Content.Player;

/// <summary>
/// The player rig: the player controller with the car input, the camera (near chase, far chase
/// and driver's view) with its pivots and the main camera, and the dashboard. The rig for touch
/// devices also carries the touch controls, with the dashboard moved clear of them.
/// </summary>
public static class PlayerRigTemplate
{
    public const string Name = "Player";

    // Chase poses for the smallest (5 m) and the largest (40 m) vehicle: position in metres, downward tilt in degrees.
    public static readonly (Vector3 Position, float Tilt) NearSmall = (new(0f, 1.9f, -5.4f), 9f);
    public static readonly (Vector3 Position, float Tilt) NearLarge = (new(0f, 7f, -24f), 12f);
    public static readonly (Vector3 Position, float Tilt) FarSmall = (new(0f, 2.9f, -8.4f), 11f);
    public static readonly (Vector3 Position, float Tilt) FarLarge = (new(0f, 10f, -34f), 14f);

    public const string TouchName = "Player (touch)";

    public static PlayerController Build(Runtime runtime, bool touch = false)
    {
        var root = runtime.CreateTemplate(touch ? TouchName : Name, _ => { });
        var player = root.AddComponent<PlayerController>();
        var input = runtime.CreateObject("Input", root.Node).AddComponent<CarControllerInput>();
        // The named axes and buttons carry the keyboard and the gamepad (sticks, triggers, buttons, d-pad) together.
        input.UseBindingsFromInputManager = true;
        var camera = BuildCamera(runtime, root, input);
        var dashboard = DashboardLayout.Build(runtime, root.Node, touch);
        player.InitializeObjects = [input, camera, dashboard.Dashboard, dashboard.Scales];
        if (touch)
            TouchControlsLayout.Build(runtime, root.Node, input);
        return player;
    }

    /// <summary>A plain main camera, made when a scene and its player rig have none.</summary>
    public static SceneObject BuildMainCamera(Runtime runtime)
    {
        var o = runtime.CreateTemplate("Main camera", _ => { });
        o.Tag = Camera.MainCameraTag;
        o.AddComponent<Camera>().FarClip = 1500f;
        o.AddComponent<AudioListener>();
        return o;
    }

    private static CameraController BuildCamera(Runtime runtime, SceneObject root, CarControllerInput input)
    {
        var rig = runtime.CreateObject("Camera", root.Node);
        var yaw = runtime.CreateObject("Horizontal rotation", rig.Node);
        var pitch = runtime.CreateObject("Vertical rotation", yaw.Node);
        var parent = runtime.CreateObject("Camera parent", pitch.Node);
        var main = runtime.CreateObject("Main camera", parent.Node);
        main.Tag = Camera.MainCameraTag;
        var lens = main.AddComponent<Camera>();
        lens.FarClip = 1500f;
        main.AddComponent<AudioListener>();
        // Cut-scene and ramp cameras take the view over through the brain and hand it back smoothly.
        main.AddComponent<CameraBrain>().BlendTime = 0.8f;

        var controller = rig.AddComponent<CameraController>();
        controller.UserControl = input;
        controller.HorizontalRotation = yaw.Node;
        controller.VerticalRotation = pitch.Node;
        controller.CameraParentTransform = parent.Node;
        controller.MainCamera = lens;
        controller.virtualCam = VirtualRig(runtime, rig, "Virtual camera");
        controller.virtualCam_Ramp = VirtualRig(runtime, rig, "Virtual camera ramp");
        controller.ObstacleMask = LayerMask.All;
        controller.DistanceToObstacle = 0.15f;
        controller.CameraPresets =
        [
            Chase(runtime, pitch, "Near chase", NearSmall, NearLarge),
            Chase(runtime, pitch, "Far chase", FarSmall, FarLarge),
            new CameraPreset
            {
                PresetName = "Driver",
                IsFirstPerson = true,
                EnableRotation = true,
                SetRotationSpeed = 8f,
                StandardFOV = 68f,
                BoostFOV = 80f,
                SpeedFOVOffset = 12f,
                ShakeCameraRadius = new Vector2(0.015f, 0.015f),
                ShakeSpeed = 0.4f,
            },
        ];
        return controller;
    }

    private static CameraPreset Chase(Runtime runtime, SceneObject pitch, string name, (Vector3 Position, float Tilt) small, (Vector3 Position, float Tilt) large) => new()
    {
        PresetName = name,
        CheckObstacles = true,
        MinCameraLocalPosition = Marker(runtime, pitch, name + " smallest car", small),
        MaxCameraLocalPosition = Marker(runtime, pitch, name + " largest car", large),
        EnableGForceOffset = true,
        AccelerationGForceMultiplier = 8f,
        BrakeGForceMultiplier = 5f,
        EnableRotation = true,
        SetRotationSpeed = 5f,
        AdditionalRotationMultiplier = 0.5f,
        StandardFOV = 60f,
        BoostFOV = 72f,
        SpeedFOVOffset = 25f,
        EnableShake = true,
    };

    private static SceneNode Marker(Runtime runtime, SceneObject parent, string name, (Vector3 Position, float Tilt) pose)
    {
        var marker = runtime.CreateObject(name, parent.Node);
        marker.Node.SetLocalPose(pose.Position, Euler.ToQuaternion(pose.Tilt, 0f, 0f));
        return marker.Node;
    }

    // Views for the camera facility (the ramp view takes over on ramps); idle until a level switches one on.
    private static VirtualCamera VirtualRig(Runtime runtime, SceneObject rig, string name)
    {
        var o = runtime.CreateObject(name, rig.Node);
        o.SetActive(false);
        return o.AddComponent<VirtualCamera>();
    }
}
