using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;
using Skyhook.Game.Player;
using Skyhook.Game.Tests.Player;
using Skyhook.Game.UI;
using Skyhook.Game.Vehicle;

namespace Skyhook.Game.Tests.UI;

/// <summary>
/// The player rig of <see cref="PlayerRig"/> (a player with its input, default cars on a floor,
/// scripted input) plus a 1920x1080 screen canvas with an event system, so UI pieces can be put
/// together and driven by scripted fingers. Headless, one canvas unit is one screen pixel.
/// </summary>
internal sealed class HudRig
{
    public HudRig(bool mobile = false)
    {
        Rig = new PlayerRig(mobile);
        DefaultCar.BuildGround(Runtime); // asphalt under the floor's top, so the car grips
        Canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>().Object;
        Runtime.CreateObject("Event system").AddComponent<EventSystem>();
    }

    public PlayerRig Rig { get; }
    public Runtime Runtime => Rig.Runtime;
    public ScriptedInputBackend Keys => Rig.Keys;
    public CarControllerInput Input => Rig.Input;
    public PlayerController Player => Rig.Player;
    public SceneObject Canvas { get; }

    /// <summary>A car bound to the player (its input drives it).</summary>
    public CarController BoundCar(Action<CarController>? tune = null)
    {
        var car = DefaultCar.Build(Runtime, new Vector3(0f, DefaultCar.SpawnHeight, 0f), Quaternion.Identity, tune: tune);
        Player.Initialize(car);
        return car;
    }

    /// <summary>An element centred at a screen point (bottom-left origin); its parent must cover the screen.</summary>
    public RectTransform Element(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var rt = Runtime.CreateObject(name, (parent ?? Canvas).Node).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        return rt;
    }

    public ButtonCustom Button(string name, Vector2 centre, SceneObject? parent = null, Vector2? size = null)
    {
        var rt = Element(name, centre, size ?? new Vector2(160f, 160f), parent);
        rt.Object.AddComponent<Image>();
        return rt.Object.AddComponent<ButtonCustom>();
    }

    /// <summary>A full-screen object to hang a scheme's buttons on.</summary>
    public SceneObject Scheme(string name)
    {
        var rt = Runtime.CreateObject(name, Canvas.Node).AddComponent<RectTransform>();
        rt.Stretch();
        return rt.Object;
    }

    public void Frames(int count = 1) => Rig.Frames(count);

    public void FingerDown(int id, Vector2 p) { Keys.FingerDown(id, p); Frames(); }
    public void FingerMove(int id, Vector2 p) { Keys.FingerMove(id, p); Frames(); }
    public void FingerUp(int id) { Keys.FingerUp(id); Frames(); }
}
