/*
 * Collects a level's pieces without building anything. Each fluent call wraps its numbers in a
 * piece record, and Add appends it to one private list. LevelBuilder.Build later walks that list
 * in call order, and each piece begins where the one before left the cursor, so inserting or
 * moving a call shifts everything after it.
 */
using System.Numerics;
using Skyhook.Content.Levels.Pieces;

namespace Skyhook.Content.Levels;

/// <summary>
/// A level as a designer writes it: a name, where the course starts, and its pieces in order,
/// added with one call each (<c>.Straight(40).Ramp(12, 14).Gap(14).Landing(10, 8)</c>).
/// </summary>
public sealed class LevelCourse
{
    private readonly List<LevelPiece> _pieces = new();

    public LevelCourse(string name, Vector3 start, float heading = 0f, float width = 10f)
    {
        Name = name;
        Start = new CourseCursor(start, heading, width);
    }

    /// <summary>
    /// Also the key to the level's winning run: LevelCatalog strips the spaces and adds ".run", so
    /// renaming a level means renaming its recording too.
    /// </summary>
    public string Name { get; }

    public CourseCursor Start { get; }

    /// <summary>
    /// A read-only view of the live list: pieces added later appear in it.
    /// </summary>
    public IReadOnlyList<LevelPiece> Pieces => _pieces;

    public LevelCourse Add(LevelPiece piece)
    {
        _pieces.Add(piece);
        return this;
    }

    public LevelCourse StartLine(float length = 30f) => Add(new StartPiece(length));

    public LevelCourse Straight(float length, float speed = LevelPiece.CruiseSpeed) => Add(new StraightPiece(length, speed));

    public LevelCourse Turn(float radius, float angle, float speed = 15f) => Add(new TurnPiece(radius, angle, speed));

    public LevelCourse Ramp(float length, float angle) => Add(new RampPiece(length, angle));

    public LevelCourse Gap(float length, float drop = 0f) => Add(new GapPiece(length, drop));

    public LevelCourse Landing(float length, float angle, float speed = LevelPiece.CruiseSpeed) => Add(new LandingPiece(length, angle, speed));

    public LevelCourse Beam(float length, float width, float speed = 16f) => Add(new BeamPiece(length, width, speed));

    public LevelCourse BoostPad(float length, float speed = LevelPiece.CruiseSpeed) => Add(new BoostPadPiece(length, speed));

    public LevelCourse Finish() => Add(new FinishPiece());
}
