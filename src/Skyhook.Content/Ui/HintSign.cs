using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.UI;
using static Skyhook.Content.Ui.UiBuild;

namespace Skyhook.Content.Ui;

/// <summary>
/// A banner with a hint hanging over the road: a board of text in the world with a trigger
/// under it down to the ground. Driving through it fades the banner out and removes it.
/// </summary>
public static class HintSign
{
    public const float Height = 1.5f;          // m, the board's height
    public const float TextSize = 0.62f;       // m, letter height
    public const float Clearance = 3.2f;       // m from the ground to the board's lower edge

    /// <summary>
    /// A banner whose middle stands over <paramref name="ground"/>, readable from the side its
    /// <paramref name="facing"/> (the direction a driver reading it travels) comes from.
    /// </summary>
    public static DisappearingText Build(Runtime runtime, string name, string text, Vector3 ground, Vector3 facing, float width)
    {
        var rotation = MathUtil.LookRotation(Vector3.Normalize(facing with { Y = 0f }));
        var o = runtime.CreateObject(name, ground, rotation);
        // The trigger spans the road under the board, a couple of metres deep.
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, Clearance + Height, 2f);
        trigger.Center = new Vector3(0f, (Clearance + Height) * 0.5f, 0f);
        trigger.IsTrigger = true;

        var board = runtime.CreateObject("Board", o.Node);
        board.Node.LocalPosition = new Vector3(0f, Clearance + Height * 0.5f, 0f);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(width, Height);
        var backing = Image(runtime, board, "Backing", new RoundedRectSprite(0.3f, 6), HudPalette.PanelSolid);
        var label = Label(Fill(runtime, board, "Text"), text, TextSize, HudPalette.Text, HudFonts.Captions);
        var fade = backing.Object.AddComponent<FollowAlpha>();
        fade.Source = label;
        fade.Alpha = HudPalette.PanelSolid.A;

        var hint = o.AddComponent<DisappearingText>();
        hint.Text = label;
        hint.DisappearTime = 3f;
        hint.Action = DisappearAction.OnEnter;
        return hint;
    }
}
