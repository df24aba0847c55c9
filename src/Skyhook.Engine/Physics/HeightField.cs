using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>
/// A grid of heights (m) over the local x-z plane: <see cref="SamplesX"/> by <see cref="SamplesZ"/>
/// samples <see cref="CellSize"/> metres apart, sample (0, 0) at the local origin, stored row by
/// row (index = z * SamplesX + x).
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int samplesX, int samplesZ, float cellSize, float[]? heights = null)
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentOutOfRangeException(nameof(samplesX), $"A height field needs at least 2 x 2 samples, got {samplesX} x {samplesZ}.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number of metres.");
        if (heights is not null && heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"{heights.Length} heights for {samplesX} x {samplesZ} samples.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        _heights = heights is null ? new float[samplesX * samplesZ] : (float[])heights.Clone();
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    /// <summary>Distance between neighbouring samples, m.</summary>
    public float CellSize { get; }

    /// <summary>Size of the covered area along local x and z, m.</summary>
    public Vector2 Size => new((SamplesX - 1) * CellSize, (SamplesZ - 1) * CellSize);

    public float this[int x, int z]
    {
        get => _heights[Index(x, z)];
        set => _heights[Index(x, z)] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// The surface height at a local (x, z) point, on the same two triangles per cell that the
    /// collider uses; points outside the grid take the nearest edge.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp(x / CellSize, 0f, SamplesX - 1);
        float fz = Math.Clamp(z / CellSize, 0f, SamplesZ - 1);
        int ix = Math.Min((int)fx, SamplesX - 2);
        int iz = Math.Min((int)fz, SamplesZ - 2);
        float u = fx - ix, v = fz - iz;
        float h00 = this[ix, iz], h10 = this[ix + 1, iz], h01 = this[ix, iz + 1], h11 = this[ix + 1, iz + 1];
        // Each cell is split along its (x+1, z) to (x, z+1) diagonal.
        return u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)SamplesX || (uint)z >= (uint)SamplesZ)
            throw new ArgumentOutOfRangeException(nameof(x), $"Sample ({x}, {z}) is outside the {SamplesX} x {SamplesZ} grid.");
        return z * SamplesX + x;
    }
}
