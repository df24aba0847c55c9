using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Scenes;

/// <summary>A plain test ground: a floor and a few markers, the first scene until the game's own exist.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Runtime runtime)
    {
        runtime.CreateObject("Ground", Vector3.Zero, Quaternion.Identity);
        var marker = runtime.CreateObject("Marker", new Vector3(0, 1, 5), Quaternion.Identity);
        marker.AddComponent<Spinner>();
    }
}

/// <summary>Turns its object about the up axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate, degrees per second.</summary>
    public float DegreesPerSecond = 45f;

    protected override void Update()
    {
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = e with { Y = e.Y + DegreesPerSecond * Time.DeltaTime };
    }
}
