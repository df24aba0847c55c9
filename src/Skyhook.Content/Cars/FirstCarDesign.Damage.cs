using System.Numerics;

namespace Skyhook.Content.Cars;

public static partial class FirstCarDesign
{
    // ---- crashes ----
    public static readonly CarDamageDesign Damage = new();
    public const float BodyCollisionCell = 0.45f;                          // m, grid of the lower body's collision hull
}
