using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Input;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Player;

/// <summary>Small platform input queries shared by the player input and the tilt controls.</summary>
public static class InputHelper
{
    public static bool InputSupportSplitScreen => false;

    private static InputState? Input => Runtime.Current?.Input;

    public static bool EscapeWasPresed => Input?.GetKeyDown(KeyCode.Escape) ?? false;

    public static int GetGamepadNames(out List<string> names)
    {
        names = new List<string>();
        return 0;
    }

    public static void EnableAccelerometer()
    {
    }

    public static void DisableAccelerometer()
    {
    }

    /// <summary>The device's acceleration in g, or zero without an accelerometer.</summary>
    public static Vector3 GetAccelerometerData() =>
        Input is { HasAccelerometer: true } input ? input.Acceleration : Vector3.Zero;

    /// <summary>On a touch device the touch nearest to <paramref name="pos"/> (the first of equally near ones), (0, 0) with no touch; elsewhere the mouse.</summary>
    public static Vector2 GetNearestTouchPosition(Vector2 pos)
    {
        var input = Input;
        if (input is null)
            return Vector2.Zero;
        if (!GameSettings.IsMobilePlatform)
            return input.MousePosition;
        var best = Vector2.Zero;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var p = input.GetTouch(i).Position;
            float d = Vector2.DistanceSquared(p, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
