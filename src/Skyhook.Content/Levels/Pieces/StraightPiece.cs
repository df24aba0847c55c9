namespace Skyhook.Content.Levels.Pieces;

/// <summary>A straight deck of <paramref name="Length"/> metres; the pilot holds <paramref name="Speed"/> m/s on it.</summary>
public sealed record StraightPiece(float Length, float Speed = LevelPiece.CruiseSpeed) : LevelPiece
{
    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width);
        for (float d = 0f; d < Length; d += 4f)
            level.Drive(c.At(d), Speed);
        level.Cursor = c.Advanced(Length);
        level.EndJump();
    }
}
