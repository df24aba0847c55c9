using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>
/// A take-off ramp: a wedge <paramref name="Length"/> metres long rising at
/// <paramref name="Angle"/> degrees on its own deck. Put a gap after it; the gap works out how
/// fast the pilot must leave the lip.
/// </summary>
public sealed record RampPiece(float Length, float Angle) : LevelPiece
{
    public float LipHeight => Length * MathF.Tan(Angle * MathF.PI / 180f);

    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width, markings: false, visible: false);
        level.Wedge(c, Length, 0f, LipHeight, c.Width, RampTop, RampStripe, RampSide);
        for (float d = 0f; d < Length; d += 3f)
            level.Drive(c.At(d, 0f, LipHeight * d / Length), CruiseSpeed);
        level.Drive(c.At(Length, 0f, LipHeight), CruiseSpeed);
        level.LipPilotIndex = level.PilotLine.Count - 1;
        level.LipHeight = LipHeight;
        level.LipAngle = Angle;
        level.Cursor = c.Advanced(Length);
    }
}
