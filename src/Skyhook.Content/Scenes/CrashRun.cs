using System.Numerics;

namespace Skyhook.Content.Scenes;

/// <summary>
/// One crash of the Crash scene: where the car starts and how fast it is launched along its
/// heading, and where the camera watches from.
/// </summary>
public sealed record CrashRun(string Name, Vector3 Start, float Heading, float Speed, Vector3 CameraPosition)
{
    /// <summary>Seconds the car is left to crash and settle before it is repaired.</summary>
    public float Duration { get; init; } = 4.5f;
}
