using System.Numerics;

namespace Skyhook.Content.Levels;

/// <summary>Climbing: two jumps up onto higher decks, a turn onto a narrow beam, a boost and the long drop to the finish.</summary>
public static class SkySteps
{
    public static LevelCourse Course => new LevelCourse("Sky Steps", new Vector3(40f, 0f, -160f))
        .StartLine()
        .Straight(25f)
        .BoostPad(20f)
        .Ramp(12f, 14f)
        .Gap(10f, drop: -1.5f)
        .Straight(22f)
        .Ramp(12f, 14f)
        .Gap(10f, drop: -1.5f)
        .Straight(25f)
        .Turn(34f, -75f)
        .Beam(36f, 5.5f)
        .Straight(15f)
        .BoostPad(15f)
        .Ramp(14f, 16f)
        .Gap(24f, drop: 6f)
        .Landing(14f, 12f)
        .Straight(25f)
        .Finish();
}
