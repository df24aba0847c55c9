using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;

namespace Skyhook.Content.Ui;

/// <summary>Leans the tilt scheme's phone sign with the device, so the player sees how far it is tilted.</summary>
public sealed class TiltIndicator : Component
{
    public float Lean = 0.5f;   // degrees of sign per degree of device roll

    [NonSerialized] private RectTransform? _rect;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (_rect is not null)
            _rect.Rotation = -InputHelper.GetAccelerometerData().X * 90f * Lean;
    }
}
