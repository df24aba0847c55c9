using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Levels.Pieces;

/// <summary>
/// Open air of <paramref name="Length"/> metres after a ramp, with the next deck
/// <paramref name="Drop"/> metres lower (negative: higher). The space of the jump is a ramp area:
/// its side camera takes over while the car is in it, and sparkles show over the far side.
/// </summary>
public sealed record GapPiece(float Length, float Drop = 0f) : LevelPiece
{
    /// <summary>How much faster than the least speed that clears the gap the pilot leaves the lip.</summary>
    public const float SpeedMargin = 1.12f;

    public override void Build(LevelBuildContext level)
    {
        var c = level.Cursor;
        float lip = level.LipHeight;
        float angle = level.LipAngle;
        level.GapLength = Length;
        level.GapDrop = Drop;
        // Until a landing says otherwise, the car must reach the far deck a few metres in.
        float speed = Ballistics.TakeOffSpeed(angle, Length + 4f, lip + Drop) * SpeedMargin;
        if (float.IsFinite(speed))
            level.SetTakeOffSpeed(speed);
        for (float d = 2f; d < Length; d += 3f)
            level.Drive(c.At(d, 0f, lip + Ballistics.HeightAt(angle, MathF.Max(speed, 1f), d)), float.IsFinite(speed) ? speed : CruiseSpeed, airborne: true);

        BuildRampArea(level, c, lip);
        // The lip stays known, so a landing after the gap can aim the jump at its slope.
        level.Cursor = c.Advanced(Length, -Drop);
    }

    private void BuildRampArea(LevelBuildContext level, CourseCursor c, float lip)
    {
        var runtime = level.Runtime;
        // From the ramp's upper half over the whole flight to the far side.
        float start = -6f, end = Length + 8f;
        float height = 14f + MathF.Max(0f, Drop);
        var area = level.Trigger(level.NameFor("Ramp area"), c.At((start + end) * 0.5f, 0f, height * 0.5f - 2f - MathF.Max(0f, Drop)),
            c.Rotation, new Vector3(c.Width + 6f, height, end - start));
        var handler = area.AddComponent<RampHandler>();

        // A side view of the jump that holds still while the car flies through it.
        var camPos = c.At(Length * 0.5f, c.Width * 0.5f + 13f, lip + 4f);
        var cam = runtime.CreateObject(level.NameFor("Ramp camera"), camPos, MathUtil.LookRotation(Vector3.Normalize(c.At(Length * 0.4f, 0f, lip * 0.5f) - camPos)), level.Props.Node);
        var v = cam.AddComponent<VirtualCamera>();
        v.FieldOfView = 58f;
        v.Priority = 15;
        cam.SetActive(false);
        handler.virtualCam = v;
        handler.objectToEnable = LevelEffects.Sparkles(runtime, level.NameFor("Jump sparkles"), c.At(Length + 2f, 0f, 1.5f - Drop), level.Props.Node, c.Width * 0.4f);
    }
}
