using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Content.Levels;

/// <summary>
/// Where the next piece of a course begins: the middle of the deck's leading edge at the height
/// of the running surface, the heading (degrees, 0 along +z, positive turning toward +x) and the
/// deck's width.
/// </summary>
public readonly record struct CourseCursor(Vector3 Position, float Heading, float Width)
{
    public Vector3 Forward => new(MathF.Sin(Heading * MathUtil.DegToRad), 0f, MathF.Cos(Heading * MathUtil.DegToRad));

    public Vector3 Right => new(MathF.Cos(Heading * MathUtil.DegToRad), 0f, -MathF.Sin(Heading * MathUtil.DegToRad));

    public Quaternion Rotation => Euler.ToQuaternion(0f, Heading, 0f);

    /// <summary>A point ahead, to the right and above this one, in metres.</summary>
    public Vector3 At(float ahead, float right = 0f, float up = 0f) => Position + Forward * ahead + Right * right + Vector3.UnitY * up;

    public CourseCursor Advanced(float distance, float rise = 0f) => this with { Position = At(distance, 0f, rise) };
}
