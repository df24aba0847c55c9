using System.Numerics;

namespace Skyhook.Content.Levels;

/// <summary>The first level: a long run-up, one gap with a landing ramp, then a smaller second hop to the finish.</summary>
public static class FirstFlight
{
    public static LevelCourse Course => new LevelCourse("First Flight", new Vector3(0f, 0f, -140f))
        .StartLine()
        .Straight(50f)
        .Ramp(12f, 14f)
        .Gap(14f, drop: 1f)
        .Landing(10f, 8f)
        .Straight(45f)
        .Ramp(10f, 12f)
        .Gap(10f)
        .Landing(10f, 8f)
        .Straight(30f)
        .Finish();
}
