using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Levels;

/// <summary>
/// Builds a course into a level object: the spawn point as its first child, every piece's
/// meshes, colliders and triggers, the merged meshes, and the fail zone, a trigger under the
/// whole course that catches a car falling off it.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How far below the lowest deck the fail zone begins, m.</summary>
    public const float FailDepth = 9f;

    /// <summary>Margin of the fail zone beyond the course on every side, m.</summary>
    public const float FailMargin = 60f;

    public static BuiltLevel Build(Runtime runtime, LevelCourse course, SceneNode? parent = null)
    {
        var root = runtime.CreateObject(course.Name, parent);
        var level = new LevelBuildContext(runtime, root, course.Start);
        foreach (var piece in course.Pieces)
        {
            level.BeginPiece();
            piece.Build(level);
        }
        if (level.Win is null)
            runtime.Log.Error($"Level \"{course.Name}\" has no finish: nothing can win it.");
        AddFailZone(level);
        var palette = LevelPalette.Materials.Course();
        level.Course.Build(runtime, root.Node, palette, castShadows: true);
        level.Supports.Build(runtime, root.Node, LevelPalette.Materials.Course(), castShadows: false);
        level.Glow.Build(runtime, root.Node, LevelPalette.Materials.Glow(), castShadows: false);
        root.AddComponent<LevelRoute>().Line = level.PilotLine.ToArray();
        return new BuiltLevel(course, root, level.PilotLine);
    }

    private static void AddFailZone(LevelBuildContext level)
    {
        var extent = level.Extent;
        float top = level.LowestDeck - FailDepth;
        const float thickness = 30f;
        var size = new Vector3(extent.Size.X + FailMargin * 2f, thickness, extent.Size.Z + FailMargin * 2f);
        var centre = new Vector3(extent.Center.X, top - thickness * 0.5f, extent.Center.Z);
        var fail = level.Trigger("Fail zone", centre, Quaternion.Identity, size);
        fail.AddComponent<PlayerCheck>()._triggerName = PlayerCheck.FailName;
    }
}
