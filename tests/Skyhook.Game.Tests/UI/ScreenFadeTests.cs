/*
 * Checks the black screen veil by drawing the interface into a UiRecorder and reading the recorded
 * commands instead of pixels. A HUD canvas with a high sort order serves as the rival the veil
 * must cover.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.UI;

namespace Skyhook.Game.Tests.UI;

public class ScreenFadeTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Fact]
    public void TheVeilCoversTheWholeScreenAboveEveryOtherCanvasAndIsGoneWhenClear()
    {
        var rt = new Runtime();
        var hud = rt.CreateObject("HUD");
        hud.AddComponent<Canvas>().SortOrder = 500;
        var panel = rt.CreateObject("Panel", hud.Node);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().Color = Color.Red;
        var fade = ScreenFade.Of(rt);
        // Asking twice for the same runtime must give one veil, or two would darken the screen
        // together.
        Assert.Same(fade, ScreenFade.Of(rt));
        var painter = new UiRecorder(Screen);

        fade.Alpha = 0.6f;
        rt.RunFrames(1);
        rt.Ui.Draw(painter);
        // Later commands paint over earlier ones, so the last one is what lies on top.
        var last = painter[painter.CommandCount - 1];
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), last.Color);
        var points = painter.PointsOf(last).ToArray();
        // The smallest and largest corners together prove that the shape spans the whole screen.
        Assert.Equal(Vector2.Zero, points.Aggregate(Vector2.Min));
        Assert.Equal(Screen, points.Aggregate(Vector2.Max));

        fade.Alpha = 0f;
        painter.Clear();
        rt.Ui.Draw(painter);
        Assert.Equal(1, painter.CommandCount); // the HUD's panel only

        fade.Alpha = float.NaN; // a broken fade never blacks the screen out for good
        Assert.Equal(0f, fade.Alpha);
    }
}
