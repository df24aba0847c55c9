using Skyhook.Engine.Core;
using Skyhook.Game.Damage;

namespace Skyhook.Content.Cars;

/// <summary>
/// How a car takes crashes: the damage controller's tuning, the health of its glass, lamps,
/// wheels and engine, and what it takes to knock each body panel loose and off. The hinge
/// positions come from the panels' own shapes; only the angles are set here.
/// </summary>
public sealed record CarDamageDesign
{
    // ---- denting ----
    public float DamageFactor { get; init; } = 2.5f;            // 0..5, strength of part damage and loosening (and dents)
    public float MaxDeformRadius { get; init; } = 1.6f;         // m, reach of a hit at the largest force, before the damage factor
    public float DeformMultiplier { get; init; } = 0.2f;        // dent depth scale
    public float MaxVertexDisplacement { get; init; } = 0.4f;   // m, deepest a dent ever goes
    public bool UseNoise { get; init; } = true;                 // crumpled rather than smooth dents
    public int NoiseSize { get; init; } = 4;                    // 1/m, ripples a quarter of a metre across

    /// <summary>Weight by squared distance over squared radius: full at the hit, a soft shoulder, nothing at the edge.</summary>
    public Curve DistanceCurve { get; init; } = new(
        new CurveKey(0f, 1f, 0f, 0f), new CurveKey(0.25f, 0.55f, -1.6f, -1.6f), new CurveKey(1f, 0f, -0.2f, 0f));

    // ---- repair ----
    public bool SmoothRepair { get; init; } = true;
    public float RepairSpeed { get; init; } = 2f;               // 1/s: the lift takes a quarter second, the blend half

    // ---- parts with health ----
    public float WindshieldHealth { get; init; } = 12f;
    public float RearWindowHealth { get; init; } = 12f;
    public float SideWindowHealth { get; init; } = 10f;
    public float LampHealth { get; init; } = 6f;
    public float WheelHealth { get; init; } = 100f;
    public float WheelMaxDamage { get; init; } = 45f;           // most one hit can take off a wheel
    public float EngineHealth { get; init; } = 150f;
    public float EngineMaxDamage { get; init; } = 40f;          // a single crash weakens the engine but never kills it

    // ---- panels that come loose ----
    public DetachablePanel Hood { get; init; } = new(Mass: 16f, LooseForce: 160f, BreakForce: 2500f);
    public DetachablePanel TrunkLid { get; init; } = new(Mass: 11f, LooseForce: 140f, BreakForce: 2200f);
    public DetachablePanel Door { get; init; } = new(Mass: 22f, LooseForce: 110f, BreakForce: 3500f);
    public DetachablePanel Bumper { get; init; } = new(Mass: 8f, LooseForce: 90f, BreakForce: 1500f);

    public float HoodOpenAngle { get; init; } = 65f;            // degrees a rear-hinged hood gapes at the front
    public float HoodFlipAngle { get; init; } = 105f;           // degrees a front-hinged hood folds back over the windshield
    public float TrunkOpenAngle { get; init; } = 80f;           // degrees
    public float DoorOpenAngle { get; init; } = 80f;            // degrees a door swings out at most
    public float DoorHangAngle { get; init; } = 45f;            // degrees a loose door swings open to, standing or reversing
    public float BumperDroopAngle { get; init; } = 70f;         // degrees a bumper hanging from one end drops at most
    public float HingeSpring { get; init; } = 60f;              // N m per radian of the springs that hold loose panels
    public float HingeDamper { get; init; } = 8f;               // N m s per radian
    public float WindSpring { get; init; } = 900f;              // N m per radian the wind puts on a panel at the detach speed
    public float DetachSpeed { get; init; } = 22f;              // m/s above which the wind tears a loose panel off
    public float DetachTime { get; init; } = 2f;                // s above that speed before it goes
}

/// <summary>One kind of panel that comes loose: its mass once free (kg), the force that loosens it, the hinge's break force (N).</summary>
public readonly record struct DetachablePanel(float Mass, float LooseForce, float BreakForce);
