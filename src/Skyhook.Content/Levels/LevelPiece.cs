namespace Skyhook.Content.Levels;

/// <summary>
/// One piece of a course (a start, a straight, a ramp, a gap, a landing, a turn, a beam, a boost
/// pad, the finish): it builds its meshes, colliders and triggers at the cursor and moves the
/// cursor to where the next piece begins. The numbers of a piece are its whole description.
/// </summary>
public abstract record LevelPiece
{
    public abstract void Build(LevelBuildContext level);

    /// <summary>The pilot's cruising speed on plain deck, m/s.</summary>
    public const float CruiseSpeed = 22f;
}
