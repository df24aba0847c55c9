using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>The sky pass, the fog that fades into it and the glossy terms of the lit shader, read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkyAndSurfaceWindowTests(WindowFixture window)
{
    // A sky whose horizon and zenith are far apart in colour, and a fog colour that is neither:
    // a shader fading into the plain fog colour instead of the sky's shows it at once.
    private static SkySettings TestSky(float clouds) => new()
    {
        Zenith = new Color(0.10f, 0.25f, 0.70f),
        Horizon = new Color(0.85f, 0.75f, 0.60f),
        Ground = new Color(0.30f, 0.30f, 0.30f),
        SunGlow = new Color(0.2f, 0.15f, 0.1f),
        CloudCover = clouds,
    };

    private static Camera Setup(Runtime rt, SkySettings sky, Vector3 eye, Vector3 target, float far = 1000f)
    {
        rt.Rendering.Settings.Quality = QualityLevel.Low;
        rt.Rendering.Settings.Sky = sky;
        rt.Rendering.Settings.FogColor = new Color(1f, 0f, 1f); // never to be seen with a sky
        rt.Rendering.Settings.FogDensity = 0.004f;
        // The sun low behind the camera's left, so it is not in the picture.
        rt.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(35f, 30f, 0f))).AddComponent<Light>();
        var o = rt.CreateObject("Camera", eye, MathUtil.LookRotation(Vector3.Normalize(target - eye)));
        var camera = o.AddComponent<Camera>();
        camera.FarClip = far;
        return camera;
    }

    private static (float R, float G, float B, float Variance) Region(Pixels p, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0, l = 0, l2 = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = p.At(x, y);
                r += c.R; g += c.G; b += c.B;
                double lum = (c.R + c.G + c.B) / 3.0;
                l += lum; l2 += lum * lum;
                n++;
            }
        double mean = l / n;
        return ((float)(r / n), (float)(g / n), (float)(b / n), (float)(l2 / n - mean * mean));
    }

    [WindowFact]
    public void TheSkyGoesFromItsHorizonColourToItsZenithColourAndItsCloudsAreNotFlat()
    {
        var clear = window.Render("sky-clear", rt => Setup(rt, TestSky(0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 7.2f, 10f)))[0];
        var cloudy = window.Render("sky-cloudy", rt =>
        {
            var camera = Setup(rt, TestSky(0.6f), new Vector3(0f, 1f, 0f), new Vector3(0f, 8f, 10f));
            camera.FieldOfView = 70f;
        })[0];

        // Looking a little up at an empty sky: the bottom row is near the horizon, the top far above it.
        var low = Region(clear, 500, clear.Height - 40, 780, clear.Height - 10);
        var high = Region(clear, 500, 10, 780, 40);
        Assert.True(low.R > high.R + 40 && high.B > low.B - 10, $"horizon rgb {low.R:0},{low.G:0},{low.B:0}, above {high.R:0},{high.G:0},{high.B:0}");
        // A clear sky is smooth; a cloudy one has patches.
        var smooth = Region(clear, 400, 100, 880, 300);
        var patchy = Region(cloudy, 400, 100, 880, 300);
        Assert.True(patchy.Variance > smooth.Variance + 60f, $"variance of the clouds {patchy.Variance:0}, of the clear sky {smooth.Variance:0}");
    }

    [WindowFact]
    public void DistantGroundFadesIntoTheSkyJustAboveTheHorizonAndReachesItAtTheDrawDistance()
    {
        Camera camera = null!;
        Pixels Shot(string name, float fogDensity) => window.Render(name, rt =>
        {
            camera = Setup(rt, TestSky(0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 100f), far: 240f);
            rt.Rendering.Settings.FogDensity = fogDensity;
            // Ground reaching far past the draw distance, and a wall just inside it on the right.
            rt.CreateObject("Ground").AddMeshRenderer(MeshPrimitives.Plane(3000f, 3000f, 1, new Color(0.2f, 0.6f, 0.2f)), new Material("Grass"));
            rt.CreateObject("Wall", new Vector3(25f, 15f, 232f), Quaternion.Identity)
                .AddMeshRenderer(MeshPrimitives.Box(new Vector3(30f, 30f, 1f), new Color(0.9f, 0.1f, 0.1f)), new Material("Wall"));
        })[0];
        var shot = Shot("sky-fog", 0.012f);

        // The horizon is the middle row. Six to eight rows under it the ground lies 170 to 230 m away,
        // faded into the haze; three to five rows over it is the sky at the horizon.
        int mid = shot.Height / 2;
        var sky = Region(shot, 200, mid - 5, 300, mid - 3);
        var ground = Region(shot, 200, mid + 6, 300, mid + 8);
        Assert.True(MathF.Abs(sky.R - ground.R) < 12 && MathF.Abs(sky.G - ground.G) < 12 && MathF.Abs(sky.B - ground.B) < 12,
            $"sky {sky.R:0},{sky.G:0},{sky.B:0}, ground at the horizon {ground.R:0},{ground.G:0},{ground.B:0}");
        // In a thin haze (a fifth faded by density alone there), the red wall 233 m away with a 240 m
        // draw distance still shows as the sky beside it at the same height, not as red.
        shot = Shot("sky-fog-far", 0.002f);
        var wallAt = camera.WorldToScreenPoint(new Vector3(25f, 15f, 231.5f), shot.Width, shot.Height);
        var besideAt = camera.WorldToScreenPoint(new Vector3(-10f, 15f, 231.5f), shot.Width, shot.Height);
        int wy = shot.Height - 1 - (int)wallAt.Y;
        var wall = Region(shot, (int)wallAt.X - 3, wy - 3, (int)wallAt.X + 3, wy + 3);
        var beside = Region(shot, (int)besideAt.X - 3, wy - 3, (int)besideAt.X + 3, wy + 3);
        Assert.True(MathF.Abs(wall.R - beside.R) < 12 && MathF.Abs(wall.G - beside.G) < 12 && MathF.Abs(wall.B - beside.B) < 12,
            $"wall {wall.R:0},{wall.G:0},{wall.B:0}, sky beside it {beside.R:0},{beside.G:0},{beside.B:0}");
    }

    [WindowFact]
    public void AGlossySphereShowsAHighlightWhereItFacesHalfwayBetweenTheSunAndTheEye()
    {
        Camera camera = null!;
        var sunDirection = Vector3.Zero;
        Pixels Shot(string name, float smoothness) => window.Render(name, rt =>
        {
            rt.Rendering.Settings.Quality = QualityLevel.Low;
            rt.Rendering.Settings.FogDensity = 0f;
            rt.Rendering.Settings.Ambient = new Color(0.15f, 0.15f, 0.15f);
            var sun = rt.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(new Vector3(30f, 40f, 0f))).AddComponent<Light>();
            sun.Color = new Color(0.7f, 0.7f, 0.7f);
            sunDirection = sun.Node.Forward;
            var cam = rt.CreateObject("Camera", new Vector3(0f, 0f, -4f), Quaternion.Identity);
            camera = cam.AddComponent<Camera>();
            camera.ClearColor = Color.Black;
            rt.CreateObject("Ball").AddMeshRenderer(MeshPrimitives.Sphere(1f, 32, 64, new Color(0.5f, 0.1f, 0.1f)),
                new Material("Paint") { Smoothness = smoothness });
        })[0];

        var glossy = Shot("gloss-sphere", 0.85f);
        var matt = Shot("matt-sphere", 0f);
        // The brightest pixel of the glossy ball.
        int bx = 0, by = 0, best = -1;
        for (int y = 0; y < glossy.Height; y++)
            for (int x = 0; x < glossy.Width; x++)
            {
                var (r, g, b) = glossy.At(x, y);
                if (r + g + b > best)
                {
                    best = r + g + b;
                    bx = x;
                    by = y;
                }
            }
        // Where the surface faces the half-way direction between the sun and the eye.
        var toSun = -Vector3.Normalize(sunDirection);
        var eye = new Vector3(0f, 0f, -4f);
        var n = Vector3.Normalize(toSun + Vector3.Normalize(eye - Vector3.Normalize(toSun + Vector3.Normalize(eye))));
        var expected = camera.WorldToScreenPoint(n, glossy.Width, glossy.Height);
        float ex = expected.X, ey = glossy.Height - 1 - expected.Y;
        Assert.True(MathF.Abs(bx - ex) < 40 && MathF.Abs(by - ey) < 40, $"highlight at ({bx},{by}), expected near ({ex:0},{ey:0})");
        var (mr, mg, mb) = matt.At(bx, by);
        Assert.True(best > mr + mg + mb + 150, $"glossy peak {best}, matt ball there {mr + mg + mb}");
        // Toward the sun: the highlight lies on the lit side of the ball's centre, not in the shade.
        var centre = camera.WorldToScreenPoint(Vector3.Zero, glossy.Width, glossy.Height);
        var sunOnScreen = camera.WorldToScreenPoint(toSun * 3f, glossy.Width, glossy.Height);
        float towardSun = (bx - centre.X) * (sunOnScreen.X - centre.X) + (by - (glossy.Height - 1 - centre.Y)) * ((glossy.Height - 1 - sunOnScreen.Y) - (glossy.Height - 1 - centre.Y));
        Assert.True(towardSun > 0f, "the highlight lies away from the sun");
    }
}
