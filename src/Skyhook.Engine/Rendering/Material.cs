using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// How a surface is shaded by the one lit shader: a base colour (tint), an emission colour added
/// after lighting, and whether it is lit at all. Renderers take their own copies at start.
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
        var m = new Material(name ?? Name) { Unlit = Unlit };
        foreach (var (k, v) in _colors)
            m._colors[k] = v;
        return m;
    }
}
