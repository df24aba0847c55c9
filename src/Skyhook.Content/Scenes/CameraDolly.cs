using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Content.Scenes;

/// <summary>Moves a cut-scene camera's offset from the car along a straight track while the shot is on, easing in and out.</summary>
public sealed class CameraDolly : Component
{
    public VirtualCamera? Camera;
    public Vector3 From;       // m from the car, in the car's frame, when the shot begins
    public Vector3 To;         // m from the car at the end of the shot
    public float Seconds = 3f; // length of the move

    [NonSerialized] private float _time;

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (Camera is null)
            return;
        float t = Math.Clamp(_time / MathF.Max(Seconds, 1e-3f), 0f, 1f);
        t = t * t * (3f - 2f * t);
        Camera.FollowOffset = Vector3.Lerp(From, To, t);
    }
}
