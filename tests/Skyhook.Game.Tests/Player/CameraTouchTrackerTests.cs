using System.Numerics;
using Skyhook.Engine.Input;
using Skyhook.Game.Player;

namespace Skyhook.Game.Tests.Player;

public class CameraTouchTrackerTests
{
    // A button covers the left half of the screen.
    private static readonly Func<Vector2, bool> OverButton = p => p.X < 500f;

    private static Touch Began(int id, float x) => new(id, TouchPhase.Began, new Vector2(x, 100), Vector2.Zero);

    private static Touch Moved(int id, float x, float dx) => new(id, TouchPhase.Moved, new Vector2(x, 100), new Vector2(dx, 0));

    [Fact]
    public void AFingerOnAButtonDoesNotTurnTheCameraButASecondOnFreeScreenDoes()
    {
        var t = new CameraTouchTracker { RotateTouchId = -1 };
        t.Update([Began(0, 100)], OverButton);
        Assert.False(t.ManualCameraRotation);

        t.Update([Moved(0, 100, 0), Began(1, 800)], OverButton);
        Assert.True(t.ManualCameraRotation);
        Assert.Equal(1, t.RotateTouchId);

        t.Update([Moved(0, 100, 5), Moved(1, 812, 12)], OverButton);
        Assert.Equal(new Vector2(12, 0), t.ViewDelta);
    }

    [Fact]
    public void LiftingTheCameraFingerHandsTheCameraToAnotherOnFreeScreen()
    {
        var t = new CameraTouchTracker { RotateTouchId = -1 };
        t.Update([Began(0, 700)], OverButton);
        t.Update([Moved(0, 700, 1), Began(1, 900)], OverButton);
        Assert.Equal(0, t.RotateTouchId);

        // Finger 0 has gone; finger 1 now sits at index 0 of the list.
        t.Update([Moved(1, 907, 7)], OverButton);
        Assert.True(t.ManualCameraRotation);
        Assert.Equal(1, t.RotateTouchId);
        Assert.Equal(new Vector2(7, 0), t.ViewDelta);
    }

    [Theory]
    [InlineData(800f, true)]   // the new finger is on free screen: it takes the camera over
    [InlineData(100f, false)]  // the new finger is on a button: the rotation stops
    public void ACameraFingerLiftedInTheFrameAnotherLandsIsHandedOverNotLeftSpinning(float newX, bool takesOver)
    {
        var t = new CameraTouchTracker { RotateTouchId = -1 };
        t.Update([Began(0, 700)], OverButton);
        t.Update([Moved(0, 720, 20)], OverButton);

        // Same count as before, but finger 0 has gone and finger 1 has just landed.
        t.Update([Began(1, newX)], OverButton);
        Assert.Equal(takesOver, t.ManualCameraRotation);
        Assert.Equal(takesOver ? 1 : -1, t.RotateTouchId);
        if (takesOver)
            Assert.Equal(Vector2.Zero, t.ViewDelta); // the new finger's own movement, not the old finger's last
    }

    [Fact]
    public void LiftingTheLastFingerStopsTheRotation()
    {
        var t = new CameraTouchTracker { RotateTouchId = -1 };
        t.Update([Began(0, 700)], OverButton);
        t.Update([Moved(0, 710, 10)], OverButton);
        t.Update([], OverButton);
        Assert.False(t.ManualCameraRotation);
        Assert.Equal(-1, t.RotateTouchId);
        Assert.Equal(new Vector2(10, 0), t.ViewDelta); // the last delta stays
    }

    [Fact]
    public void WithoutAnyUiEveryTouchIsFreeScreen()
    {
        var t = new CameraTouchTracker { RotateTouchId = -1 };
        t.Update([Began(4, 100)], null);
        Assert.True(t.ManualCameraRotation);
        Assert.Equal(4, t.RotateTouchId);
    }
}
