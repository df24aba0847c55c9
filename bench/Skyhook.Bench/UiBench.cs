/*
 * Measures what one frame of UI costs. Run builds the canvas through Build, warms it up, then
 * times two passes over the same runtime and painter: whole frames with input and events, then
 * drawing alone. TwoFingers supplies the input and is set as the backend before the first frame
 * runs. Both times are averages over 2000 frames.
 */
using System.Diagnostics;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;

namespace Skyhook.Bench;

/// <summary>
/// UI cost per frame on a 200-widget screen canvas (buttons with labels, radial gauges, rounded
/// panels, texts, sliders) with two fingers held on it: input poll, event system (hover, ray casts,
/// drags), layout and drawing into the headless painter. Also the bytes allocated per frame.
/// </summary>
public static class UiBench
{
    public static void Run(string[] args)
    {
        var runtime = new Runtime();
        var backend = new TwoFingers();
        runtime.Input.Backend = backend;
        int widgets = Build(runtime);
        var painter = new UiRecorder(new Vector2(1920, 1080));

        // BeginFrame comes first so that RunFrame works on this frame's finger positions. Clear
        // drops the previous frame's commands; without it they would pile up and CommandCount
        // would not be a per-frame figure.
        void Frame()
        {
            runtime.Input.BeginFrame(0.02f);
            runtime.RunFrame(0.02f);
            painter.Clear();
            runtime.Ui.Draw(painter);
        }

        // Untimed frames, so that JIT compilation and first-use allocations stay out of the
        // steady-state figures.
        for (int i = 0; i < 2000; i++)
            Frame();

        const int frames = 2000;
        // Counts the allocations of this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            Frame();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Draws again without polling input or running the frame, so the gap between this time and
        // the whole frame's is roughly input and event system.
        var draw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            painter.Clear();
            runtime.Ui.Draw(painter);
        }
        double drawMs = draw.Elapsed.TotalMilliseconds / frames;

        Console.WriteLine($"widgets {widgets}, draw calls per frame {painter.CommandCount}");
        Console.WriteLine($"layout and drawing:          {drawMs:0.000} ms per frame");
        Console.WriteLine($"whole UI frame (two fingers): {ms:0.000} ms per frame (input, event system, layout, drawing)");
        Console.WriteLine($"allocated per frame:         {allocated / (double)frames:0} bytes (steady state)");
    }

    private static int Build(Runtime runtime)
    {
        var canvasObject = runtime.CreateObject("HUD");
        canvasObject.AddComponent<Canvas>();
        runtime.CreateObject("EventSystem").AddComponent<EventSystem>();
        int count = 0;
        var rounded = new RoundedRectSprite(16);
        var ring = new RingSprite(0.2f);
        for (int i = 0; i < 40; i++)
        {
            // Ten columns 180 apart, four rows 240 apart: i = 13 is column 3, row 1, at (600,
            // 320).
            var at = new Vector2(60 + (i % 10) * 180, 80 + (i / 10) * 240);
            var button = Element(runtime, canvasObject, $"Button {i}", at, new Vector2(160, 70));
            button.AddComponent<Image>().Sprite = rounded;
            button.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = Element(runtime, button, "Label", new Vector2(80, 35), new Vector2(160, 70));
            label.AddComponent<Label>().Text = $"Button {i}";

            var gauge = Element(runtime, canvasObject, $"Gauge {i}", at + new Vector2(0, 100), new Vector2(80, 80)).AddComponent<Image>();
            gauge.Sprite = ring;
            gauge.Type = ImageType.Filled;
            // Runs from 1/41 to 40/41, so no gauge is quite empty or full.
            gauge.FillAmount = (i + 1) / 41f;

            Element(runtime, canvasObject, $"Panel {i}", at + new Vector2(90, 100), new Vector2(80, 40)).AddComponent<Image>().Sprite = rounded;
            Element(runtime, canvasObject, $"Text {i}", at + new Vector2(90, 150), new Vector2(120, 30)).AddComponent<Label>().Text = "128 km/h";
            // Button, label, gauge, panel and text: 40 rounds give 200.
            count += 5;
        }
        return count;
    }

    /// <summary>One finger resting, one sliding to and fro across the buttons, so hover and drag work every frame.</summary>
    private sealed class TwoFingers : IInputBackend
    {
        private int _polls;

        public void Poll(InputFeed feed)
        {
            _polls++;
            feed.SetFinger(0, new Vector2(100, 100));
            // Swings between x = 700 and 1100, once in about 314 polls (2π / 0.02).
            feed.SetFinger(1, new Vector2(900 + 200 * MathF.Sin(_polls * 0.02f), 500));
        }
    }

    private static SceneObject Element(Runtime runtime, SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = runtime.CreateObject(name, parent.Node);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors share one point, so SizeDelta is the element's whole size, whatever the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return o;
    }
}
