/*
 * Opens a real 400 by 300 window, draws two white diamonds and a long rounded bar through
 * RaylibUiPainter, and judges the smoothing from the pixels read back. The elements are built on a
 * UiFixture before the window opens; the UI is then drawn once and captured before the frame is
 * presented. Greys counts the fading pixels around a diamond, and the test itself walks along the
 * bar looking for gaps. The captured image is freed first, then the painter, then the window.
 */
using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.UI;
using Skyhook.Testing;
using Color = Skyhook.Engine.Core.Color;
using Image = Skyhook.Engine.UI.Image;

namespace Skyhook.Engine.Tests.UI;

/// <summary>The window painter's smoothed outlines, read back from a real window without multisampling.</summary>
[Collection(UiWindowCollection.Name)]
public class SmoothEdgeWindowTests
{
    private const int Width = 400, Height = 300;

    [WindowFact]
    public void SmoothedShapesFadeOutAtTheirEdgesAndLongBarsHaveNoPinholes()
    {
        var ui = new UiFixture();
        // With the reference size equal to the window, one canvas unit is one pixel, so the
        // positions below are window pixels from the bottom-left.
        ui.Canvas.ReferenceResolution = new Vector2(Width, Height);
        Image Diamond(float x, bool smooth)
        {
            var rt = ui.AddElement("Diamond", new Vector2(x, 200), new Vector2(100, 100)).GetComponent<RectTransform>()!;
            rt.Rotation = 45f;
            var image = rt.Object.AddComponent<Image>();
            image.Color = Color.White;
            image.SmoothEdges = smooth;
            return image;
        }
        Diamond(100, smooth: true);
        Diamond(300, smooth: false);
        var bar = ui.AddElement("Bar", new Vector2(200, 50), new Vector2(360, 14)).AddComponent<Image>();
        bar.Sprite = new RoundedRectSprite(7f, 10);
        bar.Color = new Color(0.2f, 0.6f, 1f);

        TestDisplay.Acquire();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "skyhook smooth edges");
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // The using alone would dispose the painter after CloseWindow, so the finally block also
        // disposes it while the window still exists; Dispose therefore runs twice.
        using var painter = new RaylibUiPainter();
        try
        {
            ui.Step();
            ui.Runtime.Ui.ScreenSize = new Vector2(Width, Height);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            ui.Runtime.Ui.Draw(painter);
            // raylib batches its draw calls, and without this flush the read-back could miss
            // shapes still waiting in the batch.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                if (Environment.GetEnvironmentVariable("SKYHOOK_TEST_SHOTS") is { Length: > 0 } folder)
                    Raylib.ExportImage(image, Path.Combine(folder, "smooth-edges.png"));
                // A 100-pixel square turned by 45 degrees reaches 70.7 pixels from its centre, so
                // the diamonds span columns 29 to 171 and 229 to 371, inside the ranges counted.
                int smoothGreys = Greys(image, 20, 180), plainGreys = Greys(image, 220, 380);
                Assert.True(smoothGreys > 150, $"{smoothGreys} in-between pixels on the smoothed diamond's outline");
                Assert.True(smoothGreys > 4 * plainGreys, $"smoothed {smoothGreys}, plain {plainGreys} in-between pixels");

                // Along the bar's middle every pixel is the bar's colour: no pinholes between its triangles.
                int row = Height - 50;
                // The bar covers x 20 to 380 with 7-pixel round ends; 30 to 369 stays on its
                // straight part.
                for (int x = 30; x < 370; x++)
                {
                    var c = Raylib.GetImageColor(image, x, row);
                    Assert.True(Math.Abs(c.R - 51) <= 2 && Math.Abs(c.G - 153) <= 2 && c.B >= 253, $"bar pixel ({x}, {row}) is RGB({c.R}, {c.G}, {c.B})");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            painter.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Pixels between black and white in a column range: the outline's fade.</summary>
    private static int Greys(Raylib_cs.Image image, int x0, int x1)
    {
        int count = 0;
        // Stopping at row 200 keeps out the bar near row 250, whose red of 51 would count as a
        // grey.
        for (int y = 0; y < 200; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R is > 24 and < 232)
                    count++;
            }
        return count;
    }
}
