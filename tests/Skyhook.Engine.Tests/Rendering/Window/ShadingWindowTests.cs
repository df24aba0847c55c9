/*
 * Renders small lit scenes and reads single pixels back to check the sun's shadow and the inputs
 * of the lit shader. The shadow tests share BuildGround, which floats a box over a plane, and
 * Brightness, which projects a world point through the returned camera to sample the ground. The
 * shader test instead compares the centre pixel of a cube between a plain shot and variants. Shots
 * are drawn in fresh runtimes, so a setting changed for one does not carry over to the next.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>The lit shader and the sun's shadow, read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadingWindowTests(WindowFixture window)
{
    /// <summary>
    /// The sun stands at 80 degrees, so the shadow of a box 2 m up shifts by only about 0.35 m (2 /
    /// tan 80°) and still covers the origin. The camera is low enough to see that ground beneath
    /// the box.
    /// </summary>
    private static Camera BuildGround(Runtime rt, QualityLevel quality, bool floatingCasts = true)
    {
        rt.Rendering.Settings.Quality = quality;
        rt.Rendering.Settings.FogDensity = 0f;
        rt.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(80f, 0f, 0f))).AddComponent<Light>();
        var cam = rt.CreateObject("Camera", new Vector3(0f, 3f, -8f), Quaternion.Identity);
        cam.Node.Rotation = MathUtil.LookRotation(new Vector3(0f, 0.5f, 0f) - cam.Node.Position);
        var camera = cam.AddComponent<Camera>();
        rt.CreateObject("Ground").AddMeshRenderer(MeshPrimitives.Plane(40f, 40f, 1, new Color(0.6f, 0.6f, 0.6f)), new Material("Ground"));
        rt.CreateObject("Floating", new Vector3(0f, 2f, 0f), Quaternion.Identity)
            .AddMeshRenderer(MeshPrimitives.Box(new Vector3(1.5f, 0.5f, 1.5f), new Color(0.9f, 0.2f, 0.2f)), new Material("Car"))
            .CastShadows = floatingCasts;
        return camera;
    }

    /// <summary>
    /// Sums the three channels, giving 0 to 765. The point must project inside the picture, because
    /// At does no bounds check of its own, and nothing may stand between it and the camera.
    /// </summary>
    private static int Brightness(Pixels shot, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world, shot.Width, shot.Height);
        // Flips the row to a top-left origin; the extra 1 maps a Y of 0 to the last row, 719 of
        // 720, rather than one past it.
        var (r, g, b) = shot.At((int)p.X, shot.Height - 1 - (int)p.Y);
        return r + g + b;
    }

    [WindowFact]
    public void AnObjectAboveTheGroundCastsASunShadowBelowItAtHighQualityAndNoneAtLow()
    {
        foreach (var (quality, shadowed) in new[] { (QualityLevel.High, true), (QualityLevel.Medium, true), (QualityLevel.Low, false) })
        {
            Camera camera = null!;
            var shot = window.Render($"shadow-{quality}", rt => camera = BuildGround(rt, quality))[0];
            // Both samples share the same z, so they differ in shadow far more than in their angle
            // to the sun.
            int under = Brightness(shot, camera, new Vector3(0f, 0f, 0.1f));
            int aside = Brightness(shot, camera, new Vector3(3f, 0f, 0.1f));
            // With 400 beside the object, the ground under it must read below 300. Without a
            // shadow the two may differ by at most 6.
            if (shadowed)
                Assert.True(under < aside * 0.75f, $"{quality}: ground under the object {under}, beside it {aside}");
            else
                Assert.InRange(under, aside - 6, aside + 6);
        }
    }

    [WindowFact]
    public void ARendererThatCastsNoShadowsLeavesTheGroundUnderItLitWhileTheGroundStillReceivesOthers()
    {
        Camera camera = null!;
        // Medium does cast shadows in the test above, so a lit ground here comes from the
        // CastShadows flag and not from the quality level.
        var shot = window.Render("shadow-not-cast", rt => camera = BuildGround(rt, QualityLevel.Medium, floatingCasts: false))[0];
        int under = Brightness(shot, camera, new Vector3(0f, 0f, 0.1f));
        int aside = Brightness(shot, camera, new Vector3(3f, 0f, 0.1f));
        Assert.InRange(under, aside - 6, aside + 6);
    }

    [WindowFact]
    public void SunAmbientTintEmissionAndFogEachChangeWhatIsSeen()
    {
        // One unit cube seen face on; each variant changes one input of the shader.
        Pixels Shot(string name, Action<Runtime, Material> vary)
        {
            return window.Render(name, rt =>
            {
                rt.Rendering.Settings.Quality = QualityLevel.Low;
                rt.Rendering.Settings.FogDensity = 0f;
                rt.Rendering.Settings.Ambient = new Color(0.2f, 0.2f, 0.2f);
                rt.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(0f, 0f, 0f))).AddComponent<Light>().Color = new Color(0.6f, 0.6f, 0.6f);
                var cam = rt.CreateObject("Camera", new Vector3(0f, 0f, -3f), Quaternion.Identity).AddComponent<Camera>();
                cam.ClearColor = Color.Black;
                var m = new Material("Paint", new Color(0.5f, 0.5f, 0.5f));
                rt.CreateObject("Cube").AddMeshRenderer(MeshPrimitives.Box(Vector3.One), m);
                // Runs last so that it overrides the defaults above and finds the sun already in
                // the scene.
                vary(rt, m);
            })[0];
        }
        static int Centre(Pixels p) { var (r, g, b) = p.At(p.Width / 2, p.Height / 2); return r + g + b; }
        static (byte R, byte G, byte B) CentreColor(Pixels p) => p.At(p.Width / 2, p.Height / 2);

        // The reference for the variants; 0.4 is 102 on the byte scale, inside the range checked
        // below.
        var plain = Shot("shade-plain", (_, _) => { });
        // The sun shines along +z onto the face the camera sees: 0.5 x (0.2 ambient + 0.6 sun) = 0.4.
        Assert.InRange(CentreColor(plain).R, 90, 115);
        // Turned away, the sun leaves the ambient part alone: 0.5 x 0.2 = 0.1, about a quarter of
        // the plain value.
        var sunAway = Shot("shade-sun-away", (rt, _) => rt.Rendering.Sun!.Node.Rotation = Euler.ToQuaternion(new Vector3(0f, 180f, 0f)));
        Assert.True(Centre(sunAway) < Centre(plain) * 0.5f, $"lit {Centre(plain)}, sun behind {Centre(sunAway)}");
        // 0.5 x (0.6 + 0.6) = 0.6 lifts a channel from 102 to 153, about 150 over the three.
        var brighterAmbient = Shot("shade-ambient", (rt, _) => rt.Rendering.Settings.Ambient = new Color(0.6f, 0.6f, 0.6f));
        Assert.True(Centre(brighterAmbient) > Centre(plain) + 60);
        var tinted = Shot("shade-tint", (_, m) => m.Color = new Color(0.5f, 0f, 0f));
        Assert.True(CentreColor(tinted).G < 10 && CentreColor(tinted).R > 80);
        // Emission comes on top of the lit colour, so blue goes from about 0.4 to 0.9, a rise near
        // 128.
        var glowing = Shot("shade-emission", (_, m) => m.EmissionColor = new Color(0f, 0f, 0.5f));
        Assert.True(CentreColor(glowing).B > CentreColor(plain).B + 100);
        var fogged = Shot("shade-fog", (rt, _) =>
        {
            rt.Rendering.Settings.FogDensity = 0.5f;
            rt.Rendering.Settings.FogColor = new Color(0f, 1f, 0f);
        });
        // From 102, green must pass 202, so the fog has to cover about two thirds of the way to
        // full green.
        Assert.True(CentreColor(fogged).G > CentreColor(plain).G + 100);
    }
}
