using Skyhook.Engine.Core;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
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
    private const int ShadowSlot = 10; // a texture unit raylib's material maps never use
    private const float ShadowMergeTexels = 3f; // dense casters are merged on a grid this many shadow texels wide

    private readonly RaylibMeshCache _meshes = new();
    private readonly RaylibShadowMap _shadow = new();
    private readonly RaylibEffectDrawer _effects;
    private Shader _shader;
    private Shader _casterShader;
    private RlMaterial _material;
    private RlMaterial _depthMaterial;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locEmission, _locFogColor, _locFogDensity,
        _locViewPos, _locUnlit, _locShadowOn, _locShadowTexel, _locShadowMap, _locLightVP;
    private Vector3 _lastEmission = new(float.NaN);
    private int _lastUnlit = -1;
    private bool _disposed;

    public RaylibRenderBackend()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The raylib render backend needs an open window.");
        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The lit shader did not compile; see the GL log above.");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _casterShader = Raylib.LoadShaderFromMemory(ShadowCasterShaderSource.Vertex, ShadowCasterShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_casterShader))
            throw new InvalidOperationException("The shadow caster shader did not compile; see the GL log above.");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _casterShader;
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locShadowOn = Raylib.GetShaderLocation(_shader, "shadowOn");
        _locShadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _locShadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
        _locLightVP = Raylib.GetShaderLocation(_shader, "lightVP");
        _effects = new RaylibEffectDrawer();
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Mesh uploads and buffer refreshes since start.</summary>
    public int MeshUploads => _meshes.Uploads;

    public void Draw(RenderFrame frame)
    {
        if (!frame.HasCamera)
        {
            Raylib.ClearBackground(RaylibColor.ToRl(frame.ClearColor));
            return;
        }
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
        SetFrameUniforms(frame, shadows);
        // What stands on the ground first, the flat ground (the renderers that cast no shadow) after it:
        // the depth test then skips shading the ground hidden behind the car and the scenery.
        foreach (var item in frame.Opaque)
            if (item.CastShadows)
                DrawItem(item);
        foreach (var item in frame.Opaque)
            if (!item.CastShadows)
                DrawItem(item);
        // See-through surfaces are tested against depth but leave it alone, so what is behind them still shows.
        Rlgl.DisableDepthMask();
        foreach (var item in frame.Transparent)
            DrawItem(item);
        Rlgl.EnableDepthMask();
        UnbindShadowMap(shadows);
        _effects.Draw(frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _effects.DrawTexts(frame, ScreenWidth, ScreenHeight);
        _meshes.SweepDestroyed();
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
        _shadow.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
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

    private void SetFrameUniforms(RenderFrame frame, bool shadows)
    {
        SetVec3(_locSunDir, Vector3.Normalize(frame.SunDirection));
        SetVec3(_locSunColor, new Vector3(frame.SunColor.R, frame.SunColor.G, frame.SunColor.B));
        SetVec3(_locAmbient, new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B));
        SetVec3(_locFogColor, new Vector3(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B));
        float density = frame.FogDensity;
        Raylib.SetShaderValue(_shader, _locFogDensity, &density, ShaderUniformDataType.Float);
        SetVec3(_locViewPos, frame.Eye);
        int on = shadows ? 1 : 0;
        Raylib.SetShaderValue(_shader, _locShadowOn, &on, ShaderUniformDataType.Int);
        if (!shadows)
            return;
        float texel = 1f / _shadow.Size;
        Raylib.SetShaderValue(_shader, _locShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_shader, _locLightVP, _shadow.LightViewProjection);
        int slot = ShadowSlot;
        Raylib.SetShaderValue(_shader, _locShadowMap, &slot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadow.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void UnbindShadowMap(bool shadows)
    {
        if (!shadows)
            return;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawItem(in DrawItem item)
    {
        if (Part(item) is not { } part)
            return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.ToRl(item.Tint);
        var emission = new Vector3(item.Emission.R, item.Emission.G, item.Emission.B);
        // Uniforms persist in the program, so only changes are sent.
        if (emission != _lastEmission)
        {
            SetVec3(_locEmission, emission);
            _lastEmission = emission;
        }
        int unlit = item.Unlit ? 1 : 0;
        if (unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(_shader, _locUnlit, &unlit, ShaderUniformDataType.Int);
            _lastUnlit = unlit;
        }
        Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>The uploaded sub-mesh of an item, or null when there is nothing to draw.</summary>
    private RlMesh? Part(in DrawItem item)
    {
        if (_meshes.Prepare(item.Mesh) is not { } gpu || (uint)item.SubMesh >= (uint)gpu.Parts.Length)
            return null;
        var part = gpu.Parts[item.SubMesh];
        return part.VaoId == 0 ? null : part;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);


    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!Raylib.IsWindowReady())
            return; // the GL context is gone and took every GPU object with it
        _meshes.Dispose();
        _shadow.Dispose();
        _effects.Dispose();
        _material.Shader = default; // UnloadMaterial would unload the shader; do that once below
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_casterShader);
    }
}
