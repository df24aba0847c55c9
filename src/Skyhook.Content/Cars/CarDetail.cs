using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Cars;

/// <summary>
/// Two levels of detail for a first car that others watch from afar (an AI car in a race): far
/// from the camera its body panels, tyres and rims are drawn from meshes of a quarter of the
/// triangles, which look the same at that size. The meshes are swapped, never the objects, so
/// switching allocates nothing.
/// </summary>
public sealed class CarDetail : Component
{
    public const int FarSections = 22;      // cross-sections of the far body (the near one has 84)
    public const int FarWheelSegments = 12; // around the axle (the near wheel has 32)

    public float FarDistance = 30f;         // m from the camera beyond which the far meshes are drawn
    public float Hysteresis = 4f;           // m it must come back inside before the near meshes return

    private (MeshFilter Filter, Mesh Near, Mesh Far)[] _parts = [];
    private bool _far;

    public bool ShowsFarMeshes => _far;

    /// <summary>Gives <paramref name="car"/>, built from the first car's template, its far meshes, in <paramref name="paint"/> when it is repainted.</summary>
    public static CarDetail Attach(CarController car, Color? paint = null)
    {
        var body = CarBodyGenerator.Generate(FirstCarDesign.Body with { Sections = FarSections });
        var wheel = FirstCarDesign.Wheel with { Segments = FarWheelSegments };
        var tyre = WheelMeshGenerator.Tyre(wheel).ToMesh();
        var rim = WheelMeshGenerator.Rim(wheel).ToMesh();
        var parts = new List<(MeshFilter, Mesh, Mesh)>();
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is not { } near)
                continue;
            Mesh? far = filter.Object.Name switch
            {
                "Body" => body[CarBodyPart.Body].ToMesh(),
                "Rim" => rim,
                _ when filter.Object.Name.EndsWith(" view", StringComparison.Ordinal) => tyre,
                _ when Enum.TryParse<CarBodyPart>(filter.Object.Name, out var part) && body.TryGetValue(part, out var mesh) => mesh.ToMesh(),
                _ => null,
            };
            if (far is null)
                continue;
            if (paint is { } color)
                far = CarPaint.Recolored(far, FirstCarDesign.Body.Paint, color);
            parts.Add((filter, near, far));
        }
        var detail = car.Object.AddComponent<CarDetail>();
        detail._parts = parts.ToArray();
        return detail;
    }

    protected override void LateUpdate()
    {
        if (Runtime.Rendering.MainCamera is not { } camera)
            return;
        float distance = System.Numerics.Vector3.Distance(camera.Node.Position, Node.Position);
        bool far = _far ? distance > FarDistance - Hysteresis : distance > FarDistance;
        if (far == _far)
            return;
        _far = far;
        foreach (var (filter, near, farMesh) in _parts)
            if (filter.Exists())
                filter.SharedMesh = far ? farMesh : near;
    }
}
