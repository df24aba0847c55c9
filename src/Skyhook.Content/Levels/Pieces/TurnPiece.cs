using System.Numerics;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>
/// A curved deck: <paramref name="Angle"/> degrees (positive turns right) on a centre line of
/// <paramref name="Radius"/> metres; the pilot slows to <paramref name="Speed"/> m/s through it.
/// </summary>
public sealed record TurnPiece(float Radius, float Angle, float Speed = 15f) : LevelPiece
{
    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        float side = MathF.Sign(Angle);
        var centre = c.Position + c.Right * (Radius * side);
        int spans = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(Angle) / 7.5f));
        var frames = new List<(Vector3, Vector3)>(spans + 1);
        for (int i = 0; i <= spans; i++)
        {
            var at = c with { Heading = c.Heading + Angle * i / spans };
            // The centre line sits Radius from the turn's centre, on the side away from it.
            var p = centre - at.Right * (Radius * side);
            p.Y = c.Position.Y;
            frames.Add((p, at.Right));
            if (i < spans)
                level.Drive(p, Speed);
        }
        level.Deck(frames, c.Width);
        var (end, _) = frames[^1];
        level.Cursor = c with { Position = end, Heading = c.Heading + Angle };
        level.EndJump();
    }
}
