/*
 * Loads the gameplay scene and writes its load time, its heavier meshes and its active triangle
 * total to the test output; it asserts nothing, so it fails only when something throws.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Xunit.Abstractions;

namespace Skyhook.Content.Tests.GameLoop;

[Collection(Skyhook.Content.Tests.ContentStateCollection.Name)]
public class ScratchProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var rt = new Runtime();
        ContentCatalog.Install(rt);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        rt.LoadScene("Gameplay");
        output.WriteLine($"load {sw.ElapsedMilliseconds} ms");
        rt.RunFrames(2);
        long total = 0;
        foreach (var root in rt.ActiveScene.RootObjects)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                // A renderer without a mesh filter or a mesh counts as zero triangles instead of
                // ending the probe.
                int t = r.GetComponent<MeshFilter>()?.SharedMesh?.TriangleCount ?? 0;
                total += t;
                if (t > 500) output.WriteLine($"{r.Object.Name} ({root.Name}): {t} shadows={r.CastShadows}");
            }
        output.WriteLine($"total active {total}");
    }
}
