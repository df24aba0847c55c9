using System.Numerics;
using Skyhook.Content.Cars;
using Skyhook.Content.Look;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;
using Skyhook.Game.Foundation;
using Skyhook.Game.Player;
using Skyhook.Game.Vehicle;

namespace Skyhook.Content.Scenes.Showcase;

/// <summary>
/// What every showcase scene is set up with: the sun, the ground registry, the cars (the first
/// car's template unless a slot names another, in its own paint), and the scene controller with
/// the time-scale read-out and a line of key hints on screen.
/// </summary>
public static class ShowcaseStage
{
    public const float HudReferenceHeight = 1080f;

    /// <summary>
    /// The game's look under <paramref name="sky"/> (the midday sky when none is given), the
    /// ground registry, the scene strip and menu, and the AI-detection boxes set apart from
    /// everything (only rays look for them).
    /// </summary>
    public static void SetUp(Runtime runtime, SkyPreset? sky = null)
    {
        for (int layer = 0; layer < 32; layer++)
            runtime.Physics.IgnoreLayerCollision(ContentLayers.AiDetection, layer);
        GameLook.Apply(runtime, sky ?? GameLook.Midday);
        if (B.ResourcesSettings?.DefaultGroundDetection is { } registry)
            runtime.Instantiate(registry);
        Ui.SceneMenuLayout.Build(runtime);
    }

    /// <summary>
    /// The world's edges: a car that drives off the terrain or falls 10 m below its lowest ground
    /// is put back where it last drove safely (the player's behind a short fade).
    /// </summary>
    public static WorldBoundary Boundary(Runtime runtime, Vector2 centre, float size, float lowestGround)
    {
        var boundary = runtime.CreateObject("World boundary").AddComponent<WorldBoundary>();
        boundary.KillPlaneY = lowestGround - 10f;
        boundary.Bounds = Bounds.FromMinMax(
            new Vector3(centre.X - size / 2f, lowestGround - 20f, centre.Y - size / 2f),
            new Vector3(centre.X + size / 2f, 1000f, centre.Y + size / 2f));
        boundary.Response = BoundaryResponse.PutBack;
        return boundary;
    }

    /// <summary>The car the showcase scenes drive unless a slot names another: the first available vehicle.</summary>
    public static CarController? DefaultCarTemplate(Runtime runtime)
    {
        foreach (var v in B.GameSettings?.AvailableVehicles ?? [])
            if (v.Exists() && v.GetComponent<CarController>() is { } car)
                return car;
        runtime.Log.Error("The showcase scenes have no car to drive: the settings list no vehicles.");
        return null;
    }

    /// <summary>
    /// A car from <paramref name="template"/> standing at <paramref name="position"/> (its wheels'
    /// ground), heading <paramref name="headingDeg"/>, in its own paint; a car mostly seen from afar
    /// gets far meshes too.
    /// </summary>
    public static CarController SpawnCar(Runtime runtime, CarController template, string name, Vector3 position, float headingDeg, Color? paint = null, bool seenFromAfar = false)
    {
        var car = runtime.Instantiate(template, position + new Vector3(0f, 0.05f, 0f), Euler.ToQuaternion(0f, headingDeg, 0f));
        car.Object.Name = name;
        if (paint is { } color)
            CarPaint.Repaint(car.Object, FirstCarDesign.Body.Paint, color);
        if (seenFromAfar)
            CarDetail.Attach(car, paint);
        return car;
    }

    /// <summary>
    /// The scene controller with the player in <paramref name="playerCar"/> and the cars to switch
    /// between in <paramref name="order"/> (the scene's own order when empty), the time scale shown
    /// top centre and <paramref name="hints"/> along the bottom.
    /// </summary>
    public static GameController SceneController(Runtime runtime, CarController? playerCar, IEnumerable<CarController> order, string hints)
    {
        var canvas = Canvas(runtime, "Showcase HUD");
        // In the middle: the corners belong to the scene strip (top left), the race read-outs (top
        // right), the damage plan (bottom left) and the dashboard (bottom right).
        var help = HudLabel(runtime, canvas, "Keys", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(900f, 36f), 22f, TextAnchor.MiddleCenter);
        help.Text = hints;
        help.Color = new Color(1f, 1f, 1f, 0.75f);
        var scale = HudLabel(runtime, canvas, "Time scale", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 56f), 38f, TextAnchor.MiddleCenter);
        scale.Color = new Color(1f, 0.9f, 0.35f);

        var o = runtime.CreateObject("Scene controller");
        var controller = o.AddComponent<GameController>();
        controller.PlayerCar1 = playerCar;
        controller.AllCars.AddRange(order);
        controller.TimeScaleText = scale;
        return controller;
    }

    public static SceneNode Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var o = runtime.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o.Node;
    }

    /// <summary>A dim backing for texts over the sky, anchored like <see cref="HudLabel"/>.</summary>
    public static Image HudPanel(Runtime runtime, SceneNode canvas, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = runtime.CreateObject(name, canvas);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.05f, 0.06f, 0.08f, 0.45f);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text anchored at <paramref name="anchor"/> of the screen (0..1 each way, y up), offset in reference pixels.</summary>
    public static Label HudLabel(Runtime runtime, SceneNode canvas, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var o = runtime.CreateObject(name, canvas);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
