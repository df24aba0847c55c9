using Skyhook.Engine.Core;

namespace Skyhook.Content.Ui;

/// <summary>The colours of the dashboard, the touch controls and the scene menu, in one place.</summary>
public static class HudPalette
{
    // Panels and dials
    public static readonly Color Panel = new(0.035f, 0.045f, 0.06f, 0.74f);        // backing of dials and panels
    public static readonly Color PanelSolid = new(0.06f, 0.07f, 0.09f, 0.92f);     // menus
    public static readonly Color Rim = new(1f, 1f, 1f, 0.16f);                       // thin outer rim of dials
    public static readonly Color Track = new(1f, 1f, 1f, 0.13f);                     // unfilled part of gauges
    public static readonly Color TickMajor = new(0.93f, 0.95f, 0.98f, 0.95f);
    public static readonly Color TickMinor = new(0.8f, 0.83f, 0.88f, 0.55f);
    public static readonly Color Fill = new(0.3f, 0.78f, 1f, 0.92f);                 // tachometer fill
    public static readonly Color Text = new(0.97f, 0.98f, 1f);
    public static readonly Color TextDim = new(0.68f, 0.72f, 0.78f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    // Rev bands: the gear, its ring and the needle blend between these; the dial's band arcs show where they start.
    public static readonly Color LowRpm = new(0.93f, 0.96f, 1f);
    public static readonly Color MediumRpm = new(1f, 0.72f, 0.16f);
    public static readonly Color HighRpm = new(1f, 0.2f, 0.14f);

    // Gauges
    public static readonly Color Boost = new(0.38f, 0.56f, 1f);
    public static readonly Color Turbo = new(0.45f, 0.95f, 0.6f);

    // Warning lights
    public static readonly Color Handbrake = new(1f, 0.24f, 0.18f);
    public static readonly Color Abs = new(1f, 0.7f, 0.12f);
    public static readonly Color Tcs = new(1f, 0.7f, 0.12f);

    // Damage plan: whole, the blend from badly hurt to nearly whole, destroyed.
    public static readonly Color FullHealth = new(0.4f, 0.86f, 0.52f, 0.95f);
    public static readonly Color HighHealth = new(0.96f, 0.88f, 0.3f, 0.95f);
    public static readonly Color LowHealth = new(0.96f, 0.24f, 0.14f, 0.95f);
    public static readonly Color DeadPart = new(0.2f, 0.2f, 0.22f, 0.95f);
    public static readonly Color CarBody = new(0.75f, 0.8f, 0.88f, 0.22f);
    public static readonly Color CarGlass = new(0.05f, 0.06f, 0.08f, 0.55f);

    // Touch controls
    public static readonly Color Control = new(0.06f, 0.07f, 0.09f, 0.52f);         // button faces
    public static readonly Color ControlEdge = new(1f, 1f, 1f, 0.3f);                // their rims
    public static readonly Color ControlIcon = new(0.96f, 0.97f, 1f, 0.92f);
    public static readonly Color Accelerator = new(0.22f, 0.78f, 0.42f, 0.8f);
    public static readonly Color Brake = new(0.9f, 0.26f, 0.22f, 0.8f);
    public static readonly Color Accent = new(0.3f, 0.78f, 1f, 0.85f);

    // Menu buttons
    public static readonly Color Button = new(0.14f, 0.16f, 0.2f, 0.95f);
    public static readonly Color ButtonAccent = new(0.2f, 0.52f, 0.9f, 0.95f);
}
