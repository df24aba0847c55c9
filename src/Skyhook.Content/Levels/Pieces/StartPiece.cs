namespace Skyhook.Content.Levels.Pieces;

/// <summary>The start: a deck of <paramref name="Length"/> metres with the start gate; the car waits a few metres before the gate.</summary>
public sealed record StartPiece(float Length = 30f) : LevelPiece
{
    /// <summary>How far into the start deck the car stands, m.</summary>
    public const float SpawnAt = 8f;

    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width);
        level.PlaceSpawn(c.At(SpawnAt, 0f, 0.05f), c.Rotation);
        CourseProps.Gate(level, c.Advanced(SpawnAt + 7f), "START", chequered: false);
        for (float d = SpawnAt; d < Length; d += 4f)
            level.Drive(c.At(d), CruiseSpeed);
        level.Cursor = c.Advanced(Length);
        level.EndJump();
    }
}
