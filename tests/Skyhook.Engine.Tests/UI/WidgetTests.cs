/*
 * Checks sliders, focus movement, the dropdown and stored event bindings without opening a window,
 * by driving a UiFixture and stepping its frames. WidgetTests sends fingers, keys and pad buttons
 * through the scripted backend and then looks at values, the selected object and the journal.
 * StoredBindingTests mostly invokes the events directly and reads which MenuTarget methods were
 * called and with what. Stored bindings are named methods on a component, whereas listeners are
 * plain delegates, and the tests show how the two differ when an object is copied.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The slider has neither fill nor handle, since these tests concern its value. The recording
    /// listener is attached before the first frame, so a notification during start-up would show up
    /// in the list too.
    /// </summary>
    private static (UiFixture ui, Slider slider, List<float> changes) CreateSlider()
    {
        var ui = new UiFixture();
        var track = ui.AddElement("Volume", new Vector2(500, 500), new Vector2(400, 40));
        track.AddComponent<Image>();
        var slider = track.AddComponent<Slider>();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        ui.Step();
        return (ui, slider, changes);
    }

    [Fact]
    public void SliderValueChangedFiresOnlyOnAChange()
    {
        var (_, slider, changes) = CreateSlider();
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 2f;       // clamped to the top
        slider.Value = 1f;       // already there
        // NaN compares unequal to every number, itself included, so a plain inequality check would
        // take it for a change; the expected list shows that no notification comes.
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(new[] { 0.5f, 1f }, changes);
        Assert.Equal(0.25f, slider.Value);
    }

    [Fact]
    public void AHandlerWritingTheSliderBackDoesNotCallItselfAgain()
    {
        var (_, slider, _) = CreateSlider();
        int calls = 0;
        slider.OnValueChanged.AddListener(v =>
        {
            calls++;
            // The value must already be stored when listeners run: writing the same 0.3 back is
            // then no change, and the chain ends after one call.
            slider.Value = v; // as the sound settings write the stored volume back
        });
        slider.Value = 0.3f;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SliderRangeAndWholeNumbers()
    {
        var (_, slider, changes) = CreateSlider();
        // Changing the range sends no notification here, as the list at the end holds just the two
        // values written. 3.6 rounds to 4, which is (4 + 10) / 20 = 0.7 of the range, and -50 is
        // held at -10.
        slider.MinValue = -10;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        Assert.Equal(0.7f, slider.NormalizedValue, 5);
        slider.Value = -50;
        Assert.Equal(-10f, slider.Value);
        Assert.Equal(new[] { 4f, -10f }, changes);
    }

    [Fact]
    public void DraggingAlongTheSliderSetsTheValueFromThePointer()
    {
        var (ui, slider, changes) = CreateSlider();
        // The track spans x 300..700.
        ui.FingerDown(0, new Vector2(400, 500));
        // (400 - 300) / 400 = 0.25. The move to 600 gives 0.75 whatever its height, and 900 lies
        // past the end and is held at 1. Lifting the finger adds no fourth change.
        Assert.Equal(0.25f, slider.Value, 4);
        ui.FingerMove(0, new Vector2(600, 510));
        Assert.Equal(0.75f, slider.Value, 4);
        ui.FingerMove(0, new Vector2(900, 510));
        Assert.Equal(1f, slider.Value);
        ui.FingerUp(0);
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        var (ui, slider, changes) = CreateSlider();
        slider.Interactable = false;
        ui.FingerDown(0, new Vector2(400, 500));
        ui.FingerMove(0, new Vector2(600, 500));
        Assert.Empty(changes);
    }

    [Fact]
    public void KeysMoveTheFocusSubmitAndCancel()
    {
        var ui = new UiFixture();
        var left = ui.AddButton("Left", new Vector2(300, 500));
        var right = ui.AddButton("Right", new Vector2(900, 500));
        var below = ui.AddButton("Below", new Vector2(300, 200));
        int cancels = 0;
        ui.EventSystem.Cancelled += () => cancels++;
        ui.Step();

        // No first selection is set, so the key puts the focus on Left, the first button made. The
        // next goes right, then Left and Down lead back and on to Below at y 200, as y grows
        // upwards.
        Press(ui, KeyCode.RightArrow); // the first key only shows the focus
        Assert.Same(left.Object, ui.EventSystem.CurrentSelected);
        Press(ui, KeyCode.RightArrow);
        Assert.Same(right.Object, ui.EventSystem.CurrentSelected);
        Press(ui, KeyCode.LeftArrow);
        Press(ui, KeyCode.DownArrow);
        Assert.Same(below.Object, ui.EventSystem.CurrentSelected);
        Assert.True(below.IsSelected);
        Assert.False(left.IsSelected);

        // Clears the journal so the comparison covers the Return key alone. A key submit clicks
        // without pointer events, so no down or up stands beside the click.
        ui.Take();
        Press(ui, KeyCode.Return);
        Assert.Equal(new[] { "Below:click" }, ui.Take());
        Press(ui, KeyCode.Escape);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void ThePadMovesTheFocusAndItsAClicks()
    {
        var ui = new UiFixture();
        var first = ui.AddButton("First", new Vector2(300, 500));
        var second = ui.AddButton("Second", new Vector2(300, 800));
        ui.EventSystem.FirstSelected = first.Object;
        int cancels = 0;
        ui.EventSystem.Cancelled += () => cancels++;
        ui.Step();
        // The first press just shows the focus on First; the second moves it up to Second, whose y
        // of 800 is higher on the screen than 500.
        PressPad(ui, GamepadButton.DpadUp);
        PressPad(ui, GamepadButton.DpadUp);
        Assert.Same(second.Object, ui.EventSystem.CurrentSelected);
        ui.Take();
        PressPad(ui, GamepadButton.A);
        Assert.Equal(new[] { "Second:click" }, ui.Take());
        PressPad(ui, GamepadButton.B);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void FocusSkipsButtonsThatAreNotInteractableAndArrowsStepAFocusedSlider()
    {
        var ui = new UiFixture();
        var a = ui.AddButton("A", new Vector2(300, 500));
        var locked = ui.AddButton("Locked", new Vector2(600, 500));
        locked.Interactable = false;
        var track = ui.AddElement("Slider", new Vector2(900, 500), new Vector2(200, 40));
        track.AddComponent<Image>();
        var slider = track.AddComponent<Slider>();
        ui.EventSystem.FirstSelected = a.Object;
        ui.Step();
        Press(ui, KeyCode.RightArrow);
        // The second press moves from A to the slider at x 900, passing over Locked at x 600.
        Press(ui, KeyCode.RightArrow);
        Assert.Same(track, ui.EventSystem.CurrentSelected);
        // With the slider focused, the same key now raises its value from 0 to 0.1 and leaves the
        // focus where it is.
        Press(ui, KeyCode.RightArrow);
        Assert.Equal(0.1f, slider.Value, 5);
        Assert.Same(track, ui.EventSystem.CurrentSelected);
    }

    private static void Press(UiFixture ui, KeyCode key)
    {
        ui.Backend.Tap(key);
        // The second frame lets the tap pass completely, so a following press of any key starts
        // afresh.
        ui.Step(2);
    }

    /// <summary>
    /// Holds the button for one frame and leaves it up for another. Without the frame after the
    /// release, two presses of DpadUp in a row would look like one long hold.
    /// </summary>
    private static void PressPad(UiFixture ui, GamepadButton button)
    {
        ui.Backend.PressPad(button);
        ui.Step();
        ui.Backend.ReleasePad(button);
        ui.Step();
    }

    [Fact]
    public void DropdownStepsThroughItsOptionsAndShowsTheChoice()
    {
        var ui = new UiFixture();
        var o = ui.AddElement("Pad", new Vector2(500, 500), new Vector2(300, 60));
        o.AddComponent<Image>();
        var caption = ui.AddElement("Caption", new Vector2(150, 30), new Vector2(300, 60), o).AddComponent<Label>();
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["None", "Pad 1", "Pad 2"]);
        dropdown.CaptionText = caption;
        // The options went straight into the list and the caption was assigned after them, so the
        // dropdown is told here to write the current option into its caption.
        dropdown.RefreshShownValue();
        var picks = new List<int>();
        dropdown.OnValueChanged.AddListener(picks.Add);
        ui.Step();
        Assert.Equal("None", caption.Text);

        for (int i = 0; i < 3; i++)
        {
            ui.FingerDown(0, new Vector2(500, 500));
            ui.FingerUp(0);
        }
        // Each tap goes one option further from index 0, and the third wraps from the last option
        // to the first.
        Assert.Equal(new[] { 1, 2, 0 }, picks);
        Assert.Equal("None", caption.Text);
        dropdown.Value = 2;
        Assert.Equal("Pad 2", caption.Text);
    }
}

/// <summary>Targets of stored bindings, as a menu script would offer them.</summary>
public class MenuTarget : Component
{
    /// <summary>
    /// Holds one entry per call, the method's name followed by its argument. The methods below
    /// differ in parameter type so that bindings of each kind can be told apart.
    /// </summary>
    public List<string> Calls = new();

    public void QuitGame() => Calls.Add("QuitGame");
    public void SelectCar(int index) => Calls.Add($"SelectCar {index}");
    public void SetAcceleration(float value) => Calls.Add($"SetAcceleration {value}");
    public void SetBoost(bool value) => Calls.Add($"SetBoost {value}");
    public void PanelsManager(SceneObject panel) => Calls.Add($"PanelsManager {panel.Name}");
    public void SetSound(Slider slider) => Calls.Add($"SetSound {slider.Value}");
    public void SetVolume(float value) => Calls.Add($"SetVolume {value}");
}

public class StoredBindingTests
{
    [Fact]
    public void StoredBindingsCallPublicMethodsWithTheirConstantsBeforeRuntimeListeners()
    {
        var ui = new UiFixture();
        var target = ui.Runtime.CreateObject("Menu").AddComponent<MenuTarget>();
        var panel = ui.Runtime.CreateObject("ShopPanel");
        var button = ui.AddButton("Button", new Vector2(300, 300));
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.SelectCar), -1);
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.SetAcceleration), 0.5f);
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.SetBoost), true);
        // The cast hands the panel over as a plain object, to be matched with the SceneObject
        // parameter when the binding is made.
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.PanelsManager), (object)panel);
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.QuitGame));
        button.OnClick.AddListener(() => target.Calls.Add("listener"));
        button.OnClick.Invoke();
        Assert.Equal(new[] { "SelectCar -1", "SetAcceleration 0.5", "SetBoost True", "PanelsManager ShopPanel", "QuitGame", "listener" }, target.Calls);
    }

    [Fact]
    public void ASliderBindingCanTakeTheSliderOrItsValue()
    {
        var ui = new UiFixture();
        var target = ui.Runtime.CreateObject("Menu").AddComponent<MenuTarget>();
        var o = ui.AddElement("Music", new Vector2(500, 500), new Vector2(300, 40));
        var slider = o.AddComponent<Slider>();
        // This binding passes the slider as a fixed argument and SetSound reads its value when
        // called, so 0.75 shows that the value is stored before the event goes out. The next
        // binding passes on the event's own value.
        slider.OnValueChanged.AddPersistentCall(target, nameof(MenuTarget.SetSound), (object)slider);
        slider.OnValueChanged.AddPersistentValueCall(target, nameof(MenuTarget.SetVolume));
        slider.Value = 0.75f;
        Assert.Equal(new[] { "SetSound 0.75", "SetVolume 0.75" }, target.Calls);
    }

    [Theory]
    [InlineData("SelectCarr")]       // misspelt
    [InlineData("SetAcceleration")]  // exists, but takes a float
    public void ABindingToAMissingMethodFailsWhenItIsMade(string method)
    {
        var ui = new UiFixture();
        var target = ui.Runtime.CreateObject("Menu").AddComponent<MenuTarget>();
        var button = ui.AddButton("Button", new Vector2(300, 300));
        // The constant is an int, and SetAcceleration takes a float, so no conversion is tried and
        // the name alone does not suffice. The error comes from adding the binding, long before a
        // click, and names the method.
        var e = Assert.Throws<ArgumentException>(() => button.OnClick.AddPersistentCall(target, method, 1));
        Assert.Contains(method, e.Message);
    }

    [Fact]
    public void ACopiedButtonKeepsItsStoredBindingsPointingIntoTheCopyButNotItsListeners()
    {
        var ui = new UiFixture();
        var root = ui.AddElement("Shop", new Vector2(500, 500), new Vector2(600, 400));
        // This target sits inside the object that gets copied and the next one outside it, which
        // decides whether a copied binding follows to the new component or keeps pointing at the
        // same one.
        var target = root.AddComponent<MenuTarget>();
        var outside = ui.Runtime.CreateObject("Outside").AddComponent<MenuTarget>();
        var button = ui.AddElement("Buy", new Vector2(100, 100), new Vector2(100, 50), root).AddComponent<Button>();
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.SelectCar), 2);
        button.OnClick.AddPersistentCall(outside, nameof(MenuTarget.QuitGame));
        int listenerCalls = 0;
        button.OnClick.AddListener(() => listenerCalls++);

        var copy = ui.Runtime.Instantiate(root);
        var copiedButton = copy.GetComponentInChildren<Button>()!;
        copiedButton.OnClick.Invoke();
        Assert.Equal(new[] { "SelectCar 2" }, copy.GetComponent<MenuTarget>()!.Calls);
        // The original target stays untouched, so the copied binding was redirected and not
        // shared; the outside target got its call from the copy.
        Assert.Empty(target.Calls);
        Assert.Equal(new[] { "QuitGame" }, outside.Calls);
        Assert.Equal(0, listenerCalls);

        copiedButton.OnClick.AddListener(() => listenerCalls++); // the copy takes listeners of its own
        copiedButton.OnClick.Invoke();
        Assert.Equal(1, listenerCalls);
    }

    [Fact]
    public void ABindingToADestroyedTargetDoesNothing()
    {
        var ui = new UiFixture();
        var target = ui.Runtime.CreateObject("Menu").AddComponent<MenuTarget>();
        var button = ui.AddButton("Button", new Vector2(300, 300));
        button.OnClick.AddPersistentCall(target, nameof(MenuTarget.QuitGame));
        ui.Runtime.Destroy(target.Object);
        // Runs a frame after Destroy so that the removal is complete before the event is invoked.
        ui.Step();
        button.OnClick.Invoke();
        Assert.Empty(target.Calls);
        // Beyond not calling the method, the dead binding must not be reported as an error in the
        // log either.
        Assert.Empty(ui.Runtime.Log.Errors);
    }
}
