using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Base of everything drawn with materials. Holds the material slots, the per-renderer property
/// block and the visibility found by the last frame's camera tests.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _sharedMaterials = [];

    // Whether the slots already hold this renderer's own copies; a copied object takes fresh ones.
    [NonSerialized] private bool _materialsInstanced;
    [NonSerialized] private MaterialPropertyBlock? _block;
    [NonSerialized] internal bool VisibleLastFrame;
    [NonSerialized] internal int WorldIndex = -1;

    /// <summary>True when any rendering camera saw the renderer's bounds in the last frame drawn.</summary>
    public bool IsVisible => VisibleLastFrame && IsActiveAndEnabled;

    /// <summary>World-space box around what is drawn, for the current transform.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material slots as assigned (shared assets or this renderer's copies). Returns a copy of the array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _materialsInstanced = false;
        }
    }

    /// <summary>
    /// This renderer's own material copies (made from the shared ones on first access), as a new
    /// array: change a slot in it and assign it back to replace a material.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            InstanceMaterials();
            return (Material?[])_sharedMaterials.Clone();
        }
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _materialsInstanced = true;
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
                _sharedMaterials = new Material?[1];
            _sharedMaterials[0] = value;
        }
    }

    /// <summary>The first of this renderer's own material copies.</summary>
    public Material? Material
    {
        get
        {
            InstanceMaterials();
            return _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        }
        set
        {
            if (_sharedMaterials.Length == 0)
                _sharedMaterials = new Material?[1];
            _sharedMaterials[0] = value;
        }
    }

    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>
    /// Whether this renderer draws into the sun's shadow map (default true). Turn it off for flat
    /// ground (terrain, road surfaces, markings): it still receives shadows, but could only shadow
    /// itself, and drawing it from the sun is most of the shadow pass's cost.
    /// </summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The material drawn in slot <paramref name="index"/> without making copies.</summary>
    public Material? MaterialAt(int index) => (uint)index < (uint)_sharedMaterials.Length ? _sharedMaterials[index] : null;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies this renderer's overrides into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block is null)
            into.Clear();
        else
            into.CopyFrom(_block);
    }

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="block"/> (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    internal MaterialPropertyBlock? PropertyBlock => _block;

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        VisibleLastFrame = false;
    }

    private void InstanceMaterials()
    {
        if (_materialsInstanced)
            return;
        _materialsInstanced = true;
        for (int i = 0; i < _sharedMaterials.Length; i++)
            if (_sharedMaterials[i] is { } m && m.IsAlive)
                _sharedMaterials[i] = m.Copy(m.Name + " (instance)");
    }
}
