using Skyhook.Engine.Core;

namespace Skyhook.Content.Cars;

/// <summary>
/// The outline of a car body, in the car's frame with the ground at y = 0 and the middle of the
/// wheelbase at z = 0. Heights along the car are given as (z, y) keys from the tail to the nose.
/// </summary>
public sealed record CarBodyShape
{
    public float Length { get; init; } = 4.4f;                 // m, bumper to bumper
    public float HalfWidth { get; init; } = 0.9f;              // m, at the widest point of the sides
    public float NoseRoundness { get; init; } = 5f;            // exponent of the plan-view rounding of nose and tail (higher = squarer)
    public float InnerFloorHalfWidth { get; init; } = 0.56f;   // m, half width of the floor between the wheel wells
    public float RoofHalfWidth { get; init; } = 0.66f;         // m, half width of the roof
    public float ShoulderInset { get; init; } = 0.07f;         // m, how far the shoulder line sits inside the sides
    public float TopCrown { get; init; } = 0.04f;              // m, rise of hood, roof and trunk at the centre line
    public float WheelBase { get; init; } = 2.7f;              // m, front axle to rear axle
    public float WheelCenterHeight { get; init; } = 0.34f;     // m, wheel centre above the ground at ride height
    public float WheelArchRadius { get; init; } = 0.44f;       // m, radius of the arch cut-outs over the wheels
    public float PanelThickness { get; init; } = 0.02f;        // m, sheet thickness of the painted panels
    public float GlassThickness { get; init; } = 0.008f;       // m, thickness of the glass panes
    public int Sections { get; init; } = 84;                   // cross-sections from tail to nose
    public Color Paint { get; init; } = new(0.78f, 0.1f, 0.07f);           // body colour
    public Color Trim { get; init; } = new(0.1f, 0.1f, 0.11f);             // bumpers
    public Color Glass { get; init; } = new(0.42f, 0.52f, 0.6f);           // tinted glass; its material makes it see-through
    public Color HeadLamp { get; init; } = new(1f, 0.97f, 0.86f);
    public Color BrakeLamp { get; init; } = new(0.75f, 0.03f, 0.03f);
    public Color ReverseLamp { get; init; } = new(0.95f, 0.95f, 0.95f);
    public Color TurnLamp { get; init; } = new(1f, 0.55f, 0.05f);

    /// <summary>Height of the floor line, m by z.</summary>
    public (float Z, float Y)[] Floor { get; init; } =
        [(-2.2f, 0.48f), (-2.05f, 0.36f), (-1.8f, 0.3f), (1.8f, 0.3f), (2.05f, 0.34f), (2.2f, 0.45f)];

    /// <summary>Height of the shoulder line (hood and trunk top at their edges), m by z.</summary>
    public (float Z, float Y)[] Shoulder { get; init; } =
        [(-2.2f, 0.9f), (-2.0f, 0.98f), (-1.45f, 0.98f), (0f, 0.94f), (0.85f, 0.92f), (1.5f, 0.86f), (2.0f, 0.8f), (2.2f, 0.7f)];

    /// <summary>Height of the cabin above the shoulder line, m by z: windshield, roof, rear window.</summary>
    public (float Z, float Y)[] Greenhouse { get; init; } =
        [(-1.45f, 0f), (-0.85f, 0.44f), (0.05f, 0.44f), (0.85f, 0f)];

    public float FrontAxleZ => WheelBase * 0.5f;

    public float RearAxleZ => -WheelBase * 0.5f;
}
