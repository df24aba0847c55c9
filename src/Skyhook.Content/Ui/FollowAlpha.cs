using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Content.Ui;

/// <summary>
/// Keeps a graphic as transparent as another one (the letters inside a warning light, the
/// board behind a hint text), so what the game fades as one piece fades together.
/// </summary>
public sealed class FollowAlpha : Component
{
    public Graphic? Source;       // the graphic whose alpha is followed
    public float Alpha = 1f;      // this graphic's own alpha when the source is opaque

    [NonSerialized] private Graphic? _own;

    protected override void Awake() => _own = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (_own is null || Source is null || !Source.IsAlive)
            return;
        _own.Color = _own.Color.WithAlpha(Source.Color.A * Alpha);
    }
}
