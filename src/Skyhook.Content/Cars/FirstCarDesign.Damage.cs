using System.Numerics;

namespace Skyhook.Content.Cars;

public static partial class FirstCarDesign
{
    // ---- crashes ----
    public static readonly CarDamageDesign Damage = new();
    public static readonly Vector3 EnginePosition = new(0f, 0.62f, 1.45f);  // m, middle of the engine under the hood
    public const float BodyCollisionCell = 0.45f;                          // m, grid of the lower body's collision hull
}
