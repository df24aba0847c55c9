using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// A view into the world from its object's pose, looking along the object's forward (+z).
/// Of all active cameras the one with the highest <see cref="Depth"/> renders the view; on a tie
/// the one enabled last wins, so a camera switched on for a moment (a cut-scene) takes over.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [NonSerialized] internal long EnabledSerial;

    /// <summary>Vertical field of view, degrees (clamped to 1..179 when drawn).</summary>
    public float FieldOfView = 60f;

    /// <summary>Nearest distance drawn, m.</summary>
    public float NearClip = 0.1f;

    /// <summary>Farthest distance drawn, m (the quality level's draw distance may cut it shorter).</summary>
    public float FarClip = 1000f;

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color ClearColor = new(0.53f, 0.70f, 0.88f);

    /// <summary>Higher renders over lower.</summary>
    public float Depth;

    /// <summary>Width over height of the view; the render system sets it from the window each frame.</summary>
    public float Aspect { get; internal set; } = 16f / 9f;

    public Vector3 Position => Node.Position;

    public Vector3 Forward => Node.Forward;

    /// <summary>World to view (left-handed, row vectors).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookToLeftHanded(Node.Position, Node.Forward, Node.Up);

    /// <summary>View to clip space for the current aspect, depth 0..1.</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(FarClip);

    internal Matrix4x4 ProjectionFor(float far) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            Math.Clamp(FieldOfView, 1f, 179f) * (MathF.PI / 180f), MathF.Max(Aspect, 1e-3f), MathF.Max(NearClip, 1e-4f), MathF.Max(far, NearClip + 1e-3f));

    /// <summary>
    /// A world point in window pixels (origin bottom-left, y up) and its distance in front of the
    /// camera; z below 0 means behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Node.Position, Node.Forward);
        if (MathF.Abs(clip.W) < 1e-6f)
            return new Vector3(float.NaN, float.NaN, depth);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * screenWidth;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * screenHeight;
        return new Vector3(x, y, depth);
    }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
