namespace Skyhook.Engine.Core;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time with the slopes (value per unit time) on
/// each side. The weights are kept for authored data but evaluation is always unweighted.
/// </summary>
[Serializable]
public readonly record struct CurveKey(
    float Time,
    float Value,
    float InTangent = 0f,
    float OutTangent = 0f,
    float InWeight = CurveKey.DefaultWeight,
    float OutWeight = CurveKey.DefaultWeight)
{
    /// <summary>The weight an unweighted key carries (a third of the segment).</summary>
    public const float DefaultWeight = 1f / 3f;

    /// <summary>A key with the same slope on both sides.</summary>
    public static CurveKey Smooth(float time, float value, float tangent) => new(time, value, tangent, tangent);
}
