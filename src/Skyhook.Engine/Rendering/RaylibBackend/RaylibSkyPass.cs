using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Core;
using Color = Skyhook.Engine.Core.Color;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// Draws the sky behind what the opaque pass left uncovered (depth tested at the far plane) and
/// owns the tiling cloud noise it reads.
/// </summary>
internal sealed unsafe class RaylibSkyPass : IDisposable
{
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private Raylib_cs.Mesh _triangle; // one triangle over the whole screen, in clip space, uploaded once
    private readonly Texture _clouds = new("Clouds", 256, PaintClouds) { KeepsFullSize = true };
    private readonly int _rayForward, _rayRight, _rayUp, _sunDir, _sunColor, _discCos, _discBrightness,
        _cover, _scale, _offset, _cloudColor, _cloudShade, _zenith, _horizon, _ground, _glow, _tightness, _exponent;

    public RaylibSkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(SkyShaderSource.Vertex, SkyShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The sky shader did not compile; see the GL log above.");
        int L(string name) => Raylib.GetShaderLocation(_shader, name);
        _rayForward = L("rayForward");
        _rayRight = L("rayRight");
        _rayUp = L("rayUp");
        _sunDir = L("sunDir");
        _sunColor = L("sunColor");
        _discCos = L("sunDiscCos");
        _discBrightness = L("sunDiscBrightness");
        _cover = L("cloudCover");
        _scale = L("cloudScale");
        _offset = L("cloudOffset");
        _cloudColor = L("cloudColor");
        _cloudShade = L("cloudShade");
        _zenith = L("skyZenith");
        _horizon = L("skyHorizon");
        _ground = L("skyGround");
        _glow = L("skyGlow");
        _tightness = L("skyGlowTightness");
        _exponent = L("skyHeight");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // A mesh of its own rather than raylib's shared batch: writing that batch's buffer while the
        // software rasteriser still reads last frame's copy stalls the frame until it is done.
        _triangle = new Raylib_cs.Mesh { VertexCount = 3, TriangleCount = 1 };
        _triangle.Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float));
        float[] corners = [-1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f];
        for (int i = 0; i < corners.Length; i++)
            _triangle.Vertices[i] = corners[i];
        Raylib.UploadMesh(ref _triangle, false);
    }

    /// <summary>
    /// Tiling fractal noise for the clouds: broad billows with a finer grain three times smaller
    /// mixed in, painted together so the sky pass reads the clouds with one sample.
    /// </summary>
    private static void PaintClouds(TextureImage image) => image.Fill((u, v) =>
    {
        float n = TileableNoise.Fractal(u, v, 4, 5, 0.5f, seed: 11) * 0.75f
            + TileableNoise.Fractal(u * 3f % 1f, v * 3f % 1f, 8, 4, 0.5f, seed: 23) * 0.25f;
        return new Color(n, n, n);
    });

    public void NoteTextures(RaylibTextureCache textures) => textures.Note(_clouds, 0);

    public void Draw(RenderFrame frame, SkySettings sky, float aspect, RaylibTextureCache textures)
    {
        float tanY = MathF.Tan(Math.Clamp(frame.FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        var forward = Vector3.Normalize(frame.Forward);
        var right = frame.Right * (tanY * aspect);
        var up = Vector3.Normalize(Vector3.Cross(forward, frame.Right)) * tanY;
        Vec3(_rayForward, forward);
        Vec3(_rayRight, right);
        Vec3(_rayUp, up);
        Vec3(_sunDir, Vector3.Normalize(frame.SunDirection));
        Vec3(_sunColor, new Vector3(frame.SunColor.R, frame.SunColor.G, frame.SunColor.B));
        RaylibLitProgram.SendSky(_shader, sky, _zenith, _horizon, _ground, _glow, _tightness, _exponent);
        Float(_discCos, MathF.Cos(Math.Clamp(sky.SunDiscRadius, 0.05f, 20f) * MathUtil.DegToRad));
        Float(_discBrightness, sky.SunDiscBrightness);
        Float(_cover, Math.Clamp(sky.CloudCover, 0f, 1f));
        Float(_scale, sky.CloudScale);
        var drift = sky.CloudDrift * (float)(frame.Time % 100000.0);
        var offset = new Vector2(drift.X - MathF.Floor(drift.X), drift.Y - MathF.Floor(drift.Y));
        Raylib.SetShaderValue(_shader, _offset, &offset, ShaderUniformDataType.Vec2);
        Vec3(_cloudColor, new Vector3(sky.CloudColor.R, sky.CloudColor.G, sky.CloudColor.B));
        Vec3(_cloudShade, new Vector3(sky.CloudShade.R, sky.CloudShade.G, sky.CloudShade.B));

        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(_clouds, 0, 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_triangle, _material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Float(int loc, float v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        Raylib.UnloadMesh(_triangle);
        _material.Shader = default;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default; // the texture cache owns it
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }
}
