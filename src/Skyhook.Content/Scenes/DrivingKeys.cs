namespace Skyhook.Content.Scenes;

/// <summary>Which driving keys a scripted driver holds this frame; <see cref="Reset"/> is the reset key (R).</summary>
public readonly record struct DrivingKeys(bool Throttle, bool Brake, bool Left, bool Right, bool HandBrake = false, bool Reset = false);
