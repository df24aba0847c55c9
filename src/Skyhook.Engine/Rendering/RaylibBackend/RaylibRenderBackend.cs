using Skyhook.Engine.Core;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Skyhook.Engine.Core.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Draws frames through raylib into the open window. This is the only place that knows GL is
/// right-handed: the view is mirrored in z and the culled face swapped, so meshes, matrices and
/// lighting stay in the world frame. Needs a window (InitWindow) before it is made.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const float ShadowMergeTexels = 3f; // dense casters are merged on a grid this many shadow texels wide

    private readonly RaylibMeshCache _meshes = new();
    private readonly RaylibTextureCache _textures = new();
    private readonly RaylibShadowMap _shadow = new();
    private readonly RaylibEffectDrawer _effects;
    private readonly RaylibLitProgram _lit;
    private readonly RaylibLitProgram _terrain;
    private readonly RaylibLitProgram _instanced;
    private Shader _instancedCasterShader;
    private RlMaterial _instancedDepthMaterial;
    private Matrix4x4[] _instanceScratch = new Matrix4x4[256]; // the copies of one draw in raylib's layout
    private readonly RaylibSkyPass _sky;
    private Shader _casterShader;
    private RlMaterial _depthMaterial;
    private bool _disposed;

    public RaylibRenderBackend()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The raylib render backend needs an open window.");
        _lit = new RaylibLitProgram("lit", "");
        _terrain = new RaylibLitProgram("terrain", LitShaderSource.TerrainDefine);
        _instanced = new RaylibLitProgram("instanced", LitShaderSource.InstancedDefine);
        _sky = new RaylibSkyPass();
        _casterShader = Raylib.LoadShaderFromMemory(ShadowCasterShaderSource.Vertex, ShadowCasterShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_casterShader))
            throw new InvalidOperationException("The shadow caster shader did not compile; see the GL log above.");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _casterShader;
        _instancedCasterShader = Raylib.LoadShaderFromMemory(ShadowCasterShaderSource.InstancedVertex, ShadowCasterShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_instancedCasterShader))
            throw new InvalidOperationException("The instanced shadow caster shader did not compile; see the GL log above.");
        _instancedCasterShader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShaderSource.InstanceAttribute;
        _instancedDepthMaterial = Raylib.LoadMaterialDefault();
        _instancedDepthMaterial.Shader = _instancedCasterShader;
        _effects = new RaylibEffectDrawer();
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Mesh uploads and buffer refreshes since start.</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Textures painted and uploaded since start.</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>Wall time spent painting textures since start, s.</summary>
    public double TexturePaintSeconds => _textures.PaintSeconds;

    public void Draw(RenderFrame frame)
    {
        if (!frame.HasCamera)
        {
            Raylib.ClearBackground(RaylibColor.ToRl(frame.ClearColor));
            return;
        }
        PaintNewTextures(frame);
        bool shadows = frame.Quality.ShadowMapSize > 0 && _shadow.Ensure(frame.Quality.ShadowMapSize);
        if (shadows)
            DrawShadowPass(frame);
        // Cleared after the shadow pass: a clear issued before it would be flushed on its own when the
        // target changes, and a software rasteriser would then load the cleared screen back in.
        Raylib.ClearBackground(RaylibColor.ToRl(frame.ClearColor));

        Rlgl.SetClipPlanes(frame.Near, frame.Far);
        var cam = new Camera3D(
            RaylibShadowMap.Mirror(frame.Eye), RaylibShadowMap.Mirror(frame.Eye + frame.Forward), RaylibShadowMap.Mirror(frame.Up),
            Math.Clamp(frame.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0);
        var lightVP = shadows ? _shadow.LightViewProjection : default;
        _lit.SetFrame(frame, shadows, lightVP, _shadow.Size);
        if (HasLayeredGround(frame))
            _terrain.SetFrame(frame, shadows, lightVP, _shadow.Size);
        if (frame.Scenery.Count > 0)
            _instanced.SetFrame(frame, shadows, lightVP, _shadow.Size);
        if (shadows)
            RaylibLitProgram.BindShadowMap(_shadow.DepthTexture);
        // What stands on the ground first, the flat ground (the renderers that cast no shadow) after it:
        // the depth test then skips shading the ground hidden behind the car and the scenery.
        foreach (var item in frame.Opaque)
            if (item.CastShadows)
                DrawItem(item, frame.Quality);
        foreach (var batch in frame.Scenery)
            DrawScenery(batch, frame.Quality);
        // The layered ground (terrain) last of all: what lies on it (roads, kerbs) then hides it from the shading.
        foreach (var item in frame.Opaque)
            if (!item.CastShadows && item.Material?.Layers is null)
                DrawItem(item, frame.Quality);
        foreach (var item in frame.Opaque)
            if (!item.CastShadows && item.Material?.Layers is not null)
                DrawItem(item, frame.Quality);
        // The sky after the opaque world: only the pixels it left uncovered are shaded.
        if (frame.Sky is { } sky)
        {
            _sky.Draw(frame, sky, ScreenHeight > 0 ? (float)ScreenWidth / ScreenHeight : 16f / 9f, _textures);
            Rlgl.SetCullFace(0);
        }
        // See-through surfaces are tested against depth but leave it alone, so what is behind them still shows.
        Rlgl.DisableDepthMask();
        foreach (var item in frame.Transparent)
            DrawItem(item, frame.Quality);
        Rlgl.EnableDepthMask();
        if (shadows)
            RaylibLitProgram.UnbindShadowMap();
        _effects.Draw(frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _effects.DrawTexts(frame, ScreenWidth, ScreenHeight);
        _meshes.SweepDestroyed();
        _textures.SweepDestroyed();
    }

    private static bool HasLayeredGround(RenderFrame frame)
    {
        foreach (var item in frame.Opaque)
            if (item.Material?.Layers is not null)
                return true;
        return false;
    }

    /// <summary>Textures seen for the first time (a scene's first frame, a new quality) are painted together before drawing.</summary>
    private bool _detailTextures;

    private void PaintNewTextures(RenderFrame frame)
    {
        int steps = frame.Quality.TextureDetailSteps;
        _detailTextures = frame.Quality.DetailTextures;
        foreach (var item in frame.Opaque)
            NoteTextures(item.Material, steps);
        foreach (var item in frame.Transparent)
            NoteTextures(item.Material, steps);
        foreach (var batch in frame.Scenery)
            foreach (var m in batch.Model.Materials)
                NoteTextures(m, steps);
        if (frame.Sky is not null)
            _sky.NoteTextures(_textures);
        _textures.PaintNoted(steps);
    }

    private void NoteTextures(Material? m, int steps)
    {
        if (m is null)
            return;
        _textures.Note(m.Texture, steps);
        if (_detailTextures)
            _textures.Note(m.DetailTexture, steps);
        if (m.Layers is { } layers)
        {
            _textures.Note(layers.Control, 0);
            for (int i = 0; i < layers.Layers.Count; i++) // indexed: a foreach over the interface would allocate every frame
                _textures.Note(layers.Layers[i].Texture, steps);
        }
    }

    private void DrawShadowPass(RenderFrame frame)
    {
        float radius = MathF.Max(frame.Quality.ShadowDistance * 0.5f, 5f);
        var focus = frame.Eye + frame.Forward * radius;
        _shadow.Begin(focus, frame.SunDirection, radius);
        var sun = Vector3.Normalize(frame.SunDirection);
        float cell = ShadowMergeTexels * 2f * radius / _shadow.Size;
        foreach (var item in frame.Opaque)
        {
            if (item.Unlit || !item.CastShadows || !CastsInto(item, focus, sun, radius) || Part(item) is null)
                continue;
            var gpu = (RaylibMeshCache.GpuMesh)item.Mesh.GpuHandle!;
            Raylib.DrawMesh(_meshes.ShadowPart(gpu, item.SubMesh, cell), _depthMaterial, Matrix4x4.Transpose(item.World));
        }
        foreach (var batch in frame.Scenery)
            if (batch.Near && batch.Model.CastShadows)
                DrawSceneryShadows(batch, focus, sun, radius, cell);
        _shadow.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The detailed copies whose shadows can reach the shadow map's square, instanced.</summary>
    private void DrawSceneryShadows(SceneryField.Batch batch, Vector3 focus, Vector3 sun, float radius, float cell)
    {
        if (_meshes.Prepare(batch.Mesh) is not { } gpu)
            return;
        float reach = radius * 1.4142f + batch.Mesh.Bounds.Extents.Length() * 2f;
        int n = 0;
        EnsureScratch(batch.Count);
        for (int i = 0; i < batch.Count; i++)
        {
            var offset = batch.Transforms[i].Translation - focus;
            var across = offset - sun * Vector3.Dot(offset, sun);
            if (across.LengthSquared() <= reach * reach)
                _instanceScratch[n++] = Matrix4x4.Transpose(batch.Transforms[i]);
        }
        if (n == 0)
            return;
        fixed (Matrix4x4* transforms = _instanceScratch)
            for (int sub = 0; sub < gpu.Parts.Length; sub++)
                if (gpu.Parts[sub].VaoId != 0)
                    Raylib.DrawMeshInstanced(_meshes.ShadowPart(gpu, sub, cell), _instancedDepthMaterial, transforms, n);
    }

    /// <summary>One model's copies at one level of detail, each sub-mesh with its material slot, instanced.</summary>
    private void DrawScenery(SceneryField.Batch batch, QualitySettings quality)
    {
        if (_meshes.Prepare(batch.Mesh) is not { } gpu)
            return;
        EnsureScratch(batch.Count);
        for (int i = 0; i < batch.Count; i++)
            _instanceScratch[i] = Matrix4x4.Transpose(batch.Transforms[i]);
        var materials = batch.Model.Materials;
        fixed (Matrix4x4* transforms = _instanceScratch)
            for (int sub = 0; sub < gpu.Parts.Length; sub++)
            {
                var part = gpu.Parts[sub];
                var material = sub < materials.Length ? materials[sub] : null;
                if (part.VaoId == 0 || (material is null && materials.Length > 0))
                    continue;
                var item = new DrawItem(batch.Mesh, sub, Matrix4x4.Identity, material?.Color ?? Color.White, material?.EmissionColor ?? Color.Black,
                    material?.Unlit ?? false, batch.Model.CastShadows, material);
                _instanced.SetSurface(item, _textures, quality);
                Raylib.DrawMeshInstanced(part, _instanced.Material, transforms, batch.Count);
            }
    }

    private void EnsureScratch(int count)
    {
        if (_instanceScratch.Length < count)
            _instanceScratch = new Matrix4x4[Math.Max(count, _instanceScratch.Length * 2)];
    }

    /// <summary>Whether the item's shadow can fall inside the square the shadow map covers (seen along the sun).</summary>
    private static bool CastsInto(in DrawItem item, Vector3 focus, Vector3 sun, float radius)
    {
        var bounds = item.Mesh.Bounds.Transform(item.World);
        var offset = bounds.Center - focus;
        // What is left of the offset once its part along the sun is removed: the distance across the map.
        var across = offset - sun * Vector3.Dot(offset, sun);
        float reach = radius * 1.4142f + bounds.Extents.Length();
        return across.LengthSquared() <= reach * reach;
    }

    private void DrawItem(in DrawItem item, QualitySettings quality)
    {
        if (Part(item) is not { } part)
            return;
        var program = item.Material?.Layers is not null ? _terrain : _lit;
        program.SetSurface(item, _textures, quality);
        Raylib.DrawMesh(part, program.Material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>The uploaded sub-mesh of an item, or null when there is nothing to draw.</summary>
    private RlMesh? Part(in DrawItem item)
    {
        if (_meshes.Prepare(item.Mesh) is not { } gpu || (uint)item.SubMesh >= (uint)gpu.Parts.Length)
            return null;
        var part = gpu.Parts[item.SubMesh];
        return part.VaoId == 0 ? null : part;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!Raylib.IsWindowReady())
            return; // the GL context is gone and took every GPU object with it
        _meshes.Dispose();
        _textures.Dispose();
        _shadow.Dispose();
        _effects.Dispose();
        _lit.Dispose();
        _terrain.Dispose();
        _instanced.Dispose();
        _sky.Dispose();
        Raylib.UnloadShader(_casterShader);
        Raylib.UnloadShader(_instancedCasterShader);
    }
}
