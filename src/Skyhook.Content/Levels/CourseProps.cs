using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using static Skyhook.Content.Levels.LevelPalette;

namespace Skyhook.Content.Levels;

/// <summary>Set pieces of a course: the start and finish gates with their banners.</summary>
public static class CourseProps
{
    /// <summary>An arch over the deck: two posts and a banner (chequered for the finish), with its word above.</summary>
    public static void Gate(LevelBuildContext level, CourseCursor at, string word, bool chequered)
    {
        float half = at.Width * 0.5f + 0.6f;
        const float height = 6.2f;
        foreach (float side in new[] { -1f, 1f })
            level.Block(level.NameFor(word + " post"), at.At(0f, side * half, height * 0.5f), at.Rotation, new Vector3(0.7f, height, 0.7f), GatePost);
        var mesh = level.Course.Current;
        var bannerCentre = at.At(0f, 0f, height - 0.7f);
        var banner = chequered ? CheckerDark : StartBanner;
        Shapes.Box(mesh, bannerCentre, at.Rotation, new Vector3(half * 2f + 0.7f, 1.4f, 0.35f), GatePost, banner, GatePost);
        if (chequered)
        {
            // Two rows of squares on both faces of the banner.
            int squares = (int)(half * 2f / 0.7f);
            for (int row = 0; row < 2; row++)
                for (int i = 0; i < squares; i++)
                {
                    if ((i + row) % 2 == 1)
                        continue;
                    float x = -half + (i + 0.5f) * (half * 2f / squares);
                    float y = height - 1.05f + row * 0.7f;
                    foreach (float face in new[] { -1f, 1f })
                        Shapes.Box(mesh, at.At(face * 0.18f, x, y), at.Rotation, new Vector3(half * 2f / squares, 0.7f, 0.02f), CheckerLight);
                }
        }
        var label = level.Runtime.CreateObject(level.NameFor(word + " sign"), at.At(0f, 0f, height + 0.75f), at.Rotation, level.Props.Node);
        var text = label.AddComponent<WorldText>();
        text.Text = word;
        text.Height = 1.1f;
        text.Color = chequered ? new Color(1f, 0.85f, 0.2f) : Color.White;
    }
}
