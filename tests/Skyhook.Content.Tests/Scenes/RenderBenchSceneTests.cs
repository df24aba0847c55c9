/*
 * Runs the render benchmark scene on a headless backend and checks the draws, triangles, particles
 * and trails of the last frame against fixed counts.
 */
using Skyhook.Content.Scenes;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Tests.Scenes;

public class RenderBenchSceneTests
{
    [Fact]
    public void TheBenchSceneHoldsTheLoadItClaimsOnceItsEffectsHaveFilled()
    {
        var runtime = new Runtime();
        var backend = new HeadlessRenderBackend();
        var render = runtime.AddSystem(new RenderSystem(runtime, backend));
        ContentCatalog.Install(runtime);
        runtime.LoadScene(RenderBenchScene.Name);
        runtime.RunFrames(300);

        var frame = render.LastFrame;
        Assert.Equal(300, frame.Opaque.Count);
        // Three indices make a triangle; 60,000 over the 300 opaque items is an average of 200
        // each.
        Assert.Equal(60_000, frame.Opaque.Sum(i => i.Mesh.GetTriangles(i.SubMesh).Length / 3));
        Assert.Equal(2000, backend.LastParticles);
        Assert.Equal(8, frame.Trails.Count);
        Assert.All(frame.Trails, t => Assert.Equal(RenderBenchScene.TrailPoints, t.PointCount));
    }
}
