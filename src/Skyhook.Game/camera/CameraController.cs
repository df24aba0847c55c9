using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Cameras;

/// <summary>
/// The player's camera: a rig of nested pivots that follows the bound car after every frame's
/// updates, in one of several views. It looks into drifts and back in reverse, lets the player
/// look around, keeps in front of walls, leans with acceleration, widens its view with speed
/// and shakes at high speed. The chosen view is remembered between drives.
/// </summary>
public class CameraController : InitializePlayer
{
    public const string StoredPresetKeyPrefix = "CameraIndex";

    public CarControllerInput? UserControl; // source of the view command and of manual rotation; optional
    public SceneNode? lookAtPoint; // kept for authoring; not read
    public List<CameraPreset> CameraPresets = new(); // the views, in switching order
    public SceneNode? HorizontalRotation; // yaw pivot
    public SceneNode? VerticalRotation; // pitch pivot
    public SceneNode? CameraParentTransform; // holds the camera offset of the view; the camera hangs below it
    public Camera? MainCamera; // found or made at binding when not set
    public VirtualCamera? virtualCam; // main rig of the camera facility
    public VirtualCamera? virtualCam_Ramp; // rig used on ramps
    public Vector3 cameraOffsetPosition; // m, world-space offset added to the target point
    public Vector3 cameraOffsetRotation; // kept for authoring; not read
    public float ChangeCameraSpeed = 5f; // 1/s, speed of the smooth move between views
    public float DellayAfterMouseMove = 5f; // s of driving a manual view is held after the player lets go
    public int ObstacleMask; // layers that block the camera
    public float DistanceToObstacle = 0.1f; // m kept between camera and obstacle

    // SplitScreen settings
    public Vector2 CameraRectSize = new(1f, 0.5f);
    public Vector2 CameraRectPosP1 = new(0f, 0.5f);
    public Vector2 CameraRectPosP2 = new(0f, 0f);

    public int ActivePresetIndex = -1;
    public long CurrentFrame;
    public float TimerAfterMouseMove; // s
    public float TargetHorizontalRotation; // degrees
    public float LimitedHorizontalRotation; // degrees
    public float TargetVerticalRotation; // degrees
    public Sequence? SoftMoveCameraCoroutine;
    public float CarSpeedDelta; // m/s per physics step, smoothed
    public float PrevCarSpeed; // m/s
    public int PlayerIndex;
    public float PreInitializedFOV; // degrees
    public Vector3 LocalCameraPos;
    public Vector3 CurrentShakeCameraPos;
    public Vector3 TargetShakeCameraPos;
    public float RayDistance; // m
    public RaycastHit Hit;
    public RaycastHit[] Hits = new RaycastHit[4];
    public bool ManualRotation;

    [NonSerialized] private Vector3 _TargetPoint;
    [NonSerialized] private int _presetSkips;

    public CameraPreset? ActivePreset { get; private set; }

    /// <summary>The key the active view is stored under.</summary>
    public string StoredPresetKey => StoredPresetKeyPrefix + PlayerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private bool СameraWasRotatedManually => TimerAfterMouseMove > 0f;

    /// <summary>The point the rig's root follows: the car's middle, or its first-person seat.</summary>
    private Vector3 TargetPoint
    {
        get
        {
            if (CurrentFrame != Time.FrameNumber)
            {
                if (Car is not { } car || car.RB is null)
                    return Node.Position;
                _TargetPoint = ActivePreset is { IsFirstPerson: true } && car.FirstPersonCameraPos is { } seat
                    ? seat.Position
                    : car.Node.TransformPoint(car.Bounds.Center);
                CurrentFrame = Time.FrameNumber;
            }
            return _TargetPoint + cameraOffsetPosition;
        }
    }

    /// <summary>The car's size with its trailer, m; 0 when no car is bound.</summary>
    private float VehicleSize => Car is { } car ? car.Size + (car.ConnectedTrailer?.Size ?? 0f) : 0f;

    protected override void Awake()
    {
        foreach (var preset in CameraPresets)
            preset.Init();
        ActivePresetIndex = 0;
        UpdateActiveCamera(true);
    }

    protected override void Start()
    {
        base.Start();
        if (UserControl is not null)
            UserControl.OnChangeViewAction += SetNextCamera;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        if (Car is { } previous)
            previous.OnConnectTrailer -= SoftMoveCamera;
        base.Initialize(vehicle);
        if (!IsInitialized || Car is not { } car)
            return IsInitialized;

        CurrentFrame = 0;
        car.OnConnectTrailer += SoftMoveCamera;
        car.AfterResetVehicleAction += OnResetCar;
        TargetHorizontalRotation = 0f;
        TargetVerticalRotation = 0f;
        if (HorizontalRotation is not null)
            HorizontalRotation.LocalRotation = Quaternion.Identity;
        if (VerticalRotation is not null)
            VerticalRotation.LocalRotation = Quaternion.Identity;
        Node.SetPositionAndRotation(TargetPoint, car.Node.Rotation);
        if (virtualCam is not null)
            virtualCam.Follow = virtualCam.LookAt = car.Node;
        if (virtualCam_Ramp is not null)
            virtualCam_Ramp.Follow = virtualCam_Ramp.LookAt = car.Node;

        if (!MainCamera.Exists())
            MainCamera = FindOrCreateMainCamera(); // a destroyed camera counts as none
        if (MainCamera.Exists())
            PreInitializedFOV = MainCamera.FieldOfView;
        int stored = Runtime.Store.GetInt(StoredPresetKey, 0);
        // A stored view that no longer exists falls back to the first.
        ActivePresetIndex = stored >= 0 && stored < CameraPresets.Count ? stored : 0;
        UpdateActiveCamera(true);
        return IsInitialized;
    }

    public override void Uninitialize()
    {
        if (Car is { } car)
        {
            car.OnConnectTrailer -= SoftMoveCamera;
            car.AfterResetVehicleAction -= OnResetCar;
        }
        if (MainCamera.Exists())
            MainCamera.FieldOfView = PreInitializedFOV;
        base.Uninitialize();
    }

    protected override void OnDestroy()
    {
        if (UserControl is not null)
            UserControl.OnChangeViewAction -= SetNextCamera;
        if (Car is { } car)
        {
            car.OnConnectTrailer -= SoftMoveCamera;
            car.AfterResetVehicleAction -= OnResetCar;
        }
    }

    // Disabling stops the smooth move; without clearing its handle the follow step would wait for it forever.
    protected override void OnDisable() => SoftMoveCameraCoroutine = null;

    /// <summary>Switches to the next view, remembers it and moves there smoothly.</summary>
    public void SetNextCamera()
    {
        if (CameraPresets.Count == 0)
            return;
        ActivePresetIndex = MathExtentions.Repeat(ActivePresetIndex + 1, 0, CameraPresets.Count - 1);
        LimitedHorizontalRotation = 0f;
        if (HorizontalRotation is not null)
            HorizontalRotation.LocalPosition = Vector3.Zero;
        Runtime.Store.SetInt(StoredPresetKey, ActivePresetIndex);
        SoftMoveCamera(true);
    }

    /// <summary>Makes the preset at <see cref="ActivePresetIndex"/> active; with <paramref name="fastCameraRotation"/> places the camera at once.</summary>
    public void UpdateActiveCamera(bool fastCameraRotation)
    {
        if (CameraPresets.Count == 0)
        {
            Log.Error($"[{Name}] CameraController has no camera presets.");
            return;
        }
        var preset = ActivePreset = CameraPresets[ActivePresetIndex];
        if (preset.IsFirstPerson && Car is { FirstPersonCameraPos: null })
        {
            // A car without a seat position skips first-person views; after a whole round of skips give up.
            if (++_presetSkips > CameraPresets.Count)
            {
                _presetSkips = 0;
                Log.Error($"[{Name}] none of the camera presets suits the car {Car.Name}.");
                return;
            }
            SetNextCamera();
            return;
        }
        _presetSkips = 0;
        if (!fastCameraRotation)
            return;
        if (preset.EnableRotation)
        {
            TargetHorizontalRotation = 0f;
            TargetVerticalRotation = 0f;
            if (HorizontalRotation is not null)
                HorizontalRotation.LocalRotation = Quaternion.Identity;
            if (VerticalRotation is not null)
                VerticalRotation.LocalRotation = Quaternion.Identity;
        }
        if (CameraParentTransform is null)
            return;
        if (preset.IsFirstPerson)
        {
            CameraParentTransform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
            RayDistance = 0f;
            LocalCameraPos = Vector3.Zero;
        }
        else
        {
            float size = VehicleSize;
            CameraParentTransform.SetLocalPose(preset.GetLocalPosition(size), preset.GetLocalRotation(size));
            LocalCameraPos = CameraParentTransform.LocalPosition;
            RayDistance = LocalCameraPos.Length();
        }
    }

    public void SoftMoveCamera() => SoftMoveCamera(true);

    /// <summary>Moves the camera smoothly to the active view's pose, replacing a move under way.</summary>
    public void SoftMoveCamera(bool needCheckObstacles)
    {
        UpdateActiveCamera(false);
        if (SoftMoveCameraCoroutine is not null)
        {
            StopSequence(SoftMoveCameraCoroutine);
            SoftMoveCameraCoroutine = null;
        }
        // An unbound camera is placed when it is next bound.
        if (!IsActiveAndEnabled || CameraParentTransform is null || ActivePreset is null)
            return;
        SoftMoveCameraCoroutine = StartSequence(SoftMove(needCheckObstacles));
        if (!SoftMoveCameraCoroutine.IsRunning)
            SoftMoveCameraCoroutine = null;
    }

    /// <summary>After a reset of the car: jump to it and, unless the player holds a view, face forward again.</summary>
    public void OnResetCar()
    {
        Node.Position = TargetPoint;
        if (ActivePreset is { EnableRotation: true } && !СameraWasRotatedManually)
            UpdateActiveCamera(true);
    }

    protected override void FixedUpdate()
    {
        if (Car is not { } car || ActivePreset is not { } preset)
            return;
        CarSpeedDelta = CameraFollowMath.SpeedDeltaStep(CarSpeedDelta, car.CurrentSpeed, PrevCarSpeed, preset.GForceLerp);
        PrevCarSpeed = car.CurrentSpeed;
    }

    protected override void LateUpdate()
    {
        if (Car is not { } car || ActivePreset is not { } preset)
            return;
        float dt = Time.DeltaTime;
        float unscaledDt = Time.UnscaledDeltaTime;
        var velocity = car.RB?.Velocity ?? Vector3.Zero;
        // A destroyed input counts as none: its last rotation request would otherwise turn the view for good.
        var control = UserControl.Exists() ? UserControl : null;

        var aim = new CameraAimInput
        {
            HasUserControl = control is not null,
            ViewDelta = control?.ViewDelta ?? Vector2.Zero,
            ManualCameraRotation = control?.ManualCameraRotation ?? false,
            Velocity = velocity,
            VehicleIsGrounded = car.VehicleIsGrounded,
            InReverse = car.CurrentGear < 0,
            FirstPersonLocalX = car.FirstPersonCameraPos?.LocalPosition.X ?? 0f,
            CurrentSpeed = car.CurrentSpeed,
            VelocityAngle = car.VelocityAngle,
            DeltaTime = dt,
        };
        CameraFollowMath.UpdateRotationTargets(preset, DellayAfterMouseMove, aim,
            ref TargetHorizontalRotation, ref TargetVerticalRotation, ref TimerAfterMouseMove, ref ManualRotation);

        Node.Rotation = MathUtil.Nlerp(Node.Rotation, RootTargetRotation(car, preset, velocity), preset.SetRotationSpeed * dt);
        TurnPivots(preset, unscaledDt);

        float s = CameraFollowMath.SpeedShare(car.CurrentSpeed);
        var position = TargetPoint;
        if (preset.VelocityMultiplier > 0f)
            position += car.Node.Forward * preset.VelocityMultiplier * s;
        Node.Position = position;

        UpdateFieldOfView(car, preset, dt);
        if (SoftMoveCameraCoroutine is null && !CheckObstacles())
            ApplyGForce();
        UpdateEffects();
    }

    private Quaternion RootTargetRotation(CarController car, CameraPreset preset, Vector3 velocity)
    {
        if (!preset.EnableRotation)
            return Quaternion.Identity;
        if (preset.IsFirstPerson && car.FirstPersonCameraPos is { } seat)
            return seat.Rotation;
        var forward = car.Node.Forward;
        if (preset.OnlyYRotation)
            return MathUtil.LookRotation(forward with { Y = 0f }, Vector3.UnitY);
        float h = (velocity with { Y = 0f }).LengthSquared();
        if (!car.VehicleIsGrounded && car.CurrentSpeed > 1f && h > CameraFollowMath.StandingSpeedSqr)
            return MathUtil.LookRotation(velocity, Vector3.UnitY);
        return MathUtil.LookRotation(forward, CameraFollowMath.GroundTiltedUp(MeanGroundNormal(car)));
    }

    private static Vector3 MeanGroundNormal(CarController car)
    {
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var wheel in car.Wheels)
        {
            if (!wheel.Exists() || !wheel.IsGrounded)
                continue;
            sum += wheel.GetHit.Normal;
            count++;
        }
        return count > 0 ? sum / count : Vector3.UnitY;
    }

    private void TurnPivots(CameraPreset preset, float unscaledDt)
    {
        float factor = unscaledDt * preset.SetRotationSpeed;
        if (HorizontalRotation is not null)
        {
            if (preset.IsFirstPerson)
            {
                LimitedHorizontalRotation = CameraFollowMath.FirstPersonYaw(LimitedHorizontalRotation, TargetHorizontalRotation,
                    preset.LookingBackLimitAngle, factor);
                HorizontalRotation.SetLocalPose(
                    new Vector3(CameraFollowMath.FirstPersonHeadShift(LimitedHorizontalRotation, preset), 0f, 0f),
                    Euler.ToQuaternion(0f, LimitedHorizontalRotation, 0f));
            }
            else
                HorizontalRotation.LocalRotation = MathUtil.Nlerp(HorizontalRotation.LocalRotation,
                    Euler.ToQuaternion(0f, TargetHorizontalRotation, 0f), factor);
        }
        if (VerticalRotation is not null)
            VerticalRotation.LocalRotation = MathUtil.Nlerp(VerticalRotation.LocalRotation,
                Euler.ToQuaternion(TargetVerticalRotation, 0f, 0f), factor);
    }

    private void UpdateFieldOfView(CarController car, CameraPreset preset, float dt)
    {
        float f = CameraFollowMath.FovTarget(preset, car.CurrentSpeed, car.InBoost, car.CurrentAcceleration);
        float k = MathUtil.Clamp01(preset.ChangeFovSpeed * dt);
        if (MainCamera.Exists())
            MainCamera.FieldOfView += (f - MainCamera.FieldOfView) * k;
        float rig = virtualCam is not null ? virtualCam.FieldOfView + (f - virtualCam.FieldOfView) * k : 0f;
        if (virtualCam is not null)
            virtualCam.FieldOfView = rig;
        if (virtualCam_Ramp is not null)
        {
            float from = virtualCam is not null ? rig : virtualCam_Ramp.FieldOfView;
            virtualCam_Ramp.FieldOfView = from + (f - from) * k;
        }
    }

    /// <summary>Places the camera parent; true when an obstacle stood in the way and the camera stands in front of it.</summary>
    public bool CheckObstacles()
    {
        if (CameraParentTransform is null || ActivePreset is not { } preset)
            return false;
        if (!preset.CheckObstacles)
        {
            CameraParentTransform.LocalPosition = LocalCameraPos + CurrentShakeCameraPos;
            return false;
        }
        var p = Node.Position;
        var d = CameraFollowMath.DirectionOrZero(p, CameraParentTransform.Position);
        int count = 0;
        float length = RayDistance - 0.2f;
        if (d != Vector3.Zero && length > 0f)
            count = Runtime.Physics.RaycastAll(p + d * 0.2f, d, Hits, length, ObstacleMask);

        Hit = default;
        for (int i = 0; i < count; i++)
        {
            var h = Hits[i];
            // Walls and terrain stop the camera; anything with a rigid body (the car itself, other cars) does not.
            if (h.Collider is not { } c || !c.IsAlive || c.IsTrigger || c.AttachedBody is not null)
                continue;
            if (Hit.Collider is null || h.Distance < Hit.Distance)
                Hit = h;
        }
        if (Hit.Collider is not null)
        {
            CameraParentTransform.Position = CameraFollowMath.InFrontOfObstacle(p, Hit.Point, DistanceToObstacle);
            return true;
        }
        CameraParentTransform.LocalPosition = LocalCameraPos + CurrentShakeCameraPos;
        return false;
    }

    /// <summary>Moves the camera parent back as the car gains speed and forward as it brakes.</summary>
    public void ApplyGForce()
    {
        if (CameraParentTransform is null || ActivePreset is not { } preset)
            return;
        float shift = CameraFollowMath.GForceShift(preset, CarSpeedDelta);
        if (shift == 0f)
            return;
        var local = CameraParentTransform.LocalPosition;
        CameraParentTransform.LocalPosition = local with { Z = local.Z - shift };
    }

    /// <summary>Advances the speed shake.</summary>
    public void UpdateEffects()
    {
        if (ActivePreset is not { } preset)
            return;
        CameraFollowMath.ShakeStep(preset, Car?.CurrentSpeed ?? 0f, Time.DeltaTime, Runtime.Random,
            ref CurrentShakeCameraPos, ref TargetShakeCameraPos);
    }

    private IEnumerator SoftMove(bool needCheckObstacles)
    {
        var preset = ActivePreset!;
        var parent = CameraParentTransform!;
        float size = VehicleSize;
        var targetPosition = preset.GetLocalPosition(size);
        var targetRotation = preset.GetLocalRotation(size);
        var position = parent.LocalPosition;
        var rotation = parent.LocalRotation;
        while (true)
        {
            if (Vector3.DistanceSquared(position, targetPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, targetRotation)) > 0.999999f)
            {
                RayDistance = parent.LocalPosition.Length() + DistanceToObstacle;
                SoftMoveCameraCoroutine = null;
                yield break;
            }
            float dt = Time.DeltaTime;
            float k = MathUtil.Clamp01(dt * ChangeCameraSpeed);
            position += (targetPosition - position) * k;
            rotation = MathUtil.Nlerp(rotation, targetRotation, dt * ChangeCameraSpeed);
            parent.SetLocalPose(position, rotation);
            LocalCameraPos = parent.LocalPosition;
            RayDistance = LocalCameraPos.Length() + DistanceToObstacle;
            if (needCheckObstacles)
            {
                if (!CheckObstacles())
                    ApplyGForce();
            }
            else
                ApplyGForce();
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>The scene's main camera, any camera tagged as main (inactive ones too), or a new one from the template.</summary>
    private Camera? FindOrCreateMainCamera()
    {
        foreach (var includeInactive in new[] { false, true })
            foreach (var camera in Runtime.FindObjectsOfType<Camera>(includeInactive))
                if (camera.Object.CompareTag(Camera.MainCameraTag))
                    return camera;
        if (B.ResourcesSettings?.TarnMainCamera is not { } template || CameraParentTransform is null)
            return null;
        var copy = Runtime.Instantiate(template, CameraParentTransform);
        copy.Tag = Camera.MainCameraTag;
        copy.Node.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        return copy.GetComponentInChildren<Camera>(includeInactive: true);
    }
}
