using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private RenderWorld? _rendering;

    /// <summary>What can be drawn (renderers, cameras, lights, effects) and the render settings.</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld(this);
}
