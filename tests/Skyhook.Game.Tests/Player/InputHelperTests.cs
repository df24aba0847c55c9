/*
 * Checks the static input helpers on touch and mouse platforms. Create builds a runtime with a
 * scripted backend, and the helpers answer from that runtime although it is not passed to them. A
 * test sets the device state, calls BeginFrame to sample it and then asks.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.Player;

namespace Skyhook.Game.Tests.Player;

public class InputHelperTests
{
    private static (Runtime, ScriptedInputBackend) Create(bool mobile)
    {
        var runtime = new Runtime();
        runtime.Application.IsMobilePlatform = mobile;
        var backend = new ScriptedInputBackend();
        runtime.Input.Backend = backend;
        return (runtime, backend);
    }

    [Fact]
    public void OnATouchDeviceTheNearestTouchWinsAndTheFirstOfEquals()
    {
        var (runtime, backend) = Create(mobile: true);
        backend.FingerDown(0, new Vector2(100, 100)).FingerDown(1, new Vector2(300, 100)).FingerDown(2, new Vector2(500, 100));
        runtime.Input.BeginFrame(0.02f);
        // The touch at 300 is about 22 pixels away and wins. From (200, 100) the touches at 100
        // and 300 are both 100 away, so the earlier one is taken.
        Assert.Equal(new Vector2(300, 100), InputHelper.GetNearestTouchPosition(new Vector2(320, 90)));
        Assert.Equal(new Vector2(100, 100), InputHelper.GetNearestTouchPosition(new Vector2(200, 100)));
    }

    [Fact]
    public void OnATouchDeviceWithoutTouchesTheAnswerIsZero()
    {
        var (runtime, backend) = Create(mobile: true);
        // The mouse is moved to show that a touch device ignores it and does not fall back on it.
        backend.MoveMouse(new Vector2(40, 50));
        runtime.Input.BeginFrame(0.02f);
        Assert.Equal(Vector2.Zero, InputHelper.GetNearestTouchPosition(new Vector2(10, 10)));
    }

    [Fact]
    public void ElsewhereTheMouseIsTheTouch()
    {
        var (runtime, backend) = Create(mobile: false);
        backend.MoveMouse(new Vector2(40, 50));
        runtime.Input.BeginFrame(0.02f);
        Assert.Equal(new Vector2(40, 50), InputHelper.GetNearestTouchPosition(new Vector2(900, 900)));
        Assert.Equal(0, InputHelper.GetGamepadNames(out var names));
        Assert.Empty(names);
        Assert.False(InputHelper.InputSupportSplitScreen);
    }

    [Fact]
    public void EscapeCountsInTheFrameItWasPressed()
    {
        var (runtime, backend) = Create(mobile: false);
        backend.Press(KeyCode.Escape);
        runtime.Input.BeginFrame(0.02f);
        Assert.True(InputHelper.EscapeWasPresed);
        // The key is still held, but the press belongs to the previous frame, so it no longer
        // counts.
        runtime.Input.BeginFrame(0.02f);
        Assert.False(InputHelper.EscapeWasPresed);
    }
}
