using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Game.UI;

/// <summary>The dashboard's readings worked out from the car's numbers, apart from any drawing.</summary>
public static class DashboardRules
{
    public const string NeutralGearText = "N";
    public const string ReverseGearText = "R";

    /// <summary>High within 300 rpm of the limiter, Medium within 1500, Low below (strict comparisons).</summary>
    public static RpmState RevBand(float engineRpm, float cutOffRpm) =>
        engineRpm > cutOffRpm - 300f ? RpmState.High
        : engineRpm > cutOffRpm - 1500f ? RpmState.Medium
        : RpmState.Low;

    /// <summary>"R" for reverse, "N" for neutral, the gear's number otherwise.</summary>
    public static string GearText(int gear) =>
        gear < 0 ? ReverseGearText : gear == 0 ? NeutralGearText : Engine.UI.NumberText.Of(gear);

    /// <summary>
    /// A part's colour from its health fraction: the full colour when whole, the dead colour when
    /// destroyed, otherwise the blend from the low colour (at 0) to the high colour (at 1).
    /// </summary>
    public static Color PartColor(float healthPercent, Color full, Color high, Color low, Color dead) =>
        healthPercent >= 1f ? full
        : healthPercent <= 0f ? dead
        : Color.LerpUnclamped(low, high, healthPercent);

    /// <summary>
    /// Where a wheel's icon goes on the top-down plan: the car's right to the right, its front up,
    /// scaled so the wheel farthest from the car's origin (<paramref name="farthest"/>, metres)
    /// lies <paramref name="maxDistance"/> UI units out. All icons sit in the middle when no wheel is off-centre.
    /// </summary>
    public static Vector2 WheelIconPosition(Vector3 wheelLocalPosition, float farthest, float maxDistance)
    {
        float scale = farthest > 0f ? maxDistance / farthest : 0f;
        return new Vector2(wheelLocalPosition.X * scale, wheelLocalPosition.Z * scale);
    }

    /// <summary>A warning icon's alpha: 1 while its condition holds, else fading by at most <paramref name="step"/>.</summary>
    public static float IconAlpha(float alpha, bool lit, float step) => lit ? 1f : MathUtil.MoveTowards(alpha, 0f, step);
}
