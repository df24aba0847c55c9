using System.Numerics;

namespace Skyhook.Content.Tests.Sounds;

/// <summary>Measurements on recorded or rendered sound: level, band shares and the fundamental of a harmonic sound.</summary>
public static class Spectrum
{
    public const int Rate = 48_000;

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>Power spectrum of a Hann-windowed stretch, zero-padded to <paramref name="size"/> (a power of two); bin k is k x Rate / size Hz.</summary>
    public static double[] Power(ReadOnlySpan<float> x, int size)
    {
        var bins = new Complex[size];
        int n = Math.Min(x.Length, size);
        for (int i = 0; i < n; i++)
            bins[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(bins);
        var power = new double[size / 2 + 1];
        for (int k = 0; k < power.Length; k++)
            power[k] = bins[k].Magnitude * bins[k].Magnitude;
        return power;
    }

    /// <summary>Share of the stretch's energy between <paramref name="low"/> and <paramref name="high"/> Hz.</summary>
    public static double BandShare(ReadOnlySpan<float> x, double low, double high)
    {
        int size = NextPowerOfTwo(x.Length);
        var power = Power(x, size);
        double band = 0, total = 0;
        for (int k = 1; k < power.Length; k++)
        {
            double f = k * (double)Rate / size;
            total += power[k];
            if (f >= low && f < high)
                band += power[k];
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>
    /// The fundamental of a harmonic sound, Hz: the frequency in the range whose first harmonics
    /// together carry the most energy (harmonic h weighs 1/h, so a sound's half wins only when
    /// there is real energy there).
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> x, double minHz, double maxHz, int harmonics = 4)
    {
        const int size = 1 << 15;
        var power = Power(x, size);
        double binHz = (double)Rate / size;
        double best = 0, bestHz = 0;
        for (double f = minHz; f <= maxHz; f += binHz / 2)
        {
            double sum = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                int k = (int)Math.Round(h * f / binHz);
                if (k < power.Length)
                    sum += Math.Sqrt(power[k]) / h;
            }
            if (sum > best)
            {
                best = sum;
                bestHz = f;
            }
        }
        return bestHz;
    }

    private static int NextPowerOfTwo(int n)
    {
        int size = 1;
        while (size < n)
            size <<= 1;
        return size;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                var wk = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + length / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + length / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
