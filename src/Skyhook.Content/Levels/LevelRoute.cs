using Skyhook.Engine.Core;

namespace Skyhook.Content.Levels;

/// <summary>The driving line of a level's course, kept on the level's object for the scripted pilot.</summary>
public sealed class LevelRoute : Component
{
    public PilotPoint[] Line = [];
}
