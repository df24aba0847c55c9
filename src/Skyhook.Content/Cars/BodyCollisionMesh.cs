using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Cars;

/// <summary>
/// The collision shape of a car's lower body as a box whose faces are cut into a grid, so a dent
/// can push in a corner or an end of it and the body then collides as the dented hull.
/// </summary>
public static class BodyCollisionMesh
{
    /// <summary>A box of <paramref name="size"/> (m) around <paramref name="center"/>, each face cut into cells of about <paramref name="cell"/> m.</summary>
    public static Mesh Build(Vector3 size, Vector3 center, float cell, string name = "Body collision")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            float lu = Vector3.Dot(Abs(u), size), lv = Vector3.Dot(Abs(v), size);
            int cu = Math.Max(1, (int)MathF.Round(lu / cell)), cv = Math.Max(1, (int)MathF.Round(lv / cell));
            var origin = center + n * h - u * h - v * h;
            for (int i = 0; i < cu; i++)
                for (int j = 0; j < cv; j++)
                {
                    Vector3 P(int a, int c) => origin + u * (lu * a / cu) + v * (lv * c / cv);
                    b.AddQuad(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), n, Color.White);
                }
        }
        return b.Build(name);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
