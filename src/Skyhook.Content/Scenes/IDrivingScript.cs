using System.Numerics;

namespace Skyhook.Content.Scenes;

/// <summary>A scripted driver: each frame, the keys for a car at a pose and speed.</summary>
public interface IDrivingScript
{
    /// <param name="deltaTime">Seconds since the last call.</param>
    DrivingKeys Decide(Vector3 position, Vector3 forward, float speed, float deltaTime);
}
