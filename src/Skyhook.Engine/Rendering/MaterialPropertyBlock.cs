using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material colours (an emission fade, say) that leave the materials
/// themselves untouched. Values set here win over the material's for that renderer only.
/// </summary>
public sealed class MaterialPropertyBlock
{
    // Few entries, set every frame during fades: a small list beats a dictionary and never allocates once warm.
    private readonly List<(int Id, Color Value)> _colors = new(4);

    public bool IsEmpty => _colors.Count == 0;

    public void SetColor(int propertyId, Color value)
    {
        for (int i = 0; i < _colors.Count; i++)
            if (_colors[i].Id == propertyId)
            {
                _colors[i] = (propertyId, value);
                return;
            }
        _colors.Add((propertyId, value));
    }

    public void SetColor(string property, Color value) => SetColor(ShaderProperty.ToId(property), value);

    public bool TryGetColor(int propertyId, out Color value)
    {
        foreach (var (id, v) in _colors)
            if (id == propertyId)
            {
                value = v;
                return true;
            }
        value = default;
        return false;
    }

    public Color GetColor(int propertyId) => TryGetColor(propertyId, out var c) ? c : Color.Black;

    public Color GetColor(string property) => GetColor(ShaderProperty.ToId(property));

    public void Clear() => _colors.Clear();

    public void CopyFrom(MaterialPropertyBlock other)
    {
        _colors.Clear();
        _colors.AddRange(other._colors);
    }
}
