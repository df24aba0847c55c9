using Skyhook.Engine.UI;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private UiSystem? _ui;

    /// <summary>The runtime's canvases, event systems, UI layout, drawing and ray cast.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);
}
