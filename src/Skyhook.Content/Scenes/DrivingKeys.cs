namespace Skyhook.Content.Scenes;

/// <summary>Which driving keys a scripted driver holds this frame.</summary>
public readonly record struct DrivingKeys(bool Throttle, bool Brake, bool Left, bool Right, bool HandBrake = false);
