using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Everything a backend needs to draw one frame, in the world frame (x right, y up, z forward).
/// Made once by the render system and refilled every frame, so drawing allocates nothing.
/// </summary>
public sealed class RenderFrame
{
    public bool HasCamera;
    public Vector3 Eye;
    public Vector3 Forward = Vector3.UnitZ;
    public Vector3 Up = Vector3.UnitY;
    public float FieldOfView = 60f;   // vertical, degrees
    public float Near = 0.1f;         // m
    public float Far = 1000f;         // m, already cut to the draw distance
    public Color ClearColor;

    public Vector3 SunDirection;      // direction the light travels
    public Color SunColor;
    public Color Ambient;
    public Color FogColor;
    public float FogDensity;          // 1/m
    public QualitySettings Quality = QualitySettings.For(QualityLevel.High);

    public readonly List<DrawItem> Opaque = new(1024);
    /// <summary>See-through draws, farthest first.</summary>
    public readonly List<DrawItem> Transparent = new(64);
    public readonly List<ParticleSystem> Particles = new(64);
    public readonly List<TrailRenderer> Trails = new(32);
    public readonly List<WorldText> Texts = new(16);

    /// <summary>Camera right in the world frame (for camera-facing quads).</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.Cross(Up, Forward));

    /// <summary>Row-vector view-projection in the left-handed world frame, depth 0..1.</summary>
    public Matrix4x4 ViewProjection(float aspect) =>
        Matrix4x4.CreateLookToLeftHanded(Eye, Forward, Up)
        * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 1f, 179f) * (MathF.PI / 180f), MathF.Max(aspect, 1e-3f), Near, Far);

    internal void Clear()
    {
        HasCamera = false;
        Opaque.Clear();
        Transparent.Clear();
        Particles.Clear();
        Trails.Clear();
        Texts.Clear();
    }
}
