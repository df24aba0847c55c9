using Skyhook.Engine.Core;

namespace Skyhook.Game.Foundation;

public static class OtherExtentions
{
    /// <summary>Activates or deactivates the scene object that carries the component.</summary>
    public static void SetActive(this Component component, bool value) => component.Object.SetActive(value);
}
