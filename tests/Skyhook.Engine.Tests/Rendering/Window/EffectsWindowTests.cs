/*
 * Draws particles, a trail and a text label in one scene and checks by colour where they land on
 * the screen. The scene is built on the fixture's window thread, five empty steps let frames pass
 * while Driver pulls the trail along, and a sixth step deactivates the particles. Once Render has
 * returned, the colour predicates pick out the pixels of an effect and the centroids are compared.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>Particles, trails and world-space text reach the screen where they are in the world.</summary>
[Collection(WindowCollection.Name)]
public sealed class EffectsWindowTests(WindowFixture window)
{
    /// <summary>
    /// The three predicates exclude one another: green needs g above 120, magenta needs it below
    /// 80, and white needs r, g and b above 200. No pixel can count for two effects.
    /// </summary>
    private static bool Green(byte r, byte g, byte b) => g > 120 && r < 80 && b < 80;
    private static bool Magenta(byte r, byte g, byte b) => r > 120 && b > 120 && g < 80;
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    [WindowFact]
    public void ParticlesOnTheRightATrailOnTheLeftAndTextAboveAppearWhereTheyAre()
    {
        ParticleSystem ps = null!;
        var shots = window.Render("effects", rt =>
        {
            rt.Rendering.Settings.FogDensity = 0f;
            var cam = rt.CreateObject("Camera", new Vector3(0f, 6f, -8f), Quaternion.Identity);
            cam.Node.Rotation = MathUtil.LookRotation(new Vector3(0f, 0f, 2f) - cam.Node.Position);
            cam.AddComponent<Camera>().ClearColor = Color.Black;

            ps = rt.CreateObject("Sparks", new Vector3(3f, 0f, 2f), Quaternion.Identity).AddComponent<ParticleSystem>();
            ps.EmissionRate = 0f;
            ps.EndColor = Color.White;
            // Integer division lays the particles out as 20 rows of 10: i = 57 gives x = 3.7 and z
            // = 2.5.
            for (int i = 0; i < 200; i++)
                ps.Emit(new Vector3(3f + (i % 10) * 0.1f, 0f, 2f + i / 10 * 0.1f), Vector3.Zero, 0.4f, 10f, new Color(0f, 1f, 0f));

            var wheel = rt.CreateObject("Wheel", new Vector3(-3f, 0f, 0f), Quaternion.Identity);
            var trail = wheel.AddComponent<TrailRenderer>();
            trail.Color = new Color(1f, 0f, 1f);
            trail.Width = 0.5f;
            trail.Alignment = TrailAlignment.Ground;
            trail.FadeTime = 100f;
            wheel.AddComponent<Driver>();

            var label = rt.CreateObject("Label", new Vector3(0f, 3f, 2f), Quaternion.Identity).AddComponent<WorldText>();
            label.Text = "HINT";
            label.Height = 0.8f;
        },
        _ => { }, _ => { }, _ => { }, _ => { }, _ => { },
        _ => ps.Object.SetActive(false));

        // The fifth of six frames, the last one drawn before the particles are deactivated.
        var lit = shots[^2];
        var sparks = lit.Centroid(Green);
        var ribbon = lit.Centroid(Magenta);
        var text = lit.Centroid(White);
        // Counts are checked first because Centroid returns NaN when nothing matches, and the
        // position checks would then fail without showing why.
        Assert.True(sparks.Count > 500, $"{sparks.Count} particle pixels");
        Assert.True(ribbon.Count > 300, $"{ribbon.Count} trail pixels");
        Assert.True(text.Count > 50, $"{text.Count} text pixels");
        Assert.True(sparks.X > lit.Width / 2f + 100, $"particles at x={sparks.X}");
        Assert.True(ribbon.X < lit.Width / 2f - 100, $"trail at x={ribbon.X}");
        // Y grows downward in a captured frame, so the higher text has the smaller value.
        Assert.True(text.Y < sparks.Y - 50, $"text at y={text.Y}, particles at y={sparks.Y}");
        Assert.Equal(0, shots[^1].Centroid(Green).Count); // deactivated: stopped and hidden
    }

    /// <summary>Drives its object forward 0.5 m a frame.</summary>
    private sealed class Driver : Component
    {
        protected override void Update() => Node.Position += new Vector3(0f, 0f, 0.5f);
    }
}
