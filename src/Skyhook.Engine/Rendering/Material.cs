using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// How a surface is shaded by the lit shader: a base colour (tint) and an optional texture, how
/// smooth and how metallic it is (highlights, sky reflection and its rim at grazing angles), an
/// emission colour added after lighting, and whether it is lit at all. Renderers take their own
/// copies at start.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<int, Color> _colors = new();

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
        EmissionColor = Color.Black;
    }

    /// <summary>Base colour multiplied into the vertex colours; alpha below 1 draws see-through.</summary>
    public Color Color
    {
        get => _colors[ShaderProperty.Color];
        set => SetColor(ShaderProperty.Color, value);
    }

    /// <summary>Added after lighting; (0,0,0) for none.</summary>
    public Color EmissionColor
    {
        get => _colors[ShaderProperty.EmissionColor];
        set => SetColor(ShaderProperty.EmissionColor, value);
    }

    /// <summary>Ignores the sun and ambient light (lamps, sky, effects).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { _unlit = value; Version++; }
    }

    private bool _unlit;
    private Texture? _texture;
    private Vector2 _textureScale = Vector2.One;
    private TextureMapping _mapping;
    private float _smoothness;
    private float _metallic;
    private SurfaceLayers? _layers;

    /// <summary>Multiplied into the base colour; null for none.</summary>
    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    /// <summary>Texture repeats per metre (box and top mappings) or per uv unit (mesh uvs).</summary>
    public Vector2 TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Version++; }
    }

    public TextureMapping Mapping
    {
        get => _mapping;
        set { _mapping = value; Version++; }
    }

    /// <summary>
    /// 0..1: 0 is matt (no highlight, no reflection), 1 a mirror finish. Sharpens the sun's
    /// highlight and mixes in the reflected sky, strongest at grazing angles.
    /// </summary>
    public float Smoothness
    {
        get => _smoothness;
        set { _smoothness = Math.Clamp(value, 0f, 1f); Version++; }
    }

    /// <summary>0..1: 1 reflects in its own colour and has no diffuse colour (chrome, polished steel).</summary>
    public float Metallic
    {
        get => _metallic;
        set { _metallic = Math.Clamp(value, 0f, 1f); Version++; }
    }

    /// <summary>
    /// A fine texture multiplied in at <see cref="DetailScale"/> times the main texture's repeat,
    /// so a surface stays sharp close up (mid grey leaves the colour as it is); null for none.
    /// </summary>
    public Texture? DetailTexture
    {
        get => _detail;
        set { _detail = value; Version++; }
    }

    /// <summary>Repeats of the detail texture per repeat of the main one.</summary>
    public float DetailScale
    {
        get => _detailScale;
        set { _detailScale = value; Version++; }
    }

    private Texture? _detail;
    private float _detailScale = 8f;

    /// <summary>Blended texture layers (terrain) instead of a single texture; null for none.</summary>
    public SurfaceLayers? Layers
    {
        get => _layers;
        set { _layers = value; Version++; }
    }

    /// <summary>Bumped on every change so copies and renderers can tell.</summary>
    public uint Version { get; private set; }

    public void SetColor(int propertyId, Color value)
    {
        _colors[propertyId] = value;
        Version++;
    }

    public void SetColor(string property, Color value) => SetColor(ShaderProperty.ToId(property), value);

    public Color GetColor(int propertyId) => _colors.TryGetValue(propertyId, out var c) ? c : Color.Black;

    public Color GetColor(string property) => GetColor(ShaderProperty.ToId(property));

    public bool HasProperty(int propertyId) => _colors.ContainsKey(propertyId);

    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name)
        {
            Unlit = Unlit,
            Texture = Texture,
            TextureScale = TextureScale,
            Mapping = Mapping,
            Smoothness = Smoothness,
            Metallic = Metallic,
            Layers = Layers,
            DetailTexture = DetailTexture,
            DetailScale = DetailScale,
        };
        foreach (var (k, v) in _colors)
            m._colors[k] = v;
        return m;
    }
}
