using System.Numerics;

namespace Skyhook.Content.Levels;

/// <summary>Turns between the jumps: a right-hander, a hop, a left-hander, then a long drop onto a steep landing.</summary>
public static class HairpinHop
{
    public static LevelCourse Course => new LevelCourse("Hairpin Hop", new Vector3(-60f, 0f, -150f))
        .StartLine()
        .Straight(35f)
        .Turn(32f, 90f)
        .Straight(25f)
        .Ramp(10f, 12f)
        .Gap(12f)
        .Landing(10f, 8f)
        .Straight(15f)
        .Turn(32f, -90f)
        .Straight(35f)
        .Ramp(12f, 16f)
        .Gap(18f, drop: 4f)
        .Landing(12f, 10f)
        .Straight(30f)
        .Finish();
}
