using System.Numerics;
using System.Runtime.CompilerServices;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Vehicle;

/// <summary>
/// The edges of a scene's world: a kill plane below the lowest ground and a box around everything
/// that can be driven. A vehicle whose position drops below <see cref="KillPlaneY"/> or leaves
/// <see cref="Bounds"/> has left the world.
/// <para>
/// To adopt it, put one on an object of the scene, with the kill plane some metres below the
/// lowest ground (10 m is plenty) and the box a little larger than the drivable area. Nothing else
/// is needed: every vehicle carries a <see cref="VehicleRecovery"/> (the vehicle body adds one) that
/// keeps a ring of the vehicle's recent safe poses and watches this boundary.
/// </para>
/// <para>
/// With <see cref="Response"/> = <see cref="BoundaryResponse.PutBack"/> (free driving) a vehicle that
/// leaves is put back at its last safe pose, the player's behind a short fade to black; with
/// <see cref="BoundaryResponse.Fail"/> (a level, where falling off is the level's failure) it is left
/// to fall. Either way <see cref="VehicleLeftWorld"/> fires once each time a vehicle leaves: a level
/// shows its fail screen from there.
/// </para>
/// </summary>
public sealed class WorldBoundary : Component
{
    // One per running game; tests run several games side by side.
    private static readonly ConditionalWeakTable<Runtime, WorldBoundary> Current = new();

    public float KillPlaneY = -10f;                                                   // m, world height below which a vehicle has fallen out
    public Bounds Bounds = new(new Vector3(0f, 500f, 0f), new Vector3(2000f, 2000f, 2000f)); // world box a vehicle must stay in
    public BoundaryResponse Response = BoundaryResponse.PutBack;
    public float FadeOutTime = 0.3f;                                                  // s of game time to black before the player's car is put back
    public float FadeInTime = 0.5f;                                                   // s of game time back from black

    /// <summary>A vehicle left the world (fired once each time it leaves).</summary>
    public event Action<VehicleController>? VehicleLeftWorld;

    /// <summary>The boundary of the running scene of <paramref name="runtime"/>, or null when it has none.</summary>
    public static WorldBoundary? Of(Runtime runtime) =>
        Current.TryGetValue(runtime, out var b) && b.IsActiveAndEnabled ? b : null;

    /// <summary>Inside the world: above the kill plane and within the box.</summary>
    public bool Contains(Vector3 position) => position.Y >= KillPlaneY && Bounds.Contains(position);

    internal void ReportLeft(VehicleController vehicle) => VehicleLeftWorld.SafeInvoke(vehicle);

    protected override void OnEnable() => Current.AddOrUpdate(Runtime, this);

    protected override void OnDisable()
    {
        if (Current.TryGetValue(Runtime, out var b) && ReferenceEquals(b, this))
            Current.Remove(Runtime);
    }
}
