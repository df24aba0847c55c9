/*
 * Renders small scenes of coloured cubes in a real window and checks where each colour lands on
 * the screen, so that a mirrored axis or a reversed turn shows up as a wrong pixel position. Each
 * test builds its scene inside the Render callback with AddCamera and AddCube, takes the first
 * shot returned, and asks it for the centroid and pixel count of a colour through one of the Is...
 * predicates. Every cube in a scene has its own colour, because colour is the only thing that
 * tells them apart.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Testing;

namespace Skyhook.Engine.Tests.Rendering.Window;

/// <summary>The world frame (x right, y up, z forward) reaches the screen unmirrored.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldFrameWindowTests(WindowFixture window)
{
    /// <summary>
    /// The limits leave room for blended edge pixels, yet no pixel can satisfy two of these
    /// predicates: yellow needs green above 200 where red needs it below 60.
    /// </summary>
    private static bool IsRed(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;
    private static bool IsGreen(byte r, byte g, byte b) => g > 200 && r < 60 && b < 60;
    private static bool IsBlue(byte r, byte g, byte b) => b > 200 && r < 60 && g < 60;
    private static bool IsYellow(byte r, byte g, byte b) => r > 200 && g > 200 && b < 60;

    [WindowFact]
    public void LookingAlongPlusZPlusXIsOnTheRightPlusYIsUpAndWhatIsBehindIsNotDrawn()
    {
        var shot = window.Render("world-frame", rt =>
        {
            AddCamera(rt, new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
            AddCube(rt, new Vector3(3f, 1.5f, 10f), Color.Red);
            AddCube(rt, new Vector3(-3f, 1.5f, 10f), Color.Blue);
            AddCube(rt, new Vector3(0f, 4.5f, 10f), Color.Green);
            AddCube(rt, new Vector3(0f, 1.5f, -10f), new Color(1f, 1f, 0f));
        })[0];

        var red = shot.Centroid(IsRed);
        var blue = shot.Centroid(IsBlue);
        var green = shot.Centroid(IsGreen);
        // Checked first, because a centroid over few or no pixels would make the position checks
        // below meaningless.
        Assert.True(red.Count > 500 && blue.Count > 500 && green.Count > 500, $"cubes not drawn: red {red.Count}, blue {blue.Count}, green {green.Count} pixels");
        Assert.True(red.X > shot.Width / 2f + 100, $"the +x cube is at x={red.X}, not on the right");
        Assert.True(blue.X < shot.Width / 2f - 100, $"the -x cube is at x={blue.X}, not on the left");
        // Screen y grows downwards, so higher up means a smaller y.
        Assert.True(green.Y < red.Y - 100, $"the +y cube is at y={green.Y}, not above the others (y={red.Y})");
        Assert.InRange(green.X, shot.Width / 2f - 20, shot.Width / 2f + 20);
        Assert.Equal(0, shot.Centroid(IsYellow).Count);
    }

    [WindowFact]
    public void APositiveTurnAboutUpSwingsForwardToTheRightSeenFromAbove()
    {
        // Seen from above with +z at the top of the screen: a bar pointing along its object's +z,
        // turned +60 degrees about +y, must point to the upper right (a car steering right turns right).
        var shot = window.Render("turn-right", rt =>
        {
            // A quarter turn about x takes forward from +z to -y and up from +y to +z, which puts
            // +z at the top of the screen.
            AddCamera(rt, new Vector3(0f, 12f, 0f), Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f));
            var bar = rt.CreateObject("Bar", Vector3.Zero, Euler.ToQuaternion(new Vector3(0f, 60f, 0f)));
            AddCube(rt, new Vector3(0f, 0f, 0f), Color.Green, bar.Node);
            // Local, so the bar's turn carries it: (0, 0, 3) turned 60 degrees lands at about
            // (2.6, 0, 1.5), right of and above the root.
            AddCube(rt, new Vector3(0f, 0f, 3f), Color.Red, bar.Node, local: true);
        })[0];

        var tip = shot.Centroid(IsRed);
        var root = shot.Centroid(IsGreen);
        Assert.True(tip.Count > 200 && root.Count > 200, $"bar not drawn: tip {tip.Count}, root {root.Count} pixels");
        Assert.True(tip.X > root.X + 80, $"the tip (x={tip.X}) is not right of the root (x={root.X})");
        Assert.True(tip.Y < root.Y - 20, $"the tip (y={tip.Y}) is not above the root (y={root.Y})");
    }

    private static void AddCamera(Runtime rt, Vector3 position, Quaternion rotation)
    {
        var o = rt.CreateObject("Camera", position, rotation);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = Color.Black;
        // Fog would tint the cubes and push their colours past the predicates' limits.
        rt.Rendering.Settings.FogDensity = 0f;
    }

    private static void AddCube(Runtime rt, Vector3 position, Color color, SceneNode? parent = null, bool local = false)
    {
        var o = rt.CreateObject("Cube", parent);
        if (local)
            o.Node.LocalPosition = position;
        else
            o.Node.Position = position;
        o.AddMeshRenderer(MeshPrimitives.Box(Vector3.One, color), new Material("Flat") { Unlit = true });
    }
}
