using Skyhook.Engine.Core;

namespace Skyhook.Content.Levels;

/// <summary>A level made in a scene: its root object (spawn point first), and the driving line of its course.</summary>
public sealed record BuiltLevel(LevelCourse Course, SceneObject Root, IReadOnlyList<PilotPoint> PilotLine);
