/*
 * Lays a straight deck from the level's cursor, paints glowing chevrons and pilot points along it,
 * hangs the boost and its sparks on one trigger over the deck, then moves the cursor to the far
 * end for the next piece.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.GameFlow;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>A deck of <paramref name="Length"/> metres with a glowing pad that pushes the car along and throws sparks behind it.</summary>
public sealed record BoostPadPiece(float Length, float Speed = LevelPiece.CruiseSpeed) : LevelPiece
{
    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width);
        // Keeps the chevrons 1.6 m inside each deck edge: a 10 m wide deck gives 3.4.
        float half = c.Width * 0.5f - 1.6f;
        var glow = level.Glow.Current;
        // Chevrons pointing the way, lit from within.
        for (float d = 1f; d + 2f < Length; d += 3f)
        {
            // The loop bound keeps each tip short of the deck's end, so 12 m gets chevrons at 1, 4
            // and 7. The 3 cm lift holds them clear of the deck's surface.
            var tip = c.At(d + 2f, 0f, 0.03f);
            var leftBack = c.At(d, -half, 0.03f);
            var rightBack = c.At(d, half, 0.03f);
            var inner = c.At(d + 1f, 0f, 0.03f);
            glow.AddFlatTriangle(leftBack, inner, tip, Vector3.UnitY, LevelPalette.BoostPad);
            glow.AddFlatTriangle(rightBack, tip, inner, Vector3.UnitY, LevelPalette.BoostPad);
        }
        for (float d = 0f; d < Length; d += 4f)
            level.Drive(c.At(d), Speed);

        var pad = level.Trigger(level.NameFor("Boost pad"), c.At(Length * 0.5f, 0f, 1f), c.Rotation, new Vector3(c.Width - 2f, 2f, Length));
        pad.AddComponent<BoostPad>();
        var sparks = pad.AddComponent<ParticleEnable>();
        // Turned 180 degrees from the heading, so the sparks at the far end face back down the
        // deck.
        sparks.Particles = LevelEffects.BoostSparks(level.Runtime, level.NameFor("Boost sparks"), c.At(Length, 0f, 0.3f),
            Euler.ToQuaternion(0f, c.Heading + 180f, 0f), level.Props.Node, c.Width);
        level.Cursor = c.Advanced(Length);
        level.EndJump();
    }
}
