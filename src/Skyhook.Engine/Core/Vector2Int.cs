/*
 * Immutable pair of ints with component-wise arithmetic and the value equality of a record struct;
 * it turns into a float vector implicitly, but the way back is the explicit Round, since that
 * loses fractions.
 */
using System.Globalization;
using System.Numerics;

namespace Skyhook.Engine.Core;

/// <summary>A 2D vector of whole numbers (grid cells, pixel positions, key-pair axes).</summary>
[Serializable]
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => new(0, 0);
    public static Vector2Int One => new(1, 1);
    public static Vector2Int Up => new(0, 1);
    public static Vector2Int Down => new(0, -1);
    public static Vector2Int Left => new(-1, 0);
    public static Vector2Int Right => new(1, 0);

    /// <summary>
    /// (3, 4) gives 25, and Magnitude 5. The sum is an int, so it must stay within 2147483647.
    /// </summary>
    public int SqrMagnitude => X * X + Y * Y;

    public float Magnitude => MathF.Sqrt(SqrMagnitude);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);

    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);

    /// <summary>
    /// Floats hold whole numbers exactly up to 16777216; larger components may be rounded.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    /// <summary>Each component rounded to the nearest whole number, halves to even.</summary>
    public static Vector2Int Round(Vector2 v) => new(MathUtil.RoundToInt(v.X), MathUtil.RoundToInt(v.Y));

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", X, Y);
}
