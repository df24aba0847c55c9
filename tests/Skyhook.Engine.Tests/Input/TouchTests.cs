/*
 * Checks the touch side of InputState: the life of a finger from Began to Ended, and what touch
 * mode adds on a desktop. There the mouse acts as finger zero, a finger holds mouse button zero,
 * and keys stand in for tilting the device. As with the other input tests, changes are queued on
 * the scripted backend and become visible at the next BeginFrame. Touches are read by index, which
 * is not the same as the finger id.
 */
using System.Numerics;
using Skyhook.Engine.Input;

namespace Skyhook.Engine.Tests.Input;

public class TouchTests
{
    private const float Dt = 0.02f;

    private static (InputState input, ScriptedInputBackend backend) Create(bool touchMode = false)
    {
        var backend = new ScriptedInputBackend();
        return (new InputState { Backend = backend, TouchMode = touchMode }, backend);
    }

    [Fact]
    public void AFingerBeginsMovesRestsAndEnds()
    {
        var (input, backend) = Create();
        // Finger id 3 is read at index 0 below, which keeps the two numbers apart.
        backend.FingerDown(3, new Vector2(100, 200));
        input.BeginFrame(Dt);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(3, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), input.GetTouch(0));

        // The delta is the new position minus that of the last poll: (130, 190) - (100, 200) =
        // (30, -10).
        backend.FingerMove(3, new Vector2(130, 190));
        input.BeginFrame(Dt);
        Assert.Equal(new Touch(3, TouchPhase.Moved, new Vector2(130, 190), new Vector2(30, -10)), input.GetTouch(0));

        input.BeginFrame(Dt);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, input.GetTouch(0).DeltaPosition);

        backend.FingerUp(3);
        input.BeginFrame(Dt);
        // A lifted finger stays in the list for one more frame, at its last position, so that
        // callers can see the Ended phase. The following poll removes it.
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(3, TouchPhase.Ended, new Vector2(130, 190), Vector2.Zero), input.GetTouch(0));

        input.BeginFrame(Dt);
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void EachFingerKeepsItsIndexWhileOthersComeAndGo()
    {
        var (input, backend) = Create();
        backend.FingerDown(0, new Vector2(10, 10)).FingerDown(1, new Vector2(500, 10));
        input.BeginFrame(Dt);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(0, input.GetTouch(0).FingerId);
        Assert.Equal(1, input.GetTouch(1).FingerId);

        // One finger leaves as another lands in the same poll. The count is 3 for that frame
        // because the ended touch is still listed.
        backend.FingerUp(0).FingerDown(2, new Vector2(900, 10));
        input.BeginFrame(Dt);
        Assert.Equal(3, input.TouchCount);
        Assert.Equal((0, TouchPhase.Ended), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Stationary), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase));
        Assert.Equal((2, TouchPhase.Began), (input.GetTouch(2).FingerId, input.GetTouch(2).Phase));

        input.BeginFrame(Dt);
        Assert.Equal(2, input.TouchCount);
        // Once finger 0 is gone the others move up one index. Code following a finger over several
        // frames has to go by FingerId.
        Assert.Equal(1, input.GetTouch(0).FingerId);
        Assert.Equal(2, input.GetTouch(1).FingerId);
    }

    [Fact]
    public void InTouchModeTheMouseIsFingerZero()
    {
        var (input, backend) = Create(touchMode: true);
        // Moving without the button is hovering, which a touch screen does not have, so no touch
        // appears.
        backend.MoveMouse(new Vector2(40, 50));
        input.BeginFrame(Dt);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetMouseButton(0));

        backend.MouseButton(0, true);
        input.BeginFrame(Dt);
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(40, 50), Vector2.Zero), input.GetTouch(0));
        Assert.True(input.GetMouseButton(0));

        backend.MoveMouse(new Vector2(60, 45));
        input.BeginFrame(Dt);
        Assert.Equal(new Touch(0, TouchPhase.Moved, new Vector2(60, 45), new Vector2(20, -5)), input.GetTouch(0));

        backend.MouseButton(0, false);
        input.BeginFrame(Dt);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.BeginFrame(Dt);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void InTouchModeAClickShorterThanAFrameIsAWholeTouch()
    {
        var (input, backend) = Create(touchMode: true);
        // Press and release share one poll but are spread over two frames, so code waiting for
        // Began and then Ended sees both.
        backend.Next(f => f.TapMouseButton(0));
        input.BeginFrame(Dt);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.BeginFrame(Dt);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void OutsideTouchModeTheMouseMakesNoTouches()
    {
        var (input, backend) = Create();
        backend.MouseButton(0, true);
        input.BeginFrame(Dt);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void InTouchModeAFingerAlsoHoldsMouseButtonZero()
    {
        // Lets code that reads the mouse button work with fingers as well.
        var (input, backend) = Create(touchMode: true);
        backend.FingerDown(0, new Vector2(1, 1));
        input.BeginFrame(Dt);
        Assert.True(input.GetMouseButton(0));
        backend.FingerUp(0);
        input.BeginFrame(Dt);
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void TiltIsEmulatedOnTheKeyboardInTouchModeOnly()
    {
        var (desk, deskBackend) = Create();
        // The same key as in the second half, held for a full second, but with touch mode off it
        // must not tilt anything.
        deskBackend.Press(InputState.TiltRightKey);
        desk.BeginFrame(1f);
        Assert.False(desk.HasAccelerometer);
        Assert.Equal(Vector3.Zero, desk.Acceleration);

        var (input, backend) = Create(touchMode: true);
        Assert.True(input.HasAccelerometer);
        input.BeginFrame(Dt);
        // At rest gravity points straight down with length 1.
        Assert.Equal(new Vector3(0, -1, 0), input.Acceleration);

        backend.Press(InputState.TiltRightKey);
        // The roll changes at 3 per second, so 0.1 s gives 0.3. For the length to stay 1, the rest
        // of the vector shrinks to sqrt(1 - 0.09), about 0.954.
        input.BeginFrame(0.1f);
        Assert.Equal(0.3f, input.Acceleration.X, 5);
        Assert.Equal(1f, input.Acceleration.Length(), 5); // gravity keeps its size as the device rolls
        input.BeginFrame(1f);
        Assert.Equal(1f, input.Acceleration.X);

        // Unlike a reversed key axis, the tilt does not snap to zero. It travels from 1 by 3 * 0.5
        // = 1.5 and arrives at -0.5.
        backend.Release(InputState.TiltRightKey).Press(InputState.TiltLeftKey);
        input.BeginFrame(0.5f);
        Assert.Equal(-0.5f, input.Acceleration.X, 5);

        backend.Release(InputState.TiltLeftKey);
        // With both keys up the tilt returns to level and stops there, although a second would
        // allow it to move by 3.
        input.BeginFrame(1f);
        Assert.Equal(0f, input.Acceleration.X);
    }

    [Fact]
    public void ARealAccelerometerWins()
    {
        var (input, backend) = Create(touchMode: true);
        // The reading is not quite of length 1, so getting it back exactly shows that it is
        // neither normalised nor mixed with the emulated (0, -1, 0).
        backend.Next(f => f.Acceleration = new Vector3(0.3f, -0.95f, 0f));
        input.BeginFrame(Dt);
        Assert.Equal(new Vector3(0.3f, -0.95f, 0f), input.Acceleration);
    }

    [Fact]
    public void TouchModeIsTheApplicationsMobileSwitch()
    {
        // Both directions are tried: the application's flag shows up in TouchMode, and setting
        // TouchMode changes the flag. Neither side may keep a copy of its own.
        var app = new Skyhook.Engine.Platform.ApplicationServices(new Skyhook.Engine.Core.Runtime());
        var input = new InputState(app);
        app.IsMobilePlatform = true;
        Assert.True(input.TouchMode);
        input.TouchMode = false;
        Assert.False(app.IsMobilePlatform);
    }
}
