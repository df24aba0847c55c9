using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>
/// A take-off ramp: a wedge <paramref name="Length"/> metres long rising at
/// <paramref name="Angle"/> degrees on its own deck, eased in by a toe at half the angle. Put a
/// gap after it; the gap works out how fast the pilot must leave the lip.
/// </summary>
public sealed record RampPiece(float Length, float Angle) : LevelPiece
{
    /// <summary>
    /// Length of the toe, m. Met head-on, the full slope reaches up under the car's front bumper
    /// before the front wheels climb it: at 60 km/h the bumper struck the foot of a 12-degree ramp
    /// and threw the car off the lip nose-high. On the toe the car is already tipped back when it
    /// meets the full slope.
    /// </summary>
    public const float ToeLength = 2f;

    private float Toe => MathF.Min(ToeLength, Length * 0.5f);

    public float ToeRise => Toe * MathF.Tan(Angle * 0.5f * MathF.PI / 180f);

    public float LipHeight => ToeRise + (Length - Toe) * MathF.Tan(Angle * MathF.PI / 180f);

    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width, markings: false, visible: false);
        level.Wedge(c, Toe, 0f, ToeRise, c.Width, RampTop, RampStripe, RampSide);
        level.Wedge(c.Advanced(Toe), Length - Toe, ToeRise, LipHeight, c.Width, RampTop, RampStripe, RampSide);
        for (float d = 0f; d < Length; d += 3f)
            level.Drive(c.At(d, 0f, HeightAt(d)), CruiseSpeed);
        level.Drive(c.At(Length, 0f, LipHeight), CruiseSpeed);
        level.LipPilotIndex = level.PilotLine.Count - 1;
        level.LipHeight = LipHeight;
        level.LipAngle = Angle;
        level.Cursor = c.Advanced(Length);
    }

    private float HeightAt(float d) => d <= Toe
        ? ToeRise * d / Toe
        : ToeRise + (LipHeight - ToeRise) * (d - Toe) / (Length - Toe);
}
