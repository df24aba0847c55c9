/*
 * Compiles a lit shader from a set of defines, keeps a raylib material that uses it, and feeds
 * both before meshes are drawn. The backend calls SetFrame first, binds the shadow map when there
 * is one, then for a draw calls SetSurface and passes Material to raylib. Scalar surface values go
 * through setters that compare with a held copy, while textures and tint are written into the
 * material's maps. Terrain variants use those same map slots for ground layers, so SetSurface
 * takes a separate path for them.
 */
using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Core;
using Color = Skyhook.Engine.Core.Color;
using RlMaterial = Raylib_cs.Material;

namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// One compiled variant of the lit shader with its uniform locations and the raylib material it
/// draws with. The frame's values (sun, sky, fog, shadow) are sent once per frame; per draw only
/// what changed since the last draw is sent.
/// </summary>
internal sealed unsafe class RaylibLitProgram : IDisposable
{
    private const int ShadowSlot = 10; // a texture unit raylib's material maps never use here

    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly Loc _loc;
    private readonly bool _terrain;

    // What the program holds now, so unchanged values are not sent again.
    private Vector3 _emission = new(float.NaN);
    /// <summary>
    /// -1 matches neither 0 nor 1, and NaN equals nothing, so the first SetSurface sends its values
    /// whatever they are.
    /// </summary>
    private int _unlit = -1, _textured = -1, _uvMode = -1;
    private Vector2 _uvScale = new(float.NaN);
    private float _smoothness = float.NaN, _metallic = float.NaN, _detailScale = float.NaN;
    private SurfaceLayers? _layers;

    /// <summary>
    /// Looked up once, because finding a uniform by name is a driver query. A name the compiled
    /// variant does not use gives -1, and raylib skips sends to it, so the variants can share one
    /// list.
    /// </summary>
    private readonly struct Loc(Shader s)
    {
        public readonly int SunDir = L(s, "sunDir"), SunColor = L(s, "sunColor"), AmbientSky = L(s, "ambientSky"),
            AmbientGround = L(s, "ambientGround"), Emission = L(s, "emission"), FogColor = L(s, "fogColor"),
            FogDensity = L(s, "fogDensity"), FogEnd = L(s, "fogEnd"), ViewPos = L(s, "viewPos"), Unlit = L(s, "unlit"),
            ShadowOn = L(s, "shadowOn"), ShadowTexel = L(s, "shadowTexel"), ShadowMap = L(s, "shadowMap"), LightVP = L(s, "lightVP"),
            SkyOn = L(s, "skyOn"), SkyZenith = L(s, "skyZenith"), SkyHorizon = L(s, "skyHorizon"), SkyGround = L(s, "skyGround"),
            SkyGlow = L(s, "skyGlow"), SkyGlowTightness = L(s, "skyGlowTightness"), SkyExponent = L(s, "skyHeight"),
            Textured = L(s, "textured"), UvMode = L(s, "uvMode"), UvScale = L(s, "uvScale"),
            Smoothness = L(s, "smoothness"), Metallic = L(s, "metallic"), DetailScale = L(s, "detailScale"),
            LayerTile = L(s, "layerTile"),
            LayerTint0 = L(s, "layerTint0"), LayerTint1 = L(s, "layerTint1"), LayerTint2 = L(s, "layerTint2"), LayerTint3 = L(s, "layerTint3");

        private static int L(Shader s, string name) => Raylib.GetShaderLocation(s, name);
    }

    public RaylibLitProgram(string name, string defines)
    {
        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(defines), LitShaderSource.Fragment(defines));
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException($"The {name} shader did not compile; see the GL log above.");
        // The variant is recognised by the text of its defines, so the same string steers both the
        // shader source and the setup here.
        _terrain = defines.Contains("TERRAIN", StringComparison.Ordinal);
        // DrawMeshInstanced reads its per-instance matrix attribute from this slot. The write goes
        // through the native Locs pointer, so the copy of the shader in the material sees it too.
        if (defines.Contains("INSTANCED", StringComparison.Ordinal))
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShaderSource.InstanceAttribute;
        if (_terrain)
        {
            // raylib binds material map i to texture unit i and points sampler location i at it.
            string[] samplers = ["layerControl", "layer0", "layer1", "layer2", "layer3"];
            // Gives layerControl map 0 and layer0 to layer3 maps 1 to 4, the order in which
            // SetLayers fills them. Changing one order means changing the other.
            for (int i = 0; i < samplers.Length; i++)
                _shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = Raylib.GetShaderLocation(_shader, samplers[i]);
        }
        _loc = new Loc(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// Returns a copy of the struct, but its Maps pointer is shared, so a later SetSurface also
    /// changes copies taken earlier. Draw before setting the next surface.
    /// </summary>
    public RlMaterial Material => _material;

    public Shader Shader => _shader;

    /// <summary>The sun, ambient, sky, fog and shadow of this frame.</summary>
    public void SetFrame(RenderFrame frame, bool shadows, in Matrix4x4 lightViewProjection, int shadowSize)
    {
        Vec3(_loc.SunDir, Vector3.Normalize(frame.SunDirection));
        Vec3(_loc.SunColor, frame.SunColor);
        Vec3(_loc.AmbientSky, frame.Ambient);
        Vec3(_loc.AmbientGround, frame.GroundAmbient);
        Vec3(_loc.FogColor, frame.FogColor);
        Vec3(_loc.ViewPos, frame.Eye);
        Float(_loc.FogDensity, frame.FogDensity);
        var sky = frame.Sky;
        Int(_loc.SkyOn, sky is null ? 0 : 1);
        // With a sky the fog reaches its colour at the draw distance, so nothing pops in or out there.
        Float(_loc.FogEnd, sky is null ? 0f : frame.Far);
        if (sky is not null)
            SetSky(sky);
        Int(_loc.ShadowOn, shadows ? 1 : 0);
        // The shadow uniforms below keep their previous values while shadowOn is 0. Leaving here
        // also keeps an unused shadowSize out of the division.
        if (!shadows)
            return;
        Float(_loc.ShadowTexel, 1f / shadowSize);
        Raylib.SetShaderValueMatrix(_shader, _loc.LightVP, lightViewProjection);
        // A sampler uniform holds a texture unit number, not a texture; BindShadowMap puts the
        // depth texture on that unit.
        Int(_loc.ShadowMap, ShadowSlot);
    }

    /// <summary>The sky's uniforms (for this program's fog and reflections, or the sky pass).</summary>
    public void SetSky(SkySettings sky) => SendSky(_shader, sky, _loc.SkyZenith, _loc.SkyHorizon, _loc.SkyGround, _loc.SkyGlow, _loc.SkyGlowTightness, _loc.SkyExponent);

    /// <summary>
    /// Takes the shader and locations as arguments, so a program with its own location list can be
    /// given the same sky.
    /// </summary>
    internal static void SendSky(Shader shader, SkySettings sky, int zenith, int horizon, int ground, int glow, int tightness, int exponent)
    {
        Vec3(shader, zenith, sky.Zenith);
        Vec3(shader, horizon, sky.Horizon);
        Vec3(shader, ground, sky.Ground);
        Vec3(shader, glow, sky.SunGlow);
        // The floor keeps the exponent above zero: a GradientHeight of 0 is sent as 0.01.
        float t = sky.SunGlowTightness, e = MathF.Max(sky.GradientHeight, 0.01f);
        Raylib.SetShaderValue(shader, tightness, &t, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, exponent, &e, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Texture units belong to the GL context, not to a program, so one bind serves the lit,
    /// terrain and instanced programs. Unit 0 is made active again because later texture calls act
    /// on the active unit.
    /// </summary>
    public static void BindShadowMap(uint depthTexture)
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Tint, emission, lighting and the material's surface for the next draw.</summary>
    public void SetSurface(in DrawItem item, RaylibTextureCache textures, QualitySettings quality)
    {
        // Needs no held copy: raylib sends the albedo colour itself with each mesh draw.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.ToRl(item.Tint);
        var emission = new Vector3(item.Emission.R, item.Emission.G, item.Emission.B);
        if (emission != _emission)
        {
            Vec3(_loc.Emission, emission);
            _emission = emission;
        }
        SetInt(ref _unlit, _loc.Unlit, item.Unlit ? 1 : 0);
        var m = item.Material;
        SetFloat(ref _smoothness, _loc.Smoothness, m?.Smoothness ?? 0f);
        SetFloat(ref _metallic, _loc.Metallic, m?.Metallic ?? 0f);
        // Must return before the code below, whose Albedo and Metalness maps are slots 0 and 1,
        // here taken by the control texture and the first layer. The fixed values are sent once
        // and then match what is held.
        if (_terrain)
        {
            SetLayers(m?.Layers, textures, quality);
            SetFloat(ref _detailScale, _loc.DetailScale, 0f);
            SetInt(ref _uvMode, _loc.UvMode, 0);
            SetVec2(ref _uvScale, _loc.UvScale, Vector2.One);
            return;
        }
        // The detail texture borrows the Metalness map slot; metallic itself is a plain uniform.
        // Without one the slot is cleared, so the previous item's texture is not bound again, and
        // the scale becomes 0.
        if (m?.DetailTexture is { } detail && quality.DetailTextures)
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = textures.Get(detail, quality.TextureDetailSteps, quality.Anisotropy);
            SetFloat(ref _detailScale, _loc.DetailScale, m.DetailScale);
        }
        else
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            SetFloat(ref _detailScale, _loc.DetailScale, 0f);
        }
        if (m?.Texture is { } texture)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(texture, quality.TextureDetailSteps, quality.Anisotropy);
            SetInt(ref _textured, _loc.Textured, 1);
            SetInt(ref _uvMode, _loc.UvMode, (int)m.Mapping);
            SetVec2(ref _uvScale, _loc.UvScale, m.TextureScale);
        }
        else
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            // uvMode and uvScale are left alone. The held copies still match the program, so a
            // later textured item sends them only if they differ.
            SetInt(ref _textured, _loc.Textured, 0);
        }
    }

    private void SetLayers(SurfaceLayers? layers, RaylibTextureCache textures, QualitySettings quality)
    {
        if (layers is null)
            return;
        var maps = _material.Maps;
        // Asks for 0 detail steps whatever the quality, the same steps the backend notes this
        // texture with before painting.
        maps[0].Texture = textures.Get(layers.Control, 0, 1);
        for (int i = 0; i < SurfaceLayers.MaxLayers; i++)
        {
            // Slots past the last layer are cleared, so a terrain with two layers does not keep
            // the third and fourth of the one drawn before.
            var layer = i < layers.Layers.Count ? layers.Layers[i] : null;
            maps[1 + i].Texture = layer is not null ? textures.Get(layer.Texture, quality.TextureDetailSteps, quality.Anisotropy) : default;
        }
        // Compared by reference: tile sizes and tints are read only when a different SurfaceLayers
        // object arrives, whereas the textures above are set on every call.
        if (ReferenceEquals(layers, _layers))
            return;
        _layers = layers;
        // Sent as repeats per unit: a TileSize of 4 gives 0.25, and the 0.001 floor caps it at
        // 1000. Unused components stay 1. The vector and the tint list hold four entries, so a
        // list may have at most four layers.
        var tile = new Vector4(1f);
        for (int i = 0; i < layers.Layers.Count; i++)
            tile[i] = 1f / MathF.Max(layers.Layers[i].TileSize, 1e-3f);
        Raylib.SetShaderValue(_shader, _loc.LayerTile, &tile, ShaderUniformDataType.Vec4);
        int count = layers.Layers.Count;
        Span<int> tints = [_loc.LayerTint0, _loc.LayerTint1, _loc.LayerTint2, _loc.LayerTint3];
        for (int i = 0; i < count; i++)
            Vec3(tints[i], layers.Layers[i].Tint);
    }

    /// <summary>
    /// The held field must mirror the program, so a uniform with a held copy has to be sent through
    /// these setters; a direct send would make a later change look unneeded.
    /// </summary>
    private void SetInt(ref int held, int loc, int value)
    {
        if (held == value)
            return;
        held = value;
        Int(loc, value);
    }

    private void SetFloat(ref float held, int loc, float value)
    {
        if (held == value)
            return;
        held = value;
        Float(loc, value);
    }

    private void SetVec2(ref Vector2 held, int loc, Vector2 value)
    {
        if (held == value)
            return;
        held = value;
        Raylib.SetShaderValue(_shader, loc, &value, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// A by-value parameter lives on the stack, so its address can be passed without pinning.
    /// </summary>
    private void Int(int loc, int value) => Raylib.SetShaderValue(_shader, loc, &value, ShaderUniformDataType.Int);

    private void Float(int loc, float value) => Raylib.SetShaderValue(_shader, loc, &value, ShaderUniformDataType.Float);

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    private void Vec3(int loc, Color c) => Vec3(_shader, loc, c);

    /// <summary>
    /// Alpha is dropped, as the uniform is a vec3.
    /// </summary>
    private static void Vec3(Shader shader, int loc, Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Run once, while the GL context still exists; the backend checks both.
    /// </summary>
    public void Dispose()
    {
        _material.Shader = default; // the shader is unloaded once, below
        for (int i = 0; i < 6; i++)
            _material.Maps[i].Texture = default; // our textures belong to the texture cache
        // LoadMaterialDefault allocated this array with raylib's allocator, so raylib must free
        // it. UnloadMaterial is not used, since it would also unload the shader and textures.
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }
}
