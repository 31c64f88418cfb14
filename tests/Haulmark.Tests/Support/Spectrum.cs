using System.Numerics;

namespace Haulmark.Tests.Support;

/// <summary>
/// Measurements of mono signals for the sound tests: single-frequency amplitudes (Goertzel), an averaged power
/// spectrum (Hann-windowed FFT segments), band shares, centroid, and simple shape statistics.
/// </summary>
internal sealed class Spectrum
{
    public const int Rate = 48000;

    private Spectrum(double[] power, int size)
    {
        Power = power;
        Size = size;
    }

    /// <summary>Power per FFT bin, 0 … Nyquist.</summary>
    public double[] Power { get; }

    /// <summary>FFT length, frames.</summary>
    public int Size { get; }

    /// <summary>Width of one bin, Hz.</summary>
    public double BinHz => (double)Rate / Size;

    /// <summary>Averaged power spectrum of the whole signal in half-overlapping Hann segments of <paramref name="size"/> frames.</summary>
    public static Spectrum Of(ReadOnlySpan<float> x, int size = 4096)
    {
        var power = new double[size / 2 + 1];
        var buffer = new Complex[size];
        int segments = 0;
        for (int start = 0; start + size <= x.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++)
                buffer[i] = x[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
            Fft(buffer);
            for (int k = 0; k < power.Length; k++)
                power[k] += buffer[k].Magnitude * buffer[k].Magnitude;
            segments++;
        }
        for (int k = 0; k < power.Length; k++)
            power[k] /= Math.Max(segments, 1);
        return new Spectrum(power, size);
    }

    /// <summary>Share of the power between <paramref name="loHz"/> and <paramref name="hiHz"/>, 0…1.</summary>
    public double Share(double loHz, double hiHz)
    {
        double inside = 0, total = 0;
        for (int k = 1; k < Power.Length; k++)
        {
            double f = k * BinHz;
            total += Power[k];
            if (f >= loHz && f < hiHz)
                inside += Power[k];
        }
        return total > 0 ? inside / total : 0;
    }

    /// <summary>Power-weighted mean frequency, Hz.</summary>
    public double Centroid()
    {
        double weighted = 0, total = 0;
        for (int k = 1; k < Power.Length; k++)
        {
            weighted += k * BinHz * Power[k];
            total += Power[k];
        }
        return weighted / total;
    }

    /// <summary>Frequency of the strongest bin between <paramref name="loHz"/> and <paramref name="hiHz"/>, Hz.</summary>
    public double PeakFrequency(double loHz, double hiHz)
    {
        int best = -1;
        for (int k = 1; k < Power.Length; k++)
        {
            double f = k * BinHz;
            if (f >= loHz && f < hiHz && (best < 0 || Power[k] > Power[best]))
                best = k;
        }
        return best * BinHz;
    }

    /// <summary>Amplitude of the sine component at <paramref name="hz"/> (Goertzel, normalised to peak amplitude).
    /// Exact for a frequency with a whole number of cycles in the signal.</summary>
    public static double ToneAmplitude(ReadOnlySpan<float> x, double hz)
    {
        double w = 2 * Math.PI * hz / Rate;
        double coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s0 = v + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(power, 0)) / x.Length;
    }

    /// <summary>Kurtosis (fourth moment / variance²): 3 for Gaussian noise, higher for impulsive signals.</summary>
    public static double Kurtosis(ReadOnlySpan<float> x)
    {
        double mean = 0;
        foreach (float v in x)
            mean += v;
        mean /= x.Length;
        double m2 = 0, m4 = 0;
        foreach (float v in x)
        {
            double d = v - mean;
            m2 += d * d;
            m4 += d * d * d * d;
        }
        m2 /= x.Length;
        m4 /= x.Length;
        return m4 / (m2 * m2);
    }

    /// <summary>RMS of a slice.</summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>The given quantile (0…1) of the absolute steps between neighbouring samples.</summary>
    public static double StepQuantile(ReadOnlySpan<float> x, double q)
    {
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++)
            steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        return steps[(int)Math.Min(steps.Length - 1, q * steps.Length)];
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
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                Complex w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = a[i + k], v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
