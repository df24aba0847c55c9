using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Levels;

/// <summary>
/// Builds a course into a level object: the spawn point as its first child, every piece's
/// meshes, colliders and triggers, the merged meshes, and the fail zone, a trigger under the
/// whole course that catches a car falling off it, and the world's edges below and around it for
/// a car that falls wide of the fail zone.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How far below the lowest deck the fail zone begins, m.</summary>
    public const float FailDepth = 9f;

    /// <summary>Margin of the fail zone beyond the course on every side, m.</summary>
    public const float FailMargin = 60f;

    /// <summary>How far the world reaches beyond the fail zone on every side, and above the course, m.</summary>
    public const float WorldMargin = 200f;
    public const float WorldHeadroom = 1000f;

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
        var check = fail.AddComponent<PlayerCheck>();
        check._triggerName = PlayerCheck.FailName;

        // The kill plane lies just under the fail zone, so a car falling into the zone meets the
        // trigger first; only one thrown wide of it reaches the plane, and fails the same way.
        var boundary = level.Runtime.CreateObject("World boundary", level.Root.Node).AddComponent<WorldBoundary>();
        boundary.Response = BoundaryResponse.Fail;
        boundary.KillPlaneY = top - thickness - 1f;
        float reach = FailMargin + WorldMargin;
        boundary.Bounds = Bounds.FromMinMax(
            new Vector3(extent.Min.X - reach, boundary.KillPlaneY - 10f, extent.Min.Z - reach),
            new Vector3(extent.Max.X + reach, extent.Max.Y + WorldHeadroom, extent.Max.Z + reach));
        boundary.VehicleLeftWorld += vehicle => check.CatchFall(vehicle.Object);
    }
}
