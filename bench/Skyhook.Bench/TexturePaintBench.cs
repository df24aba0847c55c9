using System.Diagnostics;
using Skyhook.Content.Look;
using Skyhook.Engine.Rendering;

namespace Skyhook.Bench;

/// <summary>
/// Painting the look's textures, as a scene's first frame does: all of them together on every
/// core, at each quality level's texture detail (target: under 1 s at load), with the slowest
/// texture and the megabytes the painted images take.
/// </summary>
public static class TexturePaintBench
{
    public static void Run(string[] args)
    {
        var textures = GameLook.AllTextures;
        string[] levels = ["Low", "Medium", "High"];
        foreach (var t in textures)
            t.Paint(16); // compiles the recipes; each texture repaints when asked for another size
        for (int level = 0; level < 3; level++)
        {
            int steps = GameLook.Quality[level].TextureDetailSteps;
            var fresh = textures.ToArray();
            var start = Stopwatch.GetTimestamp();
            var each = new double[fresh.Length];
            Parallel.For(0, fresh.Length, i =>
            {
                var s = Stopwatch.GetTimestamp();
                fresh[i].Paint(fresh[i].SizeAt(steps));
                each[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
            });
            double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long bytes = fresh.Sum(t => 4L * t.SizeAt(steps) * t.SizeAt(steps));
            int slowest = Array.IndexOf(each, each.Max());
            Console.WriteLine($"{levels[level],-6}: {fresh.Length} textures painted in {total:0} ms together (slowest: {fresh[slowest].Name} {each[slowest]:0} ms), {bytes / 1048576.0:0.0} MB of pixels");
        }
    }
}
