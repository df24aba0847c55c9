/*
 * Builds a runtime with a render system on a headless backend, so tests can place cameras and
 * boxes, step frames and inspect what was drawn. Changes to the scene reach Render.LastFrame and
 * the backend's counters when Step runs.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Rendering;

/// <summary>A runtime drawn by the headless backend, with small scene helpers.</summary>
internal sealed class HeadlessWorld
{
    public HeadlessWorld()
    {
        Runtime = new Runtime();
        Backend = new HeadlessRenderBackend();
        Render = Runtime.AddSystem(new RenderSystem(Runtime, Backend));
    }

    public Runtime Runtime { get; }
    public HeadlessRenderBackend Backend { get; }
    public RenderSystem Render { get; }

    public void Step(int frames = 1)
    {
        // Each frame lasts one fixed step, which makes ages and distances in the tests exact
        // multiples of it.
        for (int i = 0; i < frames; i++)
            Runtime.RunFrame(Runtime.Time.FixedDeltaTime);
    }

    public Camera AddCamera(Vector3 position, Vector3? lookAt = null, string name = "Camera")
    {
        var o = Runtime.CreateObject(name, position, Quaternion.Identity);
        // The target must differ from the position, since normalising a zero vector gives NaN.
        if (lookAt is { } target)
            o.Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(target - position));
        return o.AddComponent<Camera>();
    }

    public MeshRenderer AddBox(Vector3 position, Mesh? mesh = null, Material? material = null, string name = "Box")
    {
        var o = Runtime.CreateObject(name, position, Quaternion.Identity);
        return o.AddMeshRenderer(mesh ?? MeshPrimitives.Box(Vector3.One), material ?? new Material("Paint"));
    }
}
