namespace Skyhook.Engine.Rendering;

/// <summary>
/// Noise that tiles: every function repeats over 0..1 in x and y, so textures painted with it
/// have no seams. Pure functions of their arguments and the seed, the same on every run.
/// </summary>
public static class TileableNoise
{
    /// <summary>Smooth value noise in 0..1 on a lattice of <paramref name="cells"/> cells across.</summary>
    public static float Value(float x, float y, int cells, int seed = 0) => Value(x, y, cells, cells, seed);

    /// <summary>Value noise stretched: <paramref name="cellsX"/> cells along x, <paramref name="cellsY"/> along y (grain, ridges).</summary>
    public static float Value(float x, float y, int cellsX, int cellsY, int seed)
    {
        float fx = x * cellsX, fy = y * cellsY;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float a = Hash01(x0, y0, cellsX, cellsY, seed), b = Hash01(x0 + 1, y0, cellsX, cellsY, seed);
        float c = Hash01(x0, y0 + 1, cellsX, cellsY, seed), d = Hash01(x0 + 1, y0 + 1, cellsX, cellsY, seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    /// <summary>
    /// Fractal sum of <paramref name="octaves"/> value-noise layers, each with twice the cells of
    /// the one before and <paramref name="gain"/> of its weight; normalised to 0..1.
    /// </summary>
    public static float Fractal(float x, float y, int cells, int octaves = 4, float gain = 0.5f, int seed = 0)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, cells << o, seed + o * 131) * weight;
            total += weight;
            weight *= gain;
        }
        return sum / total;
    }

    /// <summary>
    /// Cellular noise: one random point per cell of a <paramref name="cells"/>-wide grid; the
    /// distances (in cells) to the nearest and second nearest point, and a 0..1 number of the nearest one's own.
    /// </summary>
    public static (float Nearest, float Second, float Id) Cells(float x, float y, int cells, int seed = 0)
    {
        float fx = x * cells, fy = y * cells;
        int cx = (int)MathF.Floor(fx), cy = (int)MathF.Floor(fy);
        float best = float.MaxValue, second = float.MaxValue, id = 0f;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                float px = gx + Hash01(gx, gy, cells, seed + 7), py = gy + Hash01(gx, gy, cells, seed + 13);
                float d = MathF.Sqrt((px - fx) * (px - fx) + (py - fy) * (py - fy));
                if (d < best)
                {
                    second = best;
                    best = d;
                    id = Hash01(gx, gy, cells, seed + 29);
                }
                else if (d < second)
                    second = d;
            }
        return (best, second, id);
    }

    /// <summary>A repeatable 0..1 number for lattice point (x, y) of a <paramref name="period"/>-wide tiling lattice.</summary>
    public static float Hash01(int x, int y, int period, int seed) => Hash01(x, y, period, period, seed);

    private static float Hash01(int x, int y, int periodX, int periodY, int seed)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
