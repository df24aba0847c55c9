using System.Numerics;
using Skyhook.Engine.Input;

namespace Skyhook.Game.Player;

/// <summary>
/// On a touch screen, picks the finger that turns the camera: one that landed on free screen,
/// not on a button. When that finger lifts while another stays on free screen, the other takes over.
/// </summary>
public struct CameraTouchTracker
{
    public int TouchCount;             // touches seen in the previous frame
    public Touch Touch;                // the last touch read for the camera
    public int RotateTouchId;          // finger id of the camera touch; -1 = none
    public bool ManualCameraRotation;  // a finger is turning the camera
    public Vector2 ViewDelta;          // pixels the camera finger moved this frame

    /// <param name="touches">This frame's touches.</param>
    /// <param name="isOverUi">Whether a screen point lies on a UI element; null when there is no UI to hit.</param>
    public void Update(ReadOnlySpan<Touch> touches, Func<Vector2, bool>? isOverUi)
    {
        int count = touches.Length;
        if (count != TouchCount)
        {
            if (count > TouchCount && !ManualCameraRotation)
                TakeNewFinger(touches, isOverUi);
            else if (count < TouchCount && ManualCameraRotation)
                HandOver(touches, isOverUi);
            TouchCount = count;
        }

        if (RotateTouchId < 0)
            return; // no finger tracked: the last delta stays
        if (ReadCameraFinger(touches))
            return;
        // The camera finger lifted in the frame another landed, so the count did not change:
        // hand over as on a lift rather than keep turning by the gone finger's last delta.
        if (ManualCameraRotation)
        {
            HandOver(touches, isOverUi);
            if (ReadCameraFinger(touches))
                return;
        }
        RotateTouchId = -1;
    }

    // Looks the finger up by its id: list positions shift when an earlier finger lifts.
    private bool ReadCameraFinger(ReadOnlySpan<Touch> touches)
    {
        foreach (var t in touches)
        {
            if (t.FingerId != RotateTouchId)
                continue;
            Touch = t;
            ViewDelta = t.DeltaPosition;
            return true;
        }
        return false;
    }

    private void TakeNewFinger(ReadOnlySpan<Touch> touches, Func<Vector2, bool>? isOverUi)
    {
        RotateTouchId = -1;
        foreach (var t in touches)
        {
            if (t.Phase != TouchPhase.Began)
                continue;
            RotateTouchId = t.FingerId;
            if (!IsOverUi(t.Position, isOverUi))
                ManualCameraRotation = true;
            return;
        }
    }

    private void HandOver(ReadOnlySpan<Touch> touches, Func<Vector2, bool>? isOverUi)
    {
        ManualCameraRotation = false;
        RotateTouchId = -1;
        foreach (var t in touches)
        {
            if (IsOverUi(t.Position, isOverUi))
                continue;
            RotateTouchId = t.FingerId;
            ManualCameraRotation = true;
            return;
        }
    }

    private static bool IsOverUi(Vector2 position, Func<Vector2, bool>? isOverUi) => isOverUi?.Invoke(position) ?? false;
}
