using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>How the physics world steps. One fixed step of the runtime is one world step.</summary>
public sealed record PhysicsSettings
{
    /// <summary>Gravity, m/s^2.</summary>
    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>Sub-steps per fixed step (4 at 0.02 s keeps a stack of ten boxes upright).</summary>
    public int SubSteps { get; init; } = 4;

    /// <summary>Velocity solver iterations per sub-step.</summary>
    public int SolverIterations { get; init; } = 6;

    /// <summary>Relaxation iterations per sub-step (after position integration, removes bias energy).</summary>
    public int RelaxationIterations { get; init; } = 4;

    /// <summary>Bit-identical results across runs and processes; replays and ghosts rely on it.</summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>Step on the library's worker threads; off by default (results stay identical in deterministic mode).</summary>
    public bool MultiThreaded { get; init; }

    /// <summary>
    /// Trim the broad phase's table of potential pairs between steps, so a world of a few bodies
    /// does not scan 16 384 empty slots each step; on by default, and skipped by itself when the
    /// physics library is not the build it was made for.
    /// </summary>
    public bool TrimPairTable { get; init; } = true;

    /// <summary>What the trim expects inside the library (tests give it one that no longer matches).</summary>
    internal PairTableTrim.Layout PairTableLayout { get; init; } = PairTableTrim.Known;
}
