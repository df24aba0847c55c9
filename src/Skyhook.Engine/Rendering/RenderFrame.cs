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
    public Color Ambient;             // from the sky, on surfaces facing up
    public Color GroundAmbient;       // bounced from the ground, on surfaces facing down
    public SkySettings? Sky;          // null: no sky, the clear colour behind everything
    public double Time;               // real seconds since start (the clouds drift by it)
    public Color FogColor;
    public float FogDensity;          // 1/m
    public QualitySettings Quality = QualitySettings.For(QualityLevel.High);

    public readonly List<DrawItem> Opaque = new(1024);
    /// <summary>See-through draws, farthest first.</summary>
    public readonly List<DrawItem> Transparent = new(64);
    public readonly List<ParticleSystem> Particles = new(64);
    public readonly List<TrailRenderer> Trails = new(32);
    public readonly List<WorldText> Texts = new(16);
    /// <summary>Scenery copies to draw instanced, per model and level of detail (world matrices).</summary>
    internal readonly List<SceneryField.Batch> Scenery = new(32);

    /// <summary>Scenery batches of this frame, for tests and tools: the model, whether detailed, and how many copies.</summary>
    public IEnumerable<(SceneryModel Model, bool Near, int Count)> SceneryDrawn => Scenery.Select(b => (b.Model, b.Near, b.Count));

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
        Scenery.Clear();
    }
}
