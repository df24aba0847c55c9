using System.Numerics;
using Skyhook.Game.GameFlow;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>
/// A landing ramp after a gap: a wedge <paramref name="Length"/> metres long falling at
/// <paramref name="Angle"/> degrees to the deck. Passing it throws confetti.
/// </summary>
public sealed record LandingPiece(float Length, float Angle, float Speed = LevelPiece.CruiseSpeed) : LevelPiece
{
    /// <summary>Where along the landing the pilot aims to touch down, as a share of its length.</summary>
    public const float TouchDownShare = 0.45f;

    public float Rise => Length * MathF.Tan(Angle * MathF.PI / 180f);

    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        level.Deck([(c.Position, c.Right), (c.At(Length), c.Right)], c.Width, markings: false, visible: false);
        level.Wedge(c, Length, Rise, 0f, c.Width, RampTop, RampStripe, RampSide);
        AimTheJump(level);
        for (float d = 0f; d < Length; d += 3f)
            level.Drive(c.At(d, 0f, Rise * (1f - d / Length)), Speed);

        var runtime = level.Runtime;
        var trigger = level.Trigger(level.NameFor("Landing effect"), c.At(Length * 0.5f, 0f, 2f), c.Rotation, new Vector3(c.Width, 4f, Length));
        var effect = trigger.AddComponent<ParticleEnable>();
        effect.Particles = LevelEffects.Confetti(runtime, level.NameFor("Landing confetti"), c.At(Length * 0.6f, 0f, 0.5f), level.Props.Node, c.Width);
        level.Cursor = c.Advanced(Length);
        level.EndJump();
    }

    // Now that the landing's slope is known, the jump is aimed at its middle.
    private void AimTheJump(LevelBuildContext level)
    {
        if (level.LipPilotIndex < 0 || level.GapLength <= 0f)
            return;
        float ahead = level.GapLength + Length * TouchDownShare;
        float below = level.LipHeight + level.GapDrop - Rise * (1f - TouchDownShare);
        float speed = Ballistics.TakeOffSpeed(level.LipAngle, ahead, below) * GapPiece.SpeedMargin;
        if (float.IsFinite(speed))
            level.SetTakeOffSpeed(speed);
    }
}
