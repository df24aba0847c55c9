namespace Skyhook.Content.Levels.Pieces;

/// <summary>A narrow beam of <paramref name="Width"/> metres over <paramref name="Length"/> metres; the decks before and after keep their width.</summary>
public sealed record BeamPiece(float Length, float Width, float Speed = 16f) : LevelPiece
{
    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], Width);
        for (float d = 0f; d < Length; d += 4f)
            level.Drive(c.At(d), Speed);
        level.Cursor = c.Advanced(Length);
        level.EndJump();
    }
}
