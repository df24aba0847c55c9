namespace Skyhook.Engine.Physics;

/// <summary>
/// Where the last physics step spent its wall-clock time, for benchmarks and profiling. The
/// library's own stages are its reported timings; the rest are measured around our parts.
/// </summary>
public readonly record struct PhysicsStepTimings(
    double Sync,          // ms, bodies and shapes brought up to date with the scene (before and after the hooks)
    double StepHooks,     // ms, body step hooks: the wheel sets with their suspension rays and tyre solve
    double NarrowPhase,   // ms, library: walking the broad-phase pairs and making contacts
    double Solve,         // ms, library: the sub-steps (constraints, integration, gravity and forces)
    double BroadPhase,    // ms, library: the bounding-box tree brought up to date
    double LibraryOther,  // ms, library: the rest of its step
    double WriteBack,     // ms, body poses written back into the scene
    double Reports)       // ms, contact, trigger and joint-break reports
{
    /// <summary>The whole step, ms.</summary>
    public double Total => Sync + StepHooks + NarrowPhase + Solve + BroadPhase + LibraryOther + WriteBack + Reports;
}
