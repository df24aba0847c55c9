/*
 * Turns the components registered in the runtime's RenderWorld into one reused RenderFrame and
 * passes that to the backend. Render first lets the brains move their cameras, then empties the
 * frame and picks a camera. FillView must come next, because the frustum and the gathering steps
 * read the eye, far distance and quality it writes. Renderers and scenery are then culled and
 * listed, see-through items sorted, and effects added before the draw. With no camera the backend
 * still gets a frame, empty and black.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Once per frame, in the runtime's render phase: lets camera brains place their cameras, picks
/// the rendering camera, tests every renderer against its view (the result is each renderer's
/// visibility until the next frame), gathers the draw list and hands it to the backend.
/// Systems with a higher <see cref="IRuntimeSystem.Order"/> render after this 3D pass.
/// </summary>
public sealed class RenderSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;
    /// <summary>
    /// One instance serves every frame, so whatever is read through LastFrame is overwritten by the
    /// next Render.
    /// </summary>
    private readonly RenderFrame _frame = new();

    public RenderSystem(Runtime runtime, IRenderBackend backend)
    {
        _runtime = runtime;
        Backend = backend;
    }

    public IRenderBackend Backend { get; }

    public int Order => 0;

    /// <summary>The frame last handed to the backend (for tests and tools).</summary>
    public RenderFrame LastFrame => _frame;

    public void Render()
    {
        var world = _runtime.Rendering;
        float dt = _runtime.Time.FrameDeltaTime;
        // Runs before the camera is picked and its pose read, otherwise the picture would lag the
        // brains by a frame.
        for (int i = 0; i < world.Brains.Count; i++)
            world.Brains[i].Apply(dt);

        _frame.Clear();
        var camera = world.RenderingCamera;
        if (camera is null)
        {
            // No view test runs on this path, so flags left from an earlier frame would otherwise
            // keep reporting renderers as visible.
            MarkAllInvisible(world);
            _frame.ClearColor = Color.Black;
            Backend.Draw(_frame);
            return;
        }

        FillView(world, camera);
        // A height of zero would divide by zero, so 16:9 stands in; 1920 by 1080 gives about 1.78.
        float aspect = Backend.ScreenHeight > 0 ? (float)Backend.ScreenWidth / Backend.ScreenHeight : 16f / 9f;
        camera.Aspect = aspect;
        // Built from the frame's clamped far distance, so the culling also drops what lies beyond
        // the draw distance.
        var frustum = new Frustum(_frame.ViewProjection(aspect));
        GatherRenderers(world, frustum);
        foreach (var field in world.SceneryFields)
            if (field.IsActiveAndEnabled)
                field.Gather(_frame, frustum);
        SortFarthestFirst(_frame.Transparent, _frame.Eye);
        GatherEffects(world, frustum);
        Backend.Draw(_frame);
    }

    public void Shutdown() => Backend.Dispose();

    private void FillView(RenderWorld world, Camera camera)
    {
        var s = world.Settings;
        var q = s.QualitySettings;
        _frame.HasCamera = true;
        _frame.Eye = camera.Node.Position;
        _frame.Forward = camera.Node.Forward;
        _frame.Up = camera.Node.Up;
        _frame.FieldOfView = camera.FieldOfView;
        _frame.Near = MathF.Max(camera.NearClip, 1e-3f);
        // Far stays at least 0.01 beyond Near, since the projection matrix throws when near is not
        // below far. With Near 0.1 and FarClip 1000, a draw distance of 400 gives 400, and one of
        // 0.05 gives 0.11.
        _frame.Far = MathF.Max(MathF.Min(camera.FarClip, q.DrawDistance), _frame.Near + 0.01f);
        _frame.ClearColor = camera.ClearColor;
        _frame.Quality = q;
        _frame.Ambient = s.Ambient;
        _frame.GroundAmbient = s.GroundAmbient ?? s.Ambient * 0.6f;
        _frame.Sky = s.Sky;
        _frame.Time = _runtime.Time.RealTime;
        _frame.FogColor = s.FogColor;
        _frame.FogDensity = s.FogDensity;
        if (world.Sun is { } sun)
        {
            // Intensity is folded into the colour, so the frame carries no separate brightness for
            // the sun.
            _frame.SunDirection = sun.Node.Forward;
            _frame.SunColor = sun.Color * sun.Intensity;
        }
        else
        {
            _frame.SunDirection = Vector3.Normalize(s.DefaultSunDirection);
            _frame.SunColor = s.DefaultSunColor;
        }
    }

    private void GatherRenderers(RenderWorld world, in Frustum frustum)
    {
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Cleared before the skips below, so a renderer that leaves the loop early reads as
            // not visible.
            r.VisibleLastFrame = false;
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled)
                continue;
            var mesh = mr.DrawnMesh;
            if (mesh is null || mesh.TriangleCount == 0)
                continue;
            if (!frustum.Intersects(mr.Bounds))
                continue;
            // Set before any material is looked at: a renderer in view counts as visible even if
            // its empty slots mean nothing is drawn.
            r.VisibleLastFrame = true;
            var toWorld = mr.Node.LocalToWorld;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
                AddSubMesh(mr, mesh, sub, toWorld);
        }
    }

    private void AddSubMesh(MeshRenderer mr, Mesh mesh, int sub, in Matrix4x4 world)
    {
        // A slot left empty hides its sub-mesh; a renderer with no slots at all draws plain white.
        var material = mr.MaterialAt(sub);
        // MaterialAt also returns null past the last slot, so with two slots the third sub-mesh of
        // a mesh is hidden too.
        if (material is null && mr.MaterialCount > 0)
            return;
        var tint = material?.Color ?? Color.White;
        var emission = material?.EmissionColor ?? Color.Black;
        // The block replaces only the colours it holds, and does so for every sub-mesh of the
        // renderer.
        if (mr.PropertyBlock is { IsEmpty: false } block)
        {
            if (block.TryGetColor(ShaderProperty.Color, out var c)) tint = c;
            if (block.TryGetColor(ShaderProperty.EmissionColor, out var e)) emission = e;
        }
        var item = new DrawItem(mesh, sub, world, tint, emission, material?.Unlit ?? false, mr.CastShadows, material);
        // Decided by the tint after overrides, so a property block with alpha 0.5 moves an
        // otherwise opaque material into the sorted see-through list.
        if (tint.A < 0.999f)
            _frame.Transparent.Add(item);
        else
            _frame.Opaque.Add(item);
    }

    private void GatherEffects(RenderWorld world, in Frustum frustum)
    {
        foreach (var p in world.ParticleSystems)
            if (p.IsActiveAndEnabled && p.ParticleCount > 0)
                _frame.Particles.Add(p);
        foreach (var t in world.Trails)
            if (t.IsActiveAndEnabled && t.PointCount > 0)
                _frame.Trails.Add(t);
        // Particles and trails go in without a view test; a text is tested as a small box at its
        // node's position, whatever its length.
        foreach (var t in world.Texts)
            if (t.IsActiveAndEnabled && t.Text.Length > 0 && frustum.Intersects(new Bounds(t.Node.Position, Vector3.One * 0.02f)))
                _frame.Texts.Add(t);
    }

    /// <summary>
    /// Farthest first, so nearer glass blends over farther. An insertion sort: there are few
    /// see-through draws, and List.Sort would allocate a comparison delegate every frame.
    /// </summary>
    private static void SortFarthestFirst(List<DrawItem> items, Vector3 eye)
    {
        // The span writes straight into the list's own array, so the list must not grow while it
        // is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            float d = Vector3.DistanceSquared(eye, item.World.Translation);
            int j = i - 1;
            // Distance is taken to each item's origin. Squared distances 4, 25, 9 become 25, 4, 9
            // and then 25, 9, 4. The strict comparison leaves ties, such as sub-meshes of one
            // renderer, in the order they were gathered.
            while (j >= 0 && Vector3.DistanceSquared(eye, span[j].World.Translation) < d)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    private static void MarkAllInvisible(RenderWorld world)
    {
        foreach (var r in world.Renderers)
            r.VisibleLastFrame = false;
    }
}
