using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.UI;

/// <summary>A menu button and the scene it loads.</summary>
[Serializable]
public sealed class ButtonScene
{
    public Button? Btn;
    public SceneField Scene;
}
