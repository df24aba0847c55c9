/*
 * Checks how a held pad direction becomes a single press event. Run feeds axis pairs to one fresh
 * DpadEdges and lists the flags raised after each update, so a test compares a whole sequence at
 * once.
 */
using Skyhook.Game.Player;

namespace Skyhook.Game.Tests.Player;

public class DpadEdgesTests
{
    private static List<string> Run(params (float X, float Y)[] frames)
    {
        var pad = new DpadEdges();
        var fired = new List<string>();
        foreach (var (x, y) in frames)
        {
            pad.Update(x, y);
            if (pad.DpadUpDown) fired.Add("up");
            if (pad.DpadDownDown) fired.Add("down");
            if (pad.DpadLeftDown) fired.Add("left");
            if (pad.DpadRightDown) fired.Add("right");
        }
        return fired;
    }

    [Fact]
    public void HoldingADirectionFiresOnce()
    {
        var frames = Enumerable.Repeat((1f, 0f), 30).ToArray();
        Assert.Equal(["right"], Run(frames));
    }

    [Fact]
    public void EachPushFromTheCentreFires()
    {
        Assert.Equal(["up", "down", "left", "right"], Run((0, 1), (0, 0), (0, -1), (0, 0), (-1, 0), (0, 0), (1, 0)));
    }

    /// <summary>
    /// An axis fires only when it leaves zero. Going straight from -1 to 1 never passes through
    /// zero, so the opposite side stays silent.
    /// </summary>
    [Fact]
    public void RockingAcrossWithoutTheCentreDoesNotFireAgain()
    {
        Assert.Equal(["left"], Run((-1, 0), (1, 0), (-1, 0)));
        Assert.Equal(["up"], Run((0, 1), (0, -1)));
    }

    /// <summary>
    /// 0.99 truncates to 0 and counts as the centre. For the same reason (0.5, 0.2) leaves both
    /// axes free to fire in the next frame.
    /// </summary>
    [Fact]
    public void AxisValuesAreTruncatedTowardZero()
    {
        Assert.Empty(Run((0.99f, -0.99f)));
        Assert.Equal(["down", "left"], Run((0.5f, 0.2f), (-1f, -1f)));
    }
}
