using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>A line of text at its object's position in the world, always facing the screen.</summary>
public sealed class WorldText : Component
{
    public string Text = "";

    /// <summary>Colour; alpha fades the text.</summary>
    public Color Color = Color.White;

    /// <summary>Letter height in the world, m (drawn smaller with distance).</summary>
    public float Height = 0.5f;

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
