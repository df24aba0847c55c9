using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;

namespace Skyhook.Game.UI;

/// <summary>
/// The root of the on-screen controls, shown only on touch devices: several control schemes of
/// which one is visible (the player cycles through them and the choice is remembered as
/// "MobileControlsIndex"), and the row of action buttons.
/// </summary>
public class MobileUI : Component
{
    public const string MobileControlsIndexKey = "MobileControlsIndex";

    public CarControllerInput? UserInput;       // the player input the controls drive
    public PlayerController? PlayerController;  // found on a parent at start when not set
    public Label? CurrentControlText;           // shows the visible scheme's name
    public List<BaseControls> AllControls = new(); // the schemes, in cycling order

    // Buttons
    public Button? NextGearBtn;
    public Button? PrevGearBtn;
    public Button? SwitchLightsBtn;
    public Button? SwitchLeftTurnSignalBtn;
    public Button? SwitchRightTurnSignalBtn;
    public Button? SwitchAlarmBtn;
    public Button? ConnectTrailerBtn;
    public Button? ResetCarBtn;
    public Button? ChangeViewBtn;
    public Button? RestoreCarBtn;
    public Button? RestartSceneBtn;
    public Button? SetNextCarBtn;
    public Button? ExitFromCar;

    public int SelectedIndex;                   // index of the visible scheme
    public Button? SelectNextControl;           // cycles to the next scheme

    protected override void Awake()
    {
        bool mobile = GameSettings.IsMobilePlatform;
        Object.SetActive(mobile);
        if (!mobile)
            return;
        if (UserInput is null)
            Log.Error($"[{Name}] The on-screen controls have no player input to drive.");
        foreach (var scheme in AllControls)
            if (scheme.Exists())
                scheme.Init(UserInput);
    }

    protected override void Start()
    {
        if (!PlayerController.Exists())
            PlayerController = GetComponentInParent<PlayerController>(includeInactive: true);
        SelectNextControl?.OnClick.AddListener(OnSelectNextControl);
        // A stored index beyond the schemes there are (fewer schemes than in an older build) wraps round, so one is always shown.
        SelectedIndex = Runtime.Store.GetInt(MobileControlsIndexKey, 0).Repeat(0, AllControls.Count - 1);
        SelectControl(SelectedIndex);
        WireActionButtons();
    }

    public void SelectControl(int index)
    {
        for (int i = 0; i < AllControls.Count; i++)
        {
            var scheme = AllControls[i];
            if (!scheme.Exists())
                continue;
            scheme.Object.SetActive(i == index);
            if (i == index && CurrentControlText is not null)
                CurrentControlText.Text = scheme.Object.Name;
        }
    }

    public void OnSelectNextControl()
    {
        SelectedIndex = (SelectedIndex + 1).Repeat(0, AllControls.Count - 1);
        Runtime.Store.SetInt(MobileControlsIndexKey, SelectedIndex);
        SelectControl(SelectedIndex);
    }

    private void WireActionButtons()
    {
        Wire(NextGearBtn, () => UserInput?.NextGear());
        Wire(PrevGearBtn, () => UserInput?.PrevGear());
        Wire(SwitchLightsBtn, () => UserInput?.SwitchLights());
        Wire(SwitchLeftTurnSignalBtn, () => UserInput?.SwitchLeftTurnSignal());
        Wire(SwitchRightTurnSignalBtn, () => UserInput?.SwitchRightTurnSignal());
        Wire(SwitchAlarmBtn, () => UserInput?.SwitchAlarm());
        Wire(ConnectTrailerBtn, () => UserInput?.ConnectTrailer());
        Wire(ResetCarBtn, () => UserInput?.ResetCar());
        Wire(ChangeViewBtn, () => UserInput?.ChangeView());
        Wire(RestoreCarBtn, () => UserInput?.RestoreCar());
        Wire(RestartSceneBtn, RestartScene);
        Wire(SetNextCarBtn, SetNextCar);
        if (ExitFromCar is null)
            return;
        bool canExit = PlayerController.Exists() && PlayerController.CanExitFromCar;
        ExitFromCar.Object.SetActive(canExit);
        if (canExit)
            ExitFromCar.OnClick.AddListener(() => PlayerController?.ExitFromCar());
    }

    private static void Wire(Button? button, Action action) => button?.OnClick.AddListener(action);

    // The scene controller's restart: the active scene loads again at once.
    private void RestartScene() => Runtime.ReloadActiveScene();

    // Switching to the next car of the scene belongs to the scene controller; without one there is nothing to switch to.
    private void SetNextCar()
    {
    }
}
