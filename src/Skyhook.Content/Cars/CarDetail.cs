using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Cars;

/// <summary>
/// Two levels of detail for a first car that is mostly watched from afar (an AI car in a race):
/// beyond <see cref="FarDistance"/> from the camera its some thirty renderers give way to one
/// far view, a single mesh of the body, glass, lamps and wheels at rest built from a quarter of
/// the triangles, which looks the same at that size and costs one draw instead of thirty.
/// Renderers something else had switched off stay off when the near view comes back.
/// </summary>
public sealed class CarDetail : Component
{
    public const string FarViewName = "Far view";
    public const int FarSections = 22;      // cross-sections of the far body (the near one has 84)
    public const int FarWheelSegments = 12; // around the axle (the near wheel has 32)

    public float FarDistance = 30f;         // m from the camera beyond which the far view is drawn
    public float Hysteresis = 4f;           // m it must come back inside before the near view returns

    private MeshRenderer[] _near = [];
    private bool[] _nearWasOn = [];
    private MeshRenderer? _far;
    private bool _showsFar;

    public bool ShowsFarMeshes => _showsFar;

    public MeshRenderer? FarView => _far;

    /// <summary>Gives <paramref name="car"/>, built from the first car's template, its far view, in <paramref name="paint"/> when it is repainted.</summary>
    public static CarDetail Attach(CarController car, Color? paint = null)
    {
        var body = CarBodyGenerator.Generate(FirstCarDesign.Body with { Sections = FarSections });
        var wheel = FirstCarDesign.Wheel with { Segments = FarWheelSegments };
        var tyre = WheelMeshGenerator.Tyre(wheel);
        var rim = WheelMeshGenerator.Rim(wheel);
        Matrix4x4.Invert(car.Node.LocalToWorld, out var toCar);
        var mb = new FarMesh();
        var near = new List<MeshRenderer>();
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var name = renderer.Object.Name;
            MeshData? far = name switch
            {
                "Body" => body[CarBodyPart.Body],
                "Rim" => rim,
                _ when name.EndsWith(" view", StringComparison.Ordinal) => tyre,
                _ when Enum.TryParse<CarBodyPart>(name, out var part) && body.TryGetValue(part, out var mesh) => mesh,
                _ => null, // the cabin and the steering wheel: unseen from afar
            };
            near.Add(renderer);
            if (far is not null)
                Add(mb, far, RestPose(renderer.Node, toCar), paint);
        }
        var view = car.Runtime.CreateObject(FarViewName, car.Node);
        view.Node.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        var farRenderer = view.AddMeshRenderer(mb.Build("First car far"), new Material("Car far view"));
        farRenderer.Enabled = false;
        var detail = car.Object.AddComponent<CarDetail>();
        detail._near = near.ToArray();
        detail._nearWasOn = new bool[near.Count];
        detail._far = farRenderer;
        return detail;
    }

    // Where a part sits on the car standing at rest: a wheel's model hangs at its suspension's top
    // until the wheel first poses it, so wheels are put at their centres at ride height instead.
    private static Matrix4x4 RestPose(SceneNode part, Matrix4x4 toCar)
    {
        for (var n = part; n is not null; n = n.Parent)
        {
            int wheel = Array.IndexOf(FirstCarTemplate.WheelNames, n.Object.Name.EndsWith(" view", StringComparison.Ordinal) ? n.Object.Name[..^5] : "");
            if (wheel < 0)
                continue;
            Matrix4x4.Invert(n.LocalToWorld, out var toView);
            return part.LocalToWorld * toView * Matrix4x4.CreateTranslation(FirstCarDesign.WheelCentres[wheel]);
        }
        return part.LocalToWorld * toCar;
    }

    private static void Add(FarMesh mb, MeshData part, Matrix4x4 toCar, Color? paint)
    {
        int first = mb.Positions.Count;
        for (int i = 0; i < part.VertexCount; i++)
        {
            var color = part.Colors[i];
            if (paint is { } p && Near(color, FirstCarDesign.Body.Paint))
                color = new Color(p.R, p.G, p.B, color.A);
            mb.Positions.Add(Vector3.Transform(part.Positions[i], toCar));
            mb.Normals.Add(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], toCar)));
            mb.Colors.Add(color);
        }
        foreach (int index in part.Triangles)
            mb.Triangles.Add(first + index);
    }

    // The parts' own vertices and windings, moved into the car's frame.
    private sealed class FarMesh
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Triangles = new();

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(Positions.ToArray());
            mesh.SetNormals(Normals.ToArray());
            mesh.SetColors(Colors.ToArray());
            mesh.SetTriangles(Triangles.ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.004f && MathF.Abs(a.G - b.G) < 0.004f && MathF.Abs(a.B - b.B) < 0.004f;

    protected override void LateUpdate()
    {
        if (_far is null || Runtime.Rendering.MainCamera is not { } camera)
            return;
        float distance = Vector3.Distance(camera.Node.Position, Node.Position);
        bool far = _showsFar ? distance > FarDistance - Hysteresis : distance > FarDistance;
        if (far != _showsFar)
            Show(far);
    }

    private void Show(bool far)
    {
        _showsFar = far;
        for (int i = 0; i < _near.Length; i++)
        {
            var r = _near[i];
            if (!r.Exists())
                continue;
            if (far)
            {
                _nearWasOn[i] = r.Enabled;
                r.Enabled = false;
            }
            else
                r.Enabled = _nearWasOn[i];
        }
        if (_far.Exists())
            _far.Enabled = far;
    }
}
