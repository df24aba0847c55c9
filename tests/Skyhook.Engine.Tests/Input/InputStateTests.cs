/*
 * Drives InputState through a ScriptedInputBackend and checks what its getters report for keys,
 * buttons, axes, mouse and cursor. A test queues device changes on the backend, calls BeginFrame
 * to poll them once, then reads the result; a change queued without a following BeginFrame is not
 * visible yet. Create hands out a fresh pair per call, so tests share nothing but the frame
 * length. The time passed to BeginFrame matters for eased key axes, which is why some tests pass
 * 0.1 or 1 second instead of the usual step. The second class checks the order in which the
 * scripted backend plays its queued changes.
 */
using System.Numerics;
using Skyhook.Engine.Input;

namespace Skyhook.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Seconds per ordinary frame. At 3 units per second an eased key axis moves 0.06 in one such
    /// frame, the number several tests below expect.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Returns both ends of the link: the test changes devices on the backend and reads them on the
    /// input. Nothing is polled here, so the first BeginFrame a test makes is also the first poll.
    /// </summary>
    private static (InputState input, ScriptedInputBackend backend) Create(bool touchMode = false)
    {
        var backend = new ScriptedInputBackend();
        var input = new InputState { Backend = backend, TouchMode = touchMode };
        return (input, backend);
    }

    /// <summary>
    /// One character per frame: d = key goes down, u = key goes up, t = a tap between two polls,
    /// x = goes up and is tapped again before the poll, . = nothing new. Expected strings hold 1/0 per frame for held, pressed and released.
    /// </summary>
    [Theory]
    [InlineData("d..u.", "11100", "10000", "00010")]
    [InlineData("t..", "100", "100", "010")]           // a tap shorter than a frame still shows
    [InlineData("tt..", "1010", "1010", "0101")]       // back-to-back taps are each seen
    [InlineData("ttt...", "101010", "101010", "010101")]
    [InlineData("td..", "1111", "1000", "0000")]       // tapped, then held from the next poll on
    [InlineData("d.x..", "11010", "10010", "00101")]   // let go and tapped again in one poll: the release first, then the tap
    [InlineData("d.ut..", "110100", "100100", "001010")]
    [InlineData("du.", "100", "100", "010")]
    public void KeysReportHeldPressedAndReleasedPerFrame(string events, string held, string pressed, string released)
    {
        // The frames run in one continuous sequence on one input, because a result can depend on
        // events from earlier polls. In "tt.." the second tap arrives while the first is still
        // showing as held, so it comes out two frames later: pressed reads 1010 and released 0101.
        var (input, backend) = Create();
        // Row 0 collects held, row 1 pressed and row 2 released, one character per frame, so a
        // failure shows the whole timeline and not just the first wrong frame.
        var seen = new char[3][];
        for (int k = 0; k < 3; k++)
            seen[k] = new char[events.Length];
        for (int f = 0; f < events.Length; f++)
        {
            // A dot matches no case, so that frame polls with nothing new queued. This is what
            // lets an earlier tap play out its release.
            switch (events[f])
            {
                case 'd': backend.Press(KeyCode.Space); break;
                case 'u': backend.Release(KeyCode.Space); break;
                case 't': backend.Tap(KeyCode.Space); break;
                // Release and tap land in the same poll. For "d.x.." frame 2 reports the release,
                // frame 3 the new press and frame 4 its release, giving released = 00101.
                case 'x': backend.Release(KeyCode.Space).Tap(KeyCode.Space); break;
            }
            input.BeginFrame(Dt);
            seen[0][f] = input.GetKey(KeyCode.Space) ? '1' : '0';
            seen[1][f] = input.GetKeyDown(KeyCode.Space) ? '1' : '0';
            seen[2][f] = input.GetKeyUp(KeyCode.Space) ? '1' : '0';
        }
        Assert.Equal(held, new string(seen[0]));
        Assert.Equal(pressed, new string(seen[1]));
        Assert.Equal(released, new string(seen[2]));
    }

    [Theory]
    [InlineData("NextGear", KeyCode.LeftShift)]
    [InlineData("PrevGear", KeyCode.RightShift)]
    [InlineData("SwitchLights", KeyCode.L)]
    [InlineData("SwitchLeftTurnLights", KeyCode.Q)]
    [InlineData("SwitchRightTurnLights", KeyCode.E)]
    [InlineData("SwitchAlarm", KeyCode.X)]
    [InlineData("ConnectTrailer", KeyCode.T)]
    [InlineData("ResetCar", KeyCode.R)]
    [InlineData("RestoreCar", KeyCode.F2)]
    [InlineData("ChangeView", KeyCode.C)]
    [InlineData("HandBrake", KeyCode.Space)]
    [InlineData("Boost", KeyCode.LeftAlt)]
    [InlineData("EnterExit", KeyCode.F)]
    [InlineData("Submit", KeyCode.Return)]
    [InlineData("Cancel", KeyCode.Escape)]
    public void NamedButtonsFollowTheirDefaultKeys(string name, KeyCode key)
    {
        var (input, backend) = Create();
        // A poll with nothing pressed comes first, to show that the button is up before its key is
        // touched.
        input.BeginFrame(Dt);
        Assert.False(input.GetButton(name));

        backend.Press(key);
        input.BeginFrame(Dt);
        Assert.True(input.GetButton(name));
        Assert.True(input.GetButtonDown(name));

        // Nothing changed since the last poll: the button is still held, but the press belongs to
        // the frame before and must not be reported twice.
        input.BeginFrame(Dt);
        Assert.True(input.GetButton(name));
        Assert.False(input.GetButtonDown(name));

        backend.Release(key);
        input.BeginFrame(Dt);
        Assert.False(input.GetButton(name));
        Assert.True(input.GetButtonUp(name));
    }

    /// <summary>
    /// A pad button must show up in three places after one poll: under the action name, as a
    /// GamepadButton, and as a KeyCode.
    /// </summary>
    [Theory]
    [InlineData("NextGear", GamepadButton.RightBumper)]
    [InlineData("PrevGear", GamepadButton.LeftBumper)]
    [InlineData("HandBrake", GamepadButton.B)]
    [InlineData("Boost", GamepadButton.A)]
    [InlineData("EnterExit", GamepadButton.Y)]
    [InlineData("ChangeView", GamepadButton.X)]
    [InlineData("ResetCar", GamepadButton.Back)]
    public void NamedButtonsAlsoFollowThePad(string name, GamepadButton button)
    {
        var (input, backend) = Create();
        backend.PressPad(button);
        input.BeginFrame(Dt);
        Assert.True(input.GetButtonDown(name));
        Assert.True(input.GetGamepadButton(button));
        // Works because the pad key codes follow GamepadButton0 in the numeric order of the
        // GamepadButton enum. Reordering either enum breaks this addition.
        Assert.True(input.GetKeyDown(KeyCode.GamepadButton0 + (int)button));
    }

    /// <summary>
    /// Pins one pair by name. The sum in the test above would still pass if both enums were
    /// renumbered together, while this one ties Y to code 3.
    /// </summary>
    [Fact]
    public void GamepadButtonThreeIsTheKeyCodeOfPadButtonThree()
    {
        var (input, backend) = Create();
        backend.PressPad(GamepadButton.Y);
        input.BeginFrame(Dt);
        Assert.True(input.GetKeyDown(KeyCode.GamepadButton3));
    }

    /// <summary>Keys ease towards their target at 3 per second and fall back at 3 per second.</summary>
    [Theory]
    [InlineData("Horizontal", KeyCode.RightArrow, 1f)]
    [InlineData("Horizontal", KeyCode.D, 1f)]
    [InlineData("Horizontal", KeyCode.LeftArrow, -1f)]
    [InlineData("Horizontal", KeyCode.A, -1f)]
    [InlineData("Vertical", KeyCode.UpArrow, 1f)]
    [InlineData("Vertical", KeyCode.W, 1f)]
    [InlineData("Vertical", KeyCode.DownArrow, -1f)]
    [InlineData("Vertical", KeyCode.S, -1f)]
    [InlineData("Steer", KeyCode.RightArrow, 1f)]
    [InlineData("Steer", KeyCode.A, -1f)]
    [InlineData("Acceleration", KeyCode.UpArrow, 1f)]
    [InlineData("BrakeReverse", KeyCode.DownArrow, 1f)]
    [InlineData("Pitch", KeyCode.Keypad8, 1f)]
    [InlineData("Pitch", KeyCode.Keypad2, -1f)]
    public void KeyAxesEaseInAndFallBack(string axis, KeyCode key, float direction)
    {
        var (input, backend) = Create();
        backend.Press(key);
        input.BeginFrame(Dt);
        // One frame of easing: 3 per second times 0.02 s is 0.06, signed by the direction of the
        // key.
        Assert.Equal(0.06f * direction, input.GetAxis(axis), 5);
        // The raw axis skips the easing and is at full deflection in the first frame.
        Assert.Equal(direction, input.GetAxisRaw(axis));
        // With the first frame this makes 21 steps of 0.06, or 1.26 in total, so the exact
        // comparison with 1 also proves that the value is clamped at its target.
        for (int i = 0; i < 20; i++)
            input.BeginFrame(Dt);
        Assert.Equal(direction, input.GetAxis(axis));

        backend.Release(key);
        // A longer frame makes the fall easy to measure: 3 times 0.1 s takes 0.3 off the full 1
        // and leaves 0.7.
        input.BeginFrame(0.1f);
        Assert.Equal(0.7f * direction, input.GetAxis(axis), 5);
        Assert.Equal(0f, input.GetAxisRaw(axis));
        // A whole second could move the value by 3, far more than the 0.7 left, so it has to stop
        // at zero without swinging to the other side.
        input.BeginFrame(1f);
        Assert.Equal(0f, input.GetAxis(axis));
    }

    /// <summary>
    /// When the target changes sign, the axis drops to zero before easing on. From 1 the next frame
    /// gives 0 - 0.06 = -0.06; without the snap it would still read 0.94 and the steering would lag
    /// behind the key.
    /// </summary>
    [Fact]
    public void ReversingAKeyAxisSnapsThroughZero()
    {
        var (input, backend) = Create();
        backend.Press(KeyCode.RightArrow);
        input.BeginFrame(1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        backend.Release(KeyCode.RightArrow).Press(KeyCode.LeftArrow);
        input.BeginFrame(Dt);
        Assert.Equal(-0.06f, input.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void OppositeKeysHeldTogetherCancel()
    {
        var (input, backend) = Create();
        backend.Press(KeyCode.RightArrow).Press(KeyCode.A);
        // One second is long enough for a single key to reach full deflection, so a zero here
        // comes from the two keys cancelling and not from easing that has hardly begun.
        input.BeginFrame(1f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    /// <summary>Pad axes: no reading inside the dead zone, the rest stretched back to 0..1.</summary>
    [Theory]
    [InlineData("Horizontal", GamepadAxis.LeftX, 0.1f, 0f)]
    [InlineData("Horizontal", GamepadAxis.LeftX, 0.595f, 0.5f)]
    [InlineData("Horizontal", GamepadAxis.LeftX, -1f, -1f)]
    [InlineData("Vertical", GamepadAxis.LeftY, 0.19f, 0f)]
    [InlineData("Steer", GamepadAxis.LeftX, -0.595f, -0.5f)]
    [InlineData("Acceleration", GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData("Acceleration", GamepadAxis.RightTrigger, 0.04f, 0f)]
    [InlineData("BrakeReverse", GamepadAxis.LeftTrigger, 0.525f, 0.5f)]
    [InlineData("Mouse X", GamepadAxis.RightX, 1f, 1f)]
    public void PadAxesApplyTheirDeadZone(string axis, GamepadAxis padAxis, float raw, float expected)
    {
        var (input, backend) = Create();
        backend.SetPadAxis(padAxis, raw);
        input.BeginFrame(Dt);
        // The stretch is (|raw| - zone) / (1 - zone) with the sign kept. The stick rows fit a zone
        // of 0.19: (0.595 - 0.19) / 0.81 = 0.5. The trigger rows fit 0.05: (0.525 - 0.05) / 0.95 =
        // 0.5.
        Assert.Equal(expected, input.GetAxis(axis), 4);
        // The pad getter bypasses the dead zone, so even a reading of 0.1, which the named axis
        // drops, comes back unchanged.
        Assert.Equal(raw, input.GetGamepadAxis(padAxis));
    }

    [Fact]
    public void TheStrongerOfKeyboardAndPadWins()
    {
        var (input, backend) = Create();
        // The two sources pull in opposite directions, so the sign tells which one was taken.
        // Adding them would give -0.44 in the first frame.
        backend.Press(KeyCode.RightArrow).SetPadAxis(GamepadAxis.LeftX, -0.595f);
        input.BeginFrame(Dt);
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"), 4); // keyboard only at 0.06 yet
        // After a full second the key has eased to 1, which outweighs the stick's 0.5, and the
        // result changes side.
        input.BeginFrame(1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The d-pad axes read -1, 0 or 1 from the first frame of a push, so truncating them to ints
    /// shows the push, the hold and the release, and a jump from one side straight to the other.
    /// Each row: per frame, the d-pad buttons held (L, R, U, D or -) and the expected int x and y.
    /// </summary>
    [Theory]
    [InlineData("R R R - -", "1 1 1 0 0", "0 0 0 0 0")]
    [InlineData("L R - L", "-1 1 0 -1", "0 0 0 0")]
    [InlineData("U D - UR", "0 0 0 1", "1 -1 0 1")]
    [InlineData("LR UD", "0 0", "0 0")]
    public void DpadAxesReadWholeValues(string frames, string xs, string ys)
    {
        var (input, backend) = Create();
        var held = frames.Split(' ');
        var ex = xs.Split(' ').Select(int.Parse).ToArray();
        var ey = ys.Split(' ').Select(int.Parse).ToArray();
        for (int f = 0; f < held.Length; f++)
        {
            // States the wanted position of the four d-pad buttons again for this frame, so a
            // button missing from the row is released.
            SetDpad(backend, held[f]);
            input.BeginFrame(Dt);
            // The cast truncates towards zero. An axis eased like the keyboard ones would read
            // 0.06 in the first frame and turn into 0, hiding the push.
            Assert.Equal(ex[f], (int)input.GetAxis("DpadX"));
            Assert.Equal(ey[f], (int)input.GetAxis("DpadY"));
        }
    }

    /// <summary>
    /// Makes the d-pad match the letters in the row: a letter present presses its button, one
    /// absent releases it. A dash contains none of the four and so lets go of everything.
    /// </summary>
    private static void SetDpad(ScriptedInputBackend backend, string held)
    {
        Set(GamepadButton.DpadLeft, 'L');
        Set(GamepadButton.DpadRight, 'R');
        Set(GamepadButton.DpadUp, 'U');
        Set(GamepadButton.DpadDown, 'D');

        void Set(GamepadButton b, char c)
        {
            if (held.Contains(c))
                backend.PressPad(b);
            else
                backend.ReleasePad(b);
        }
    }

    [Fact]
    public void MouseAxesAreTheMovementTimesTheSensitivity()
    {
        var (input, backend) = Create();
        backend.MoveMouse(new Vector2(100, 100));
        input.BeginFrame(Dt);
        Assert.Equal(Vector2.Zero, input.MouseDelta); // the first poll has nothing to compare with

        backend.MoveMouse(new Vector2(110, 95));
        input.BeginFrame(Dt);
        Assert.Equal(new Vector2(10, -5), input.MouseDelta);
        // The expected values imply a sensitivity of 0.1: 10 units of movement give 1, and -5 give
        // -0.5.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(-0.5f, input.GetAxis("Mouse Y"), 5);
        Assert.Equal(new Vector2(110, 95), input.MousePosition);

        // Movement belongs to a single poll. With the pointer resting, the axis is back at zero at
        // once, without the gradual fall of key axes.
        input.BeginFrame(Dt);
        Assert.Equal(0f, input.GetAxis("Mouse X"));

        // A locked pointer stays put but still reports movement.
        backend.Next(f => f.SetMouseDelta(new Vector2(-3, 0)));
        input.BeginFrame(Dt);
        Assert.Equal(-0.3f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(new Vector2(110, 95), input.MousePosition);
    }

    [Fact]
    public void MouseButtonsReportHeldPressedAndReleased()
    {
        var (input, backend) = Create();
        backend.MouseButton(0, true);
        input.BeginFrame(Dt);
        Assert.True(input.GetMouseButton(0) && input.GetMouseButtonDown(0));
        Assert.False(input.GetMouseButton(1));

        backend.MouseButton(0, false);
        input.BeginFrame(Dt);
        Assert.False(input.GetMouseButton(0));
        Assert.True(input.GetMouseButtonUp(0));

        // Press and release both happen inside one poll, yet the press must still be seen.
        backend.Next(f => f.TapMouseButton(1));
        input.BeginFrame(Dt);
        Assert.True(input.GetMouseButtonDown(1));
    }

    [Fact]
    public void UnknownAxisNamesThrowWithTheName()
    {
        var (input, _) = Create();
        input.BeginFrame(Dt);
        // The name is misspelt on purpose. A typing error must fail loudly and quote the name,
        // since a silent zero would look like an untouched control.
        var e = Assert.Throws<ArgumentException>(() => input.GetAxis("Horizonal"));
        Assert.Contains("\"Horizonal\"", e.Message);
        Assert.Throws<ArgumentException>(() => input.GetButton("Jump"));
    }

    [Fact]
    public void TheDefaultConfigurationHasEveryNameTheGameReads()
    {
        // Checks the configuration directly, without an input or a poll. Names the game looks up
        // belong in this list, because an unknown name throws when it is read.
        var config = InputConfiguration.CreateDefault();
        string[] names =
        [
            "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Steer", "Acceleration", "BrakeReverse", "Pitch", "DpadX", "DpadY",
            "NextGear", "PrevGear", "SwitchLights", "SwitchLeftTurnLights", "SwitchRightTurnLights", "SwitchAlarm",
            "ConnectTrailer", "ResetCar", "RestoreCar", "ChangeView", "HandBrake", "Boost", "EnterExit",
        ];
        // The name doubles as the assertion message, so a failure says which entry is missing.
        Assert.All(names, n => Assert.True(config.Contains(n), n));
    }

    /// <summary>
    /// An InputState with no backend assigned still accepts BeginFrame and answers with neutral
    /// values: false, zero or an empty list.
    /// </summary>
    [Fact]
    public void AWithoutBackendReadsNothing()
    {
        var input = new InputState();
        input.BeginFrame(Dt);
        Assert.False(input.AnyKeyDown);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0, input.TouchCount);
        Assert.Empty(input.GetJoystickNames());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AnAxisValueThatIsNotANumberReadsAsTheAxisAtRest(float glitch)
    {
        var (input, backend) = Create();
        // The bad number goes in through four routes in the same poll: stick, trigger, mouse
        // movement and scroll wheel.
        backend.SetPadAxis(GamepadAxis.LeftX, glitch).SetPadAxis(GamepadAxis.RightTrigger, glitch)
            .Next(f => f.SetMouseDelta(new Vector2(glitch, 3f))).Next(f => f.AddScroll(glitch));
        input.BeginFrame(Dt);

        Assert.Equal(0f, input.GetAxis("Steer"));
        Assert.Equal(0f, input.GetAxis("Acceleration"));
        Assert.Equal(0f, input.GetGamepadAxis(GamepadAxis.LeftX));
        // The mouse delta is cleaned per component: the bad X becomes 0 while the good Y of 3 is
        // kept.
        Assert.Equal(new Vector2(0f, 3f), input.MouseDelta);
        Assert.Equal(0f, input.MouseScrollDelta);

        // The pad comes back to its senses: the next good value is read as usual.
        backend.SetPadAxis(GamepadAxis.LeftX, 1f);
        input.BeginFrame(Dt);
        // Also shows that nothing bad was stored in between, since arithmetic on a NaN gives NaN
        // again and would spoil later frames.
        Assert.Equal(1f, input.GetAxis("Steer"));
    }

    [Fact]
    public void CursorChangesReachTheBackendAtTheNextPoll()
    {
        var (input, backend) = Create();
        input.CursorLockMode = CursorLockMode.Locked;
        input.CursorVisible = false;
        // The setters only record the wish. The backend keeps its old mode until BeginFrame passes
        // the new one on.
        Assert.Equal(CursorLockMode.None, backend.CursorLockMode);
        input.BeginFrame(Dt);
        Assert.Equal(CursorLockMode.Locked, backend.CursorLockMode);
        Assert.False(backend.CursorVisible);
    }
}

public class ScriptedInputBackendTests
{
    [Fact]
    public void ScriptedFramesPlayOnePerPollAfterTheSingleChanges()
    {
        var backend = new ScriptedInputBackend();
        var input = new InputState { Backend = backend };
        // Queues three frames, and each BeginFrame below uses up one. The key press queued
        // afterwards does not wait for them: it joins the first poll.
        backend.Script(
            f => f.SetKey(KeyCode.W, true),
            f => f.MousePosition = new System.Numerics.Vector2(5, 6),
            f => f.SetKey(KeyCode.W, false));
        backend.Press(KeyCode.Space);

        input.BeginFrame(0.02f);
        // W comes from the first scripted frame and Space from the single change, both in the same
        // poll.
        Assert.True(input.GetKeyDown(KeyCode.W) && input.GetKeyDown(KeyCode.Space));
        input.BeginFrame(0.02f);
        Assert.True(input.GetKey(KeyCode.W)); // levels stay until changed
        Assert.Equal(new System.Numerics.Vector2(5, 6), input.MousePosition);
        input.BeginFrame(0.02f);
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.True(input.GetKey(KeyCode.Space));
        // Three BeginFrame calls, three polls: the backend is asked exactly once per frame.
        Assert.Equal(3, backend.Polls);
    }
}
