using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Damage;

/// <summary>
/// Turns a vehicle's collisions into damage. Before the first frame it collects what can be hurt
/// below it: the meshes that dent, the parts with health (engine, wheels, glass, lights), the
/// parts that hits push out of line and the parts that come loose. Each contact becomes a damage
/// record in a bounded queue; applying a record dents the meshes near the hit along the impact,
/// notes damage for the parts in reach (each part takes only its largest value of a batch), pushes
/// movable parts and loosens detachable ones. Changed meshes and their collision shapes are
/// rebuilt once per batch. The repair undoes all of it.
/// </summary>
public partial class VehicleDamageController : Component
{
    /// <summary>Hit records kept for debug drawing.</summary>
    public const int GizmoSlots = 20;

    // ---- configurable ----
    public float DamageFactor = 1f; // 0..5, overall damage strength
    public float MaxCollisionMagnitude = 50f; // longest impact vector used for a hit; the damage radius is largest there
    public float MaxImpulseMagnitude = 35f; // cap of the scaled impulse of continuing contacts
    public float MaxDeformRadiusInMaxMag = 3f; // m, damage radius at full strength
    public float DeformMultiplier = 0.3f; // scale of vertex and part displacement
    public Curve DamageDistanceCurve = DefaultDamageDistanceCurve(); // weight by squared distance / squared radius
    public int MaxContactPoints = 3; // contacts used per collision; records applied per batch
    public int MaxDamageQueueCount = 200; // queue length above which new collisions are ignored
    public bool UseNoise = true; // modulate dents with Perlin noise
    public int NoiseSize = 10; // spatial frequency of the noise, 1/m
    public bool CalculateNormals = true; // recompute the normals of changed meshes
    public float MaxVertexDisplacement = 0.5f; // m: the farthest dents take a vertex from where it was made
    public bool MoveCarWhileRestoring = true; // lift the car 1 m and set it upright during a repair
    public bool SmoothMeshRestore = true; // repair as an animation rather than at once
    public Curve SmoothRestoreCurve = DefaultSmoothRestoreCurve(); // blend of the dents back by time
    public float SmoothRestoreSpeed = 2f; // 1/s: the lift takes 1 / (2 × speed), the blend 1 / speed
    public List<MeshFilter> IgnoreDeformMeshes = new(); // meshes that never dent
    public List<MeshCollider> IgnoreDeformColliders = new(); // collision meshes that never dent
    public List<SceneNode> IgnoreFindInChildsMeshesAndColliders = new(); // nothing below these nodes dents
    public bool EnableLogAndGizmo; // log hit strengths and keep the last hits for drawing

    [NonSerialized] private RigidBody? m_RB;
    [NonSerialized] private VehicleController? m_VehicleController;

    // ---- collected before the first frame ----
    [NonSerialized] public DamageMeshData[] DamageableMeshes = [];
    [NonSerialized] public DetachableObject[] DetachableObjects = [];
    [NonSerialized] public DamageableObjectData[] DamageableObjects = [];
    [NonSerialized] public MoveableDO[] MoveObjects = [];
    [NonSerialized] public Vector3 LocalCenterPoint; // mean of all collected vertices, vehicle's local space

    [field: NonSerialized] public bool IsInited { get; private set; }

    /// <summary>A damage record was applied.</summary>
    public event Action<DamageData>? OnDamageAction;

    /// <summary>A repair started.</summary>
    public event Action? OnRestoreAction;

    [NonSerialized] public Queue<DamageData> DamageQueue = new();
    [NonSerialized] public float InitialMass; // kg, the body's mass before the first frame
    [NonSerialized] public bool NeedFinalizeInThisFrame;
    [NonSerialized] public int CurrentGizmoIndex;
    [NonSerialized] public GizmoData[] GizmosData = new GizmoData[GizmoSlots];

    public SceneNode TR => Node;

    public RigidBody RB
    {
        get
        {
            if (!m_RB.Exists())
                m_RB = GetComponent<RigidBody>();
            return m_RB!;
        }
    }

    public VehicleController VehicleController
    {
        get
        {
            if (!m_VehicleController.Exists())
                m_VehicleController = GetComponent<VehicleController>();
            return m_VehicleController!;
        }
    }

    public Vector3 CenterPoint => TR.TransformPoint(LocalCenterPoint);

    /// <summary>Full weight at the hit, falling smoothly to none at the damage radius.</summary>
    public static Curve DefaultDamageDistanceCurve() => new(new CurveKey(0f, 1f, -1f, -1f), new CurveKey(1f, 0f, -1f, -1f));

    /// <summary>Dips a little first, overshoots to about 1.08 near the end, settles at 1.</summary>
    public static Curve DefaultSmoothRestoreCurve() => new(
        new CurveKey(0f, 0f, -0.8f, -0.8f, 0f, 0.8f),
        new CurveKey(1f, 1f, -1.4f, -1.4f, 0.7f, -0.1f));

    protected override void Awake()
    {
        if (!VehicleController.Exists())
            Log.Error($"[{Name}] VehicleDamageController needs a VehicleController on the same object; its collisions count as local.");
        // Taken before any part comes loose: a part that starts loose takes its mass off in its own set-up.
        InitialMass = RB.Exists() ? RB.Mass : 0f;
        DamageQueue = new Queue<DamageData>(Math.Max(MaxDamageQueueCount, 0) + Math.Max(MaxContactPoints, 0) + 1);
    }

    protected override void Start() => Collect();

    protected override void FixedUpdate() => CheckDamageQueue();

    protected override void OnCollisionEnter(Collision collision) => OnCollision(collision, false);

    protected override void OnCollisionStay(Collision collision) => OnCollision(collision, true);

    /// <summary>Gathers the meshes and parts below the vehicle; runs once.</summary>
    public void Collect()
    {
        if (IsInited)
            return;
        var records = new List<DamageMeshData>();
        var taken = new HashSet<MeshCollider>();
        CollectMeshFilters(records, taken);
        CollectMeshColliders(records, taken);
        if (records.Count == 0)
            Log.Error("DeformMeshes not found (Maybe the 'Read/Write Enabled' checkbox is disabled)");
        DamageableMeshes = records.ToArray();

        DetachableObjects = GetComponentsInChildren<DetachableObject>().ToArray();
        foreach (var part in DetachableObjects)
            part.SetUp();
        MoveObjects = GetComponentsInChildren<MoveableDO>(includeInactive: true).ToArray();
        var parts = GetComponentsInChildren<DamageableObject>();
        DamageableObjects = new DamageableObjectData[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            DamageableObjects[i] = new DamageableObjectData(parts[i]);

        LocalCenterPoint = MeanVertex(DamageableMeshes);
        IsInited = true;
    }

    private void CollectMeshFilters(List<DamageMeshData> records, HashSet<MeshCollider> taken)
    {
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            if (IgnoreDeformMeshes.Contains(filter) || IsIgnoredBelow(filter.Node) || !InstanceIsReadable(filter))
                continue;
            var mesh = filter.Mesh!;
            var collider = filter.GetComponent<MeshCollider>();
            if (collider.Exists() && !IgnoreDeformColliders.Contains(collider))
            {
                collider.SharedMesh = mesh;
                taken.Add(collider);
            }
            else
            {
                collider = null;
            }
            records.Add(DamageMeshData.Create(filter.Node, mesh, mesh.Vertices, mesh.Vertices, collider));
        }
    }

    private void CollectMeshColliders(List<DamageMeshData> records, HashSet<MeshCollider> taken)
    {
        foreach (var collider in GetComponentsInChildren<MeshCollider>())
        {
            if (taken.Contains(collider) || IgnoreDeformColliders.Contains(collider) || IsIgnoredBelow(collider.Node))
                continue;
            var shared = collider.SharedMesh;
            if (!shared.Exists() || !shared.IsReadable)
                continue;
            // Handed to the collider at the first write-back: the shared mesh may be used elsewhere.
            var copy = shared.Copy(shared.Name + " (damage)");
            records.Add(DamageMeshData.Create(collider.Node, copy, copy.Vertices, shared.Vertices, collider));
        }
    }

    private static bool InstanceIsReadable(MeshFilter filter)
    {
        var mesh = filter.HasInstanceMesh ? filter.Mesh : filter.SharedMesh;
        return mesh.Exists() && mesh.IsReadable;
    }

    private bool IsIgnoredBelow(SceneNode node)
    {
        foreach (var ignored in IgnoreFindInChildsMeshesAndColliders)
            if (ignored is not null && node.IsDescendantOf(ignored))
                return true;
        return false;
    }

    // Each vertex taken into the vehicle's own space, so meshes on nested or turned nodes count where they are.
    private Vector3 MeanVertex(DamageMeshData[] records)
    {
        var sum = Vector3.Zero;
        long count = 0;
        foreach (var record in records)
        {
            foreach (var v in record.InitialVerts)
                sum += TR.InverseTransformPoint(record.Transform.TransformPoint(v));
            count += record.InitialVerts.Length;
        }
        return count > 0 ? sum / count : Vector3.Zero;
    }

    /// <summary>Takes over the tuning of another controller (the distance curve is shared, the repair curve copied).</summary>
    public void CopySettings(VehicleDamageController otherController)
    {
        DamageFactor = otherController.DamageFactor;
        MaxCollisionMagnitude = otherController.MaxCollisionMagnitude;
        MaxImpulseMagnitude = otherController.MaxImpulseMagnitude;
        MaxDeformRadiusInMaxMag = otherController.MaxDeformRadiusInMaxMag;
        DeformMultiplier = otherController.DeformMultiplier;
        DamageDistanceCurve = otherController.DamageDistanceCurve;
        MaxContactPoints = otherController.MaxContactPoints;
        MaxDamageQueueCount = otherController.MaxDamageQueueCount;
        UseNoise = otherController.UseNoise;
        NoiseSize = otherController.NoiseSize;
        CalculateNormals = otherController.CalculateNormals;
        MaxVertexDisplacement = otherController.MaxVertexDisplacement;
        MoveCarWhileRestoring = otherController.MoveCarWhileRestoring;
        SmoothMeshRestore = otherController.SmoothMeshRestore;
        SmoothRestoreSpeed = otherController.SmoothRestoreSpeed;
        SmoothRestoreCurve = new Curve(otherController.SmoothRestoreCurve.Keys);
    }
}
