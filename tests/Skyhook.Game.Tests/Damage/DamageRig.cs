using System.Numerics;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Damage;
using Skyhook.Game.Effects;
using Skyhook.Game.Tests.Vehicle;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.Damage;

/// <summary>
/// The default car floating 20 m up (no gravity, nothing to touch) with a damage controller
/// and, in front of its box, a flat plate of vertices 0.1 m apart facing +z, so a hit at the
/// plate's middle along -z dents it by a rule the test can work out. A glass pane sits on top of
/// the box, and a sound component on a child has a shards clip of its own for each pane size.
/// Noise is off and the distance curve is the one given, unless the test changes them.
/// </summary>
public sealed class DamageRig
{
    public const float PlateZ = 2.3f; // m in front of the car's centre
    public const int PlateColumns = 17; // along x, 0.1 m apart, centred
    public const int PlateRows = 9; // along y, 0.1 m apart, centred
    public static readonly Vector3 PaneCentre = new(0f, 0.7f, 0.8f);

    /// <summary>Weight 1 at the hit down to 0 at the radius, smoothly.</summary>
    public static Curve SmoothFalloff() => new(new CurveKey(0f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f));

    public Runtime Runtime { get; }
    public CarController Car { get; }
    public VehicleDamageController Damage { get; }
    public MeshFilter Plate { get; }
    public GlassDO Pane { get; }
    public VehicleSFX Sound { get; }

    public static readonly AudioClip EasyShards = Clip("easy shards"), MediumShards = Clip("medium shards"), HardShards = Clip("hard shards");

    private static AudioClip Clip(string name) =>
        AudioClip.Generate(name, 24_000, 1, 48_000, (f, _) => 0.1f * MathF.Sin(f * 0.05f));
    public BoxCollider Wall { get; }
    public List<DamageData> Applied { get; } = new();

    public DamageRig(Action<CarController>? tune = null)
    {
        Runtime = GameStatics.FreshRuntime();
        DefaultCar.BuildGround(Runtime); // far below: only its surface registry matters here
        MeshFilter? plate = null;
        GlassDO? pane = null;
        Car = DefaultCar.Build(Runtime, new Vector3(0f, 20f, 0f), Quaternion.Identity, new TestDriver(), car =>
        {
            car.GetComponent<RigidBody>()!.UseGravity = false;
            var sound = Runtime.CreateObject("Sound", car.Node).AddComponent<VehicleSFX>();
            sound.EasyShardsClip = EasyShards;
            sound.MediumShardsClip = MediumShards;
            sound.HardShardsClip = HardShards;
            var damage = car.Object.AddComponent<VehicleDamageController>();
            damage.UseNoise = false;
            damage.SmoothMeshRestore = false;
            damage.DamageDistanceCurve = SmoothFalloff();

            var plateObject = Runtime.CreateObject("Plate", car.Node);
            plateObject.AddMeshRenderer(PlateMesh(), new Material("Plate"));
            plate = plateObject.GetComponent<MeshFilter>();

            var paneObject = Runtime.CreateObject("Pane", car.Node);
            paneObject.Node.LocalPosition = PaneCentre;
            paneObject.AddMeshRenderer(MeshPrimitives.Box(new Vector3(1.2f, 0.02f, 0.6f), name: "Pane"), new Material("Glass"));
            pane = paneObject.AddComponent<GlassDO>();
            pane.Health = 10f;
            pane.SoundShardsType = GlassShardsType.Hard;
            tune?.Invoke(car);
        });
        Damage = Car.GetComponent<VehicleDamageController>()!;
        Plate = plate!;
        Pane = pane!;
        Sound = Car.GetComponentInChildren<VehicleSFX>()!;
        var wall = Runtime.CreateObject("Wall", new Vector3(0f, -50f, 0f), Quaternion.Identity);
        Wall = wall.AddComponent<BoxCollider>();
        Wall.Size = new Vector3(10f, 1f, 10f);
        Runtime.RunFrames(1);
        Damage.OnDamageAction += Applied.Add;
    }

    /// <summary>The shards sounds playing now: their clips and where they play.</summary>
    public List<(AudioClip? Clip, Vector3 Position)> ShardsPlaying() => Runtime.ActiveScene.RootObjects
        .Where(o => o.Name == "One shot audio")
        .Select(o => (o.GetComponent<AudioSource>()!.Clip, o.Node.Position)).ToList();

    /// <summary>The plate's vertex at column i, row j (both from 0) in the plate's space.</summary>
    public static Vector3 PlateVertex(int i, int j) =>
        new((i - PlateColumns / 2) * 0.1f, (j - PlateRows / 2) * 0.1f, PlateZ);

    private static Mesh PlateMesh()
    {
        var vertices = new Vector3[PlateColumns * PlateRows];
        for (int j = 0; j < PlateRows; j++)
            for (int i = 0; i < PlateColumns; i++)
                vertices[j * PlateColumns + i] = PlateVertex(i, j);
        var triangles = new List<int>();
        for (int j = 0; j < PlateRows - 1; j++)
            for (int i = 0; i < PlateColumns - 1; i++)
            {
                int a = j * PlateColumns + i, b = a + 1, c = a + PlateColumns + 1, d = a + PlateColumns;
                triangles.AddRange([a, c, b, a, d, c]);
            }
        var mesh = new Mesh("Plate");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The record of the plate in the controller.</summary>
    public DamageMeshData PlateRecord => Damage.DamageableMeshes.Single(r => r.Transform == Plate.Node);

    /// <summary>World position of the plate's vertex at column i, row j, undamaged.</summary>
    public Vector3 PlateWorld(int i, int j) => Plate.Node.TransformPoint(PlateVertex(i, j));

    /// <summary>A head-on blow at the plate's middle: along -z in the car's frame, the normal facing it.</summary>
    public DamageData HeadOn(float speed, Vector3? at = null, float massFactor = 1f, float multiplier = 1f) => new()
    {
        DamagePoint = at ?? PlateWorld(PlateColumns / 2, PlateRows / 2),
        DamageForce = Car.Node.TransformDirection(new Vector3(0f, 0f, -speed)),
        SurfaceNormal = Car.Node.TransformDirection(-Vector3.UnitZ),
        MassFactor = massFactor,
        DamageMultiplier = multiplier,
    };

    /// <summary>A contact report on the car's box from the wall (or from <paramref name="other"/>'s body).</summary>
    public Collision Report(Vector3 relativeVelocity, Vector3 impulse, int contacts, RigidBody? other = null, Vector3? at = null)
    {
        var point = at ?? PlateWorld(PlateColumns / 2, PlateRows / 2);
        var normal = Car.Node.TransformDirection(-Vector3.UnitZ);
        var points = new ContactPoint[contacts];
        for (int k = 0; k < contacts; k++)
            points[k] = new ContactPoint(point + Car.Node.TransformDirection(new Vector3(0.1f * k, 0f, 0f)), normal, 0f);
        var collision = new Collision();
        var otherCollider = other is null ? (Collider)Wall : other.GetComponent<Collider>()!;
        collision.Set(Car.GetComponent<BoxCollider>()!, otherCollider, other, relativeVelocity, impulse, points);
        return collision;
    }

    /// <summary>Largest distance of any vertex of any mesh from where it was made, m.</summary>
    public float LargestDent() => Damage.DamageableMeshes.Max(r => r.Verts.Zip(r.InitialVerts, Vector3.Distance).DefaultIfEmpty(0f).Max());
}
