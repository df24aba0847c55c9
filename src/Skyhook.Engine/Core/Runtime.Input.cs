using Skyhook.Engine.Input;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private InputState? _input;

    /// <summary>The player's input this frame. Hosts poll it with <see cref="InputState.BeginFrame"/> before each frame.</summary>
    public InputState Input => _input ??= new InputState(Application);
}
