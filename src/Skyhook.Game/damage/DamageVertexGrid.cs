using System.Numerics;

namespace Skyhook.Game.Damage;

/// <summary>
/// The vertices of one mesh sorted into a uniform grid of cells by their undamaged positions.
/// A hit asks for the cells within its reach and tests only their vertices; vertices that dents
/// have moved are still found when the caller widens the reach by how far they may have moved.
/// Cells of one row lie next to each other, so a row of cells is one run of vertex indices.
/// </summary>
public sealed class DamageVertexGrid
{
    /// <summary>Cells along the longest side of the mesh.</summary>
    public const int CellsAlongLongestSide = 16;

    /// <summary>Smallest cell edge, m: small parts get few cells, not tiny ones.</summary>
    public const float MinCellSize = 0.05f;

    private readonly Vector3 _origin;
    private readonly float _inverseCell;
    private readonly int _nx, _ny, _nz;
    private readonly int[] _rowStart; // per cell, the first index into _vertices; one extra at the end
    private readonly int[] _vertices;

    public DamageVertexGrid(ReadOnlySpan<Vector3> positions)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (positions.Length == 0)
            min = max = Vector3.Zero;
        var size = max - min;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float cell = MathF.Max(longest / CellsAlongLongestSide, MinCellSize);
        _origin = min;
        _inverseCell = 1f / cell;
        _nx = CellsAlong(size.X, cell);
        _ny = CellsAlong(size.Y, cell);
        _nz = CellsAlong(size.Z, cell);

        int cells = _nx * _ny * _nz;
        _rowStart = new int[cells + 1];
        var cellOf = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            cellOf[i] = CellIndex(positions[i]);
            _rowStart[cellOf[i] + 1]++;
        }
        for (int c = 0; c < cells; c++)
            _rowStart[c + 1] += _rowStart[c];
        _vertices = new int[positions.Length];
        var fill = new int[cells];
        for (int i = 0; i < positions.Length; i++)
        {
            int c = cellOf[i];
            _vertices[_rowStart[c] + fill[c]++] = i;
        }
    }

    public int CellCount => _nx * _ny * _nz;

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// The cells that a box from <paramref name="min"/> to <paramref name="max"/> (mesh space)
    /// overlaps; false when it misses the grid.
    /// </summary>
    public bool CellRange(Vector3 min, Vector3 max, out CellBox box)
    {
        box = default;
        if (!Clip(min.X - _origin.X, max.X - _origin.X, _nx, out box.X0, out box.X1))
            return false;
        if (!Clip(min.Y - _origin.Y, max.Y - _origin.Y, _ny, out box.Y0, out box.Y1))
            return false;
        return Clip(min.Z - _origin.Z, max.Z - _origin.Z, _nz, out box.Z0, out box.Z1);
    }

    /// <summary>The vertex indices of the cells x0..x1 of row (y, z).</summary>
    public ReadOnlySpan<int> Row(int y, int z, int x0, int x1)
    {
        int rowBase = (z * _ny + y) * _nx;
        int from = _rowStart[rowBase + x0];
        int to = _rowStart[rowBase + x1 + 1];
        return _vertices.AsSpan(from, to - from);
    }

    /// <summary>Cells of the grid overlapped by a box, inclusive on both ends.</summary>
    public struct CellBox
    {
        public int X0, X1, Y0, Y1, Z0, Z1;
    }

    private bool Clip(float from, float to, int cells, out int first, out int last)
    {
        first = last = 0;
        // Written so that NaN fails the test.
        if (!(to >= 0f) || !(from * _inverseCell < cells))
            return false;
        first = Math.Clamp((int)MathF.Floor(from * _inverseCell), 0, cells - 1);
        last = Math.Clamp((int)MathF.Floor(to * _inverseCell), 0, cells - 1);
        return true;
    }

    private int CellIndex(Vector3 p)
    {
        var local = (p - _origin) * _inverseCell;
        int x = Math.Clamp((int)local.X, 0, _nx - 1);
        int y = Math.Clamp((int)local.Y, 0, _ny - 1);
        int z = Math.Clamp((int)local.Z, 0, _nz - 1);
        return (z * _ny + y) * _nx + x;
    }

    private static int CellsAlong(float size, float cell) => Math.Clamp((int)MathF.Ceiling(size / cell), 1, CellsAlongLongestSide + 1);
}
