namespace Skyhook.Engine.Physics;

/// <summary>How a dynamic body finds what it hits between two steps.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Overlaps at the end of each step only: a body that crosses a thin wall within one step misses it.</summary>
    Discrete,

    /// <summary>The motion of every step is swept, so nothing is crossed unseen; costs more collision work.</summary>
    Continuous,

    /// <summary>
    /// Swept in the steps in which the body's fastest point (turning counts at its farthest point)
    /// travels more than a quarter of the body's thinnest dimension or 0.25 m, whichever is less
    /// (12.5 m/s for a car at 50 steps per second), and its straight-line path meets something;
    /// discrete otherwise, so resting, slow bodies and bodies running along or away from surfaces
    /// cost next to nothing extra. A swept impact is taken without a bounce.
    /// </summary>
    ContinuousWhenFast,
}
