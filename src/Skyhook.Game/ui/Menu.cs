using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;

namespace Skyhook.Game.UI;

/// <summary>
/// The scene menu of the test and showcase scenes: buttons that load scenes, a keyboard help
/// text, and, when it may hide, Escape to show and hide it.
/// </summary>
public class Menu : Component
{
    public List<ButtonScene> ButtonScenes = new();
    public bool CanHideMainMenu;                       // Escape shows and hides the menu; it starts hidden
    public SceneObject? MainParent;                    // the menu's root
    public SceneObject? SplitScreenParent;             // gamepad assignment; always hidden (no split screen)
    public Dropdown? GamepadPlayer1;
    public Dropdown? GamepadPlayer2;
    public SceneObject? HelpTextGO;                    // keyboard help; hidden on touch devices
    public CursorLockMode CursorMode = CursorLockMode.None; // cursor lock while the menu is hidden

    public bool IsShown => MainParent is { ActiveSelf: true };

    protected override void Awake()
    {
        MainParent?.SetActive(!CanHideMainMenu);
        bool mobile = GameSettings.IsMobilePlatform;
        if (!mobile)
            Runtime.Input.CursorLockMode = CanHideMainMenu ? CursorMode : CursorLockMode.None;
        foreach (var entry in ButtonScenes)
        {
            string scene = entry.Scene;
            entry.Btn?.OnClick.AddListener(() => Runtime.LoadScene(scene));
        }
        if (mobile)
            HelpTextGO?.SetActive(false);
    }

    protected override void Start()
    {
        if (!InputHelper.InputSupportSplitScreen)
            SplitScreenParent?.SetActive(false);
    }

    protected override void Update()
    {
        if (!CanHideMainMenu || !InputHelper.EscapeWasPresed || MainParent is null)
            return;
        bool show = !MainParent.ActiveSelf && Runtime.Scenes.Count >= 2;
        MainParent.SetActive(show);
        if (!GameSettings.IsMobilePlatform)
            Runtime.Input.CursorLockMode = show ? CursorLockMode.None : CursorMode;
    }
}
