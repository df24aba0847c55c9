/*
 * Lays out a grid of balls, a row of particle emitters and a set of circling trails under one
 * light and one camera. The constants give the counts, and the emission and fade values are chosen
 * so that the caps, not ageing, limit how many particles and trail points are live. Orbiter
 * supplies the motion the trails need, since a still object would draw none. The load builds up
 * after the scene starts, so a measurement should wait until the particles and trails have filled.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Scenes;

/// <summary>
/// A fixed drawing load for measuring the renderer: 300 mesh renderers of 200 triangles each
/// (60,000 triangles), four particle systems held at 500 live particles each, and eight trails
/// of 200 points drawn by objects circling over the field.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "RenderBench";

    public const int Columns = 20;
    public const int Rows = 15;
    public const int ParticleSystems = 4;
    public const int ParticlesPerSystem = 500;
    public const int Trails = 8;
    public const int TrailPoints = 200;

    public static void Build(Runtime runtime)
    {
        runtime.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(50f, -35f, 0f))).AddComponent<Light>();

        var cam = runtime.CreateObject("Main Camera", new Vector3(0f, 15f, -21f), Quaternion.Identity);
        cam.Tag = Camera.MainCameraTag;
        cam.Node.Rotation = MathUtil.LookRotation(new Vector3(0f, 0f, 12f) - cam.Node.Position);
        cam.AddComponent<Camera>().FieldOfView = 55f;

        // rings 6 x segments 20 = 200 triangles.
        var ball = MeshPrimitives.Sphere(0.8f, 6, 20, Color.White, "Bench Ball");
        Material[] paints =
        [
            new("Bench Red", new Color(0.85f, 0.25f, 0.2f)),
            new("Bench Sand", new Color(0.85f, 0.75f, 0.5f)),
            new("Bench Blue", new Color(0.25f, 0.45f, 0.85f)),
        ];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                // Columns are centred on x = 0: column 0 lies at -9.5 * 2.2 = -20.9 and column 19
                // at 20.9, while the rows run from z = 0 to 30.8.
                var o = runtime.CreateObject($"Ball {r}.{c}", new Vector3((c - (Columns - 1) * 0.5f) * 2.2f, 0.8f, r * 2.2f), Quaternion.Identity);
                o.AddMeshRenderer(ball, paints[(r + c) % paints.Length]);
            }

        for (int i = 0; i < ParticleSystems; i++)
        {
            var o = runtime.CreateObject($"Fountain {i}", new Vector3(-15f + i * 10f, 1f, 12f), Euler.ToQuaternion(new Vector3(-90f, 0f, 0f)));
            var ps = o.AddComponent<ParticleSystem>();
            ps.MaxParticles = ParticlesPerSystem;
            // Reaches the cap of 500 in about half a second. Over a 10 s life this rate would feed
            // 10,000 particles, so the cap stays the limit.
            ps.EmissionRate = 1000f;
            ps.StartLifetime = 10f;
            ps.StartSpeed = 4f;
            ps.GravityScale = 0.1f;
            ps.StartSize = 0.35f;
            ps.StartColor = new Color(1f, 0.9f, 0.6f, 0.7f);
            ps.EndColor = Color.White;
        }

        for (int i = 0; i < Trails; i++)
        {
            var o = runtime.CreateObject($"Skidder {i}", new Vector3(0f, 0.05f, 15f), Quaternion.Identity);
            var orbit = o.AddComponent<Orbiter>();
            orbit.Radius = 4f + i * 2f;
            orbit.Phase = i * 0.7f;
            var trail = o.AddComponent<TrailRenderer>();
            trail.MaxPoints = TrailPoints;
            // Even the innermost orbit, 4 m at 1.2 rad/s, covers 0.08 m in a 60 Hz frame, well
            // over this spacing, so points keep coming until MaxPoints is reached.
            trail.MinVertexDistance = 0.01f;
            trail.FadeTime = 1000f;
            trail.Width = 0.3f;
            trail.Alignment = TrailAlignment.Ground;
        }
    }
}

/// <summary>Moves its object round a circle about where it started.</summary>
public sealed class Orbiter : Component
{
    public float Radius = 5f;          // m
    public float Phase;                // rad
    public float AngularSpeed = 1.2f;  // rad/s

    private Vector3 _centre;

    protected override void Start() => _centre = Node.Position;

    protected override void Update()
    {
        // The angle comes from the scene clock rather than a per-frame sum, so the frame rate adds
        // no drift; a position set elsewhere after Start is overwritten here.
        float a = Phase + AngularSpeed * (float)Time.SceneTime;
        Node.Position = _centre + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }
}
