using Skyhook.Game.GameFlow;

namespace Skyhook.Content.Levels;

/// <summary>
/// The levels in the order the career plays them, and the recorded winning run kept beside each
/// (Levels/NAME.run, built into the assembly), which proves the level can be finished.
/// </summary>
public static class LevelCatalog
{
    public static IReadOnlyList<LevelCourse> Courses =>
    [
        FirstFlight.Course,
        HairpinHop.Course,
        SkySteps.Course,
    ];

    public static int Count => Courses.Count;

    /// <summary>The file name of a level's winning run: its name without spaces, ".run".</summary>
    public static string RecordingFileName(string levelName) => levelName.Replace(" ", "", StringComparison.Ordinal) + ".run";

    /// <summary>The winning run kept for level <paramref name="index"/>, or null when it has none (yet).</summary>
    public static RunRecording? WinningRun(int index)
    {
        var courses = Courses;
        if ((uint)index >= (uint)courses.Count)
            return null;
        string resource = "Skyhook.Content.Levels." + RecordingFileName(courses[index].Name);
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
            return null;
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return RunRecording.FromBytes(memory.ToArray());
    }
}
