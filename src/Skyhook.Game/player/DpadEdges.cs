using Skyhook.Engine.Core;

namespace Skyhook.Game.Player;

/// <summary>
/// Turns the directional pad's two axes into one-frame pushes: a direction fires once when the
/// pad leaves the centre toward it; holding it or rocking straight across to the other side does not fire.
/// </summary>
public struct DpadEdges
{
    public Vector2Int PrevDpadValue;
    public bool DpadUpDown;
    public bool DpadDownDown;
    public bool DpadLeftDown;
    public bool DpadRightDown;

    public void Update(float axisX, float axisY)
    {
        int x = (int)axisX; // truncation toward zero
        int y = (int)axisY;
        if (y >= 1)
        {
            DpadUpDown = PrevDpadValue.Y == 0;
            DpadDownDown = false;
        }
        else
        {
            DpadUpDown = false;
            DpadDownDown = y < 0 && PrevDpadValue.Y == 0;
        }
        if (x >= 1)
        {
            DpadRightDown = PrevDpadValue.X == 0;
            DpadLeftDown = false;
        }
        else
        {
            DpadRightDown = false;
            DpadLeftDown = x < 0 && PrevDpadValue.X == 0;
        }
        PrevDpadValue = new Vector2Int(x, y);
    }
}
