using System.Collections.Concurrent;
using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Rendering.RaylibBackend;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>
/// One hidden 1280x720 raylib window for all window tests of this process (raylib has one window
/// per process). GL calls must come from the thread that made the context, so every piece of
/// window work runs on the fixture's own thread through <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private Exception? _openFailure;

    public WindowFixture()
    {
        var opened = new ManualResetEventSlim();
        _thread = new Thread(() => Loop(opened)) { IsBackground = true, Name = "window tests" };
        _thread.Start();
        opened.Wait();
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and returns its result (exceptions come back here).</summary>
    public T Run<T>(Func<T> work)
    {
        if (_openFailure is not null)
            throw new InvalidOperationException("The test window did not open.", _openFailure);
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null)
            throw new AggregateException("Window work failed.", failure);
        return result;
    }

    /// <summary>
    /// Builds a scene in a fresh runtime drawn by the real backend, then for each step runs it,
    /// draws one frame and keeps that frame's pixels (read before the frame is shown). With
    /// SKYHOOK_TEST_SHOTS set to a folder, each captured frame is also saved there as a PNG.
    /// </summary>
    public Pixels[] Render(string name, Action<Runtime> build, params Action<Runtime>[] steps) => Run(() =>
    {
        var runtime = new Runtime();
        runtime.AddSystem(new RenderSystem(runtime, new RaylibRenderBackend()));
        try
        {
            build(runtime);
            if (steps.Length == 0)
                steps = [_ => { }];
            var shots = new Pixels[steps.Length];
            for (int i = 0; i < steps.Length; i++)
            {
                steps[i](runtime);
                Raylib.BeginDrawing();
                runtime.RunFrame(runtime.Time.FixedDeltaTime);
                var bytes = ScreenCapture.ReadPixels(out int w, out int h);
                shots[i] = new Pixels(bytes, w, h);
                if (Environment.GetEnvironmentVariable("SKYHOOK_TEST_SHOTS") is { Length: > 0 } folder)
                    ScreenCapture.SavePng(Path.Combine(folder, $"{name}-{i}.png"), out _);
                Raylib.EndDrawing();
            }
            return shots;
        }
        finally
        {
            runtime.Shutdown();
        }
    });

    /// <summary>The backend of a runtime made by <see cref="Render"/> (for upload counts).</summary>
    public static RaylibRenderBackend BackendOf(Runtime runtime) =>
        (RaylibRenderBackend)runtime.Systems.OfType<RenderSystem>().Single().Backend;

    private void Loop(ManualResetEventSlim opened)
    {
        try
        {
            TestDisplay.Acquire();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "Skyhook window tests");
            Raylib.SetTargetFPS(0);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("raylib could not open a window on " + Environment.GetEnvironmentVariable("DISPLAY"));
        }
        catch (Exception e)
        {
            _openFailure = e;
        }
        finally
        {
            opened.Set();
        }
        foreach (var job in _work.GetConsumingEnumerable())
            job();
        if (_openFailure is null)
            Raylib.CloseWindow();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
