/*
 * Checks which pointer events reach which element, in what order and with which pointer id. Input
 * goes in by two routes: the fixture's own finger calls deliver events before they return, while
 * calls on ui.Backend take effect at the next ui.Step. Buttons write to a journal as "name:event
 * id", and Take returns the entries since the last Take, so each assertion sees only its own
 * stretch of input. Ids are finger numbers, -1 for the desktop mouse and 0 for the mouse in touch
 * mode; a click carries no id. The drag tests read a DragJournal instead, which keeps everything
 * from the start.
 */
using System.Numerics;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The two button centres are 300 apart, so the buttons don't overlap, and the third point lies
    /// clear of both.
    /// </summary>
    private static readonly Vector2 PedalAt = new(300, 200);
    private static readonly Vector2 BoostAt = new(600, 200);
    private static readonly Vector2 Nowhere = new(1500, 900);

    [Fact]
    public void AFingerSlidingOntoAnotherButtonExitsTheFirstEntersTheSecondAndLiftsOnTheFirst()
    {
        var ui = new UiFixture();
        ui.AddButton("Pedal", PedalAt);
        ui.AddButton("Boost", BoostAt);
        ui.Step();

        ui.FingerDown(0, PedalAt);
        Assert.Equal(new[] { "Pedal:enter 0", "Pedal:down 0" }, ui.Take());

        // Still on the same button: enter and exit are sent when the element under the finger
        // changes, not on each move.
        ui.FingerMove(0, PedalAt + new Vector2(50, 0));
        Assert.Empty(ui.Take());

        ui.FingerMove(0, BoostAt);
        Assert.Equal(new[] { "Pedal:exit 0", "Boost:enter 0" }, ui.Take());

        // Up goes to the button that got the down; the finger leaves the one it is over; no click anywhere.
        ui.FingerUp(0);
        Assert.Equal(new[] { "Pedal:up 0", "Boost:exit 0" }, ui.Take());
    }

    [Fact]
    public void LiftingAFingerSendsUpClickAndThenExit()
    {
        var ui = new UiFixture();
        ui.AddButton("Pedal", PedalAt);
        ui.Step();
        ui.FingerDown(7, PedalAt);
        // Drops the enter and down entries so that the next check sees only what lifting sends.
        ui.Take();
        ui.FingerUp(7);
        Assert.Equal(new[] { "Pedal:up 7", "Pedal:click", "Pedal:exit 7" }, ui.Take());
        // One more frame without input must not repeat the exit.
        ui.Step();
        Assert.Empty(ui.Take());
    }

    [Fact]
    public void InTouchModeTheMouseIsAFingerThatExitsWhenLifted()
    {
        var ui = new UiFixture(touchMode: true);
        var pedal = ui.AddButton("Pedal", PedalAt);
        ui.AddButton("Boost", BoostAt);
        // The mouse is over the pedal from the first frame, so only touch mode can explain the
        // empty journal.
        ui.Backend.MoveMouse(PedalAt);
        ui.Step();
        Assert.Empty(ui.Take()); // no hover without a press, as on a touch screen

        ui.Backend.MouseButton(0, true);
        ui.Step();
        Assert.Equal(new[] { "Pedal:enter 0", "Pedal:down 0" }, ui.Take());
        Assert.True(pedal.IsPressed);

        ui.Backend.MoveMouse(BoostAt);
        ui.Step();
        Assert.Equal(new[] { "Pedal:exit 0", "Boost:enter 0" }, ui.Take());

        // The press began on the pedal and ends over the other button, so neither gets a click,
        // just as with a sliding finger.
        ui.Backend.MouseButton(0, false);
        ui.Step();
        Assert.Equal(new[] { "Pedal:up 0", "Boost:exit 0" }, ui.Take());
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void TheDesktopMouseHoversClicksAndStaysEnteredAfterRelease()
    {
        var ui = new UiFixture();
        ui.AddButton("Play", PedalAt);
        // Parks the mouse away from the button first, so the enter that follows comes from the
        // move.
        ui.Backend.MoveMouse(Nowhere);
        ui.Step();
        ui.Backend.MoveMouse(PedalAt);
        ui.Step();
        Assert.Equal(new[] { "Play:enter -1" }, ui.Take());

        ui.Backend.MouseButton(0, true);
        ui.Step();
        ui.Backend.MouseButton(0, false);
        ui.Step();
        // Unlike a lifted finger, the mouse is still there after release, so no exit follows until
        // it moves away.
        Assert.Equal(new[] { "Play:down -1", "Play:up -1", "Play:click" }, ui.Take());

        ui.Backend.MoveMouse(Nowhere);
        ui.Step();
        Assert.Equal(new[] { "Play:exit -1" }, ui.Take());
    }

    /// <summary>
    /// Ways to take a pressed button out of play: its own object, the button component alone, or
    /// its parent.
    /// </summary>
    public enum Release { HideButton, DisableButton, HideScheme }

    [Theory]
    [InlineData(Release.HideButton)]
    [InlineData(Release.DisableButton)]
    [InlineData(Release.HideScheme)] // switching control schemes hides the pedal's parent
    public void HidingOrDisablingAPressedButtonSendsUpThenExitOnce(Release how)
    {
        var ui = new UiFixture();
        var scheme = ui.AddElement("Scheme", new Vector2(960, 540), new Vector2(1920, 1080));
        var pedal = ui.AddButton("Pedal", PedalAt);
        // The parent fills the screen and the local placement is kept, so the pedal stays at
        // PedalAt under its new parent.
        pedal.Object.Node.SetParent(scheme.Node, keepWorldPose: false);
        ui.Step();
        ui.FingerDown(0, PedalAt);
        ui.Take();

        switch (how)
        {
            case Release.HideButton: pedal.Object.SetActive(false); break;
            case Release.DisableButton: pedal.Enabled = false; break;
            default: scheme.SetActive(false); break;
        }
        // No step runs in between, so the events are sent while the button is being hidden or
        // disabled. Up without a click keeps a vanished button from acting.
        Assert.Equal(new[] { "Pedal:up 0", "Pedal:exit 0" }, ui.Take());
        Assert.False(pedal.IsPressed);
        Assert.False(pedal.IsHovered);

        // The finger is still down although its target is gone, so its later moves and lift must
        // find nobody to tell.
        ui.FingerMove(0, PedalAt + new Vector2(5, 5));
        ui.FingerUp(0);
        Assert.Empty(ui.Take()); // nothing more reaches it, and no click
    }

    [Fact]
    public void EachFingerIsItsOwnPointer()
    {
        var ui = new UiFixture();
        var pedal = ui.AddButton("Pedal", PedalAt);
        var boost = ui.AddButton("Boost", BoostAt);
        ui.Step();

        // Both fingers land in the same frame; each finger's enter and down are finished before
        // the next finger is handled.
        ui.Backend.FingerDown(0, PedalAt).FingerDown(1, BoostAt);
        ui.Step();
        Assert.Equal(new[] { "Pedal:enter 0", "Pedal:down 0", "Boost:enter 1", "Boost:down 1" }, ui.Take());

        ui.FingerUp(1);
        Assert.Equal(new[] { "Boost:up 1", "Boost:click", "Boost:exit 1" }, ui.Take());
        Assert.True(pedal.IsPressed);
        Assert.False(boost.IsPressed);

        // A second finger on a pressed button is one more pointer: the button stays pressed until both lift.
        ui.FingerDown(2, PedalAt + new Vector2(20, 0));
        Assert.Equal(new[] { "Pedal:enter 2", "Pedal:down 2" }, ui.Take());
        ui.FingerUp(0);
        // The first finger still clicks on lifting although the second holds the button; only the
        // pressed state waits for both.
        Assert.Equal(new[] { "Pedal:up 0", "Pedal:click", "Pedal:exit 0" }, ui.Take());
        Assert.True(pedal.IsPressed);
        ui.FingerUp(2);
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void ANonInteractableButtonGetsPointerEventsButDoesNotClick()
    {
        var ui = new UiFixture();
        var buy = ui.AddButton("Buy", PedalAt);
        buy.Interactable = false;
        ui.Step();
        ui.FingerDown(0, PedalAt);
        ui.FingerUp(0);
        // The up and exit entries stand next to each other: the click that would come between them
        // is missing.
        Assert.Equal(new[] { "Buy:enter 0", "Buy:down 0", "Buy:up 0", "Buy:exit 0" }, ui.Take());
    }

    [Fact]
    public void PointerDownGoesToTheButtonUnderItsLabel()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("Play", PedalAt);
        // A child lying over the button, so the events have to reach the button even where the
        // label is in front.
        var label = ui.AddElement("Label", new Vector2(100, 50), new Vector2(150, 60), button.Object);
        label.AddComponent<Label>().Text = "Play";
        ui.Step();
        ui.FingerDown(0, PedalAt);
        ui.FingerUp(0);
        Assert.Equal(new[] { "Play:enter 0", "Play:down 0", "Play:up 0", "Play:click", "Play:exit 0" }, ui.Take());
    }

    [Fact]
    public void APointerAppearingOverAButtonAboveAnotherHitsTheFrontOne()
    {
        var ui = new UiFixture();
        // Added first and larger, so it lies behind and surrounds the front button. It must get no
        // entry at all, not even an enter.
        ui.AddButton("Back", PedalAt, new Vector2(400, 200));
        ui.AddButton("Front", PedalAt);
        ui.Step();
        ui.FingerDown(0, PedalAt);
        Assert.Equal(new[] { "Front:enter 0", "Front:down 0" }, ui.Take());
    }

    [Fact]
    public void DraggingBeginsPastTheThresholdAndItsDeltasAddUpToTheMovement()
    {
        var ui = new UiFixture();
        var stick = ui.AddElement("Stick", PedalAt, new Vector2(300, 300));
        stick.AddComponent<Image>();
        var drag = stick.AddComponent<DragJournal>();
        ui.Step();

        ui.FingerDown(0, PedalAt);
        // The offset's length is sqrt(16 + 9) = 5.
        ui.FingerMove(0, PedalAt + new Vector2(4, 3)); // 5 px: under the threshold
        Assert.Equal(new[] { "down 300,200" }, drag.Journal);

        ui.FingerMove(0, PedalAt + new Vector2(12, 3));
        ui.FingerMove(0, PedalAt + new Vector2(100, 10));
        ui.FingerMove(0, PedalAt + new Vector2(100, 10)); // no movement, no drag event
        ui.FingerMove(0, PedalAt + new Vector2(400, 10));  // off the stick: dragging goes on
        ui.FingerUp(0);
        // The first delta is 12,3, counted from the press and not from the earlier move to 4,3, so
        // the movement spent under the threshold isn't lost. The others are differences between
        // moves: 100 - 12 = 88 and 10 - 3 = 7. Up comes before end.
        Assert.Equal(new[] { "down 300,200", "begin", "drag 12,3", "drag 88,7", "drag 300,0", "up 700,210", "end" }, drag.Journal);
        // 12 + 88 + 300 = 400 and 3 + 7 + 0 = 10, the full way from press to lift.
        Assert.Equal(new Vector2(400, 10), drag.Total);
    }

    [Fact]
    public void AHandlerCanDragFromTheFirstPixel()
    {
        var ui = new UiFixture();
        var wheel = ui.AddElement("Wheel", PedalAt, new Vector2(300, 300));
        wheel.AddComponent<Image>();
        var drag = wheel.AddComponent<DragJournal>();
        // Set before the press, so a move of one pixel begins the drag at once.
        drag.NoThreshold = true;
        ui.Step();
        ui.FingerDown(0, PedalAt);
        ui.FingerMove(0, PedalAt + new Vector2(1, 0));
        Assert.Equal(new[] { "down 300,200", "begin", "drag 1,0" }, drag.Journal);
    }

    [Fact]
    public void DisablingTheEventSystemLetsGoOfEveryPointer()
    {
        var ui = new UiFixture();
        var pedal = ui.AddButton("Pedal", PedalAt);
        ui.Step();
        ui.FingerDown(0, PedalAt);
        ui.Take();
        // Disabling acts like hiding the button: up and exit arrive at once, without a click.
        ui.EventSystem.Enabled = false;
        Assert.Equal(new[] { "Pedal:up 0", "Pedal:exit 0" }, ui.Take());
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var play = ui.AddButton("Play", PedalAt);
        // The throwing listener is added first, so the second entry can appear only if the
        // exception is caught per listener.
        play.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        play.OnClick.AddListener(() => ui.Journal.Add("after"));
        ui.Step();
        ui.FingerDown(0, PedalAt);
        ui.FingerUp(0);
        // The journal also holds the pointer entries, so this looks for the one line rather than
        // the whole list.
        Assert.Contains("after", ui.Take());
        Assert.Contains(ui.Runtime.Log.Entries, e => e.Text.Contains("boom"));
    }
}
