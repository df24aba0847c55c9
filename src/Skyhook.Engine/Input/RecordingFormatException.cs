namespace Skyhook.Engine.Input;

/// <summary>A recording file that cannot be used: not a recording, truncated, damaged or of another format.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);
