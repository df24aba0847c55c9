using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Content.Levels;

/// <summary>
/// Keeps the horizon haze around whichever camera draws the view, just inside the distance the
/// view reaches (which the quality level sets), so the land always fades out before it ends.
/// </summary>
public sealed class SkyRing : Component
{
    public float ReachShare = 0.93f; // of the view's reach

    protected override void LateUpdate()
    {
        var world = Runtime.Rendering;
        if (world.RenderingCamera is not { } camera)
            return;
        float reach = MathF.Min(camera.FarClip, world.Settings.QualitySettings.DrawDistance) * ReachShare;
        Node.Position = camera.Node.Position;
        Node.LocalScale = new Vector3(reach);
    }
}
