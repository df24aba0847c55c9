using Skyhook.Engine.Core;

namespace Skyhook.Engine.Audio;

/// <summary>
/// The ears of the game: sounds are attenuated and panned from its object's pose. Several may
/// exist; the one most recently enabled that is still enabled on an active object is used.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>True when this is the listener the mix is heard from.</summary>
    public bool IsCurrent => ReferenceEquals(Runtime.Audio.ActiveListener, this);

    protected override void OnEnable() => Runtime.Audio.AddListener(this);

    protected override void OnDisable() => Runtime.Audio.RemoveListener(this);
}
