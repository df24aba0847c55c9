using System.Numerics;

namespace Skyhook.Content.Scenes;

/// <summary>
/// One crash of the Crash scene: where the car starts, which way it faces (degrees from +z
/// toward +x), which way and how fast it is launched, and where the camera watches from.
/// </summary>
public sealed record CrashRun(string Name, Vector3 Start, float Heading, float Speed, Vector3 CameraPosition)
{
    /// <summary>Direction of the launch, degrees like <see cref="Heading"/>; the heading itself unless set.</summary>
    public float? Travel { get; init; }

    /// <summary>Seconds the car is left to crash and settle before it is repaired.</summary>
    public float Duration { get; init; } = 4.5f;
}
