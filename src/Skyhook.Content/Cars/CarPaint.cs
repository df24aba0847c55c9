using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Cars;

/// <summary>
/// Repaints one car built from a template: every mesh under it that carries the template's body
/// colour gets a copy with that colour replaced, so cars of one template can race in their own colours.
/// </summary>
public static class CarPaint
{
    public static void Repaint(SceneObject car, Color from, Color to)
    {
        var copies = new Dictionary<Mesh, Mesh>();
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is not { } mesh || !mesh.IsReadable)
                continue;
            if (!copies.TryGetValue(mesh, out var painted))
            {
                painted = Recolored(mesh, from, to);
                copies[mesh] = painted;
            }
            if (!ReferenceEquals(painted, mesh))
                filter.SharedMesh = painted;
        }
    }

    /// <summary>A copy of <paramref name="mesh"/> with the colour replaced; the same mesh when it has none of it.</summary>
    public static Mesh Recolored(Mesh mesh, Color from, Color to)
    {
        var colors = mesh.Colors;
        bool any = false;
        for (int i = 0; i < colors.Length; i++)
        {
            if (!Near(colors[i], from))
                continue;
            colors[i] = new Color(to.R, to.G, to.B, colors[i].A);
            any = true;
        }
        if (!any)
            return mesh;
        var copy = mesh.Copy(mesh.Name + " repainted");
        copy.SetColors(colors);
        return copy;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.004f && MathF.Abs(a.G - b.G) < 0.004f && MathF.Abs(a.B - b.B) < 0.004f;
}
