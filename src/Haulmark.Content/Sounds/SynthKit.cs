using System.Runtime.CompilerServices;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>
/// Small pieces shared by the vehicle sound generators: per-clip seeds, levelling with a soft peak limit, damped
/// resonances, noise bursts and periodic random modulators. Set-up code only (it allocates result buffers).
/// </summary>
internal static class SynthKit
{
    public const int Rate = ClipSynth.SampleRate;

    /// <summary>A seed for one clip, derived from the set's seed and the clip's slot name (FNV-1a, stable across runs).</summary>
    public static ulong SeedFor(ulong seed, string slot)
    {
        ulong h = 14695981039346656037UL ^ seed;
        foreach (char c in slot)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>Uniform value in [lo, hi).</summary>
    public static float Range(this NoiseGenerator rng, float lo, float hi) => lo + (hi - lo) * (float)rng.NextUnit();

    /// <summary>Frames to the next event of a random (Poisson) stream of <paramref name="perSecond"/> events per second.</summary>
    public static int NextGap(this NoiseGenerator rng, float perSecond) =>
        1 + (int)(-Math.Log(1.0 - rng.NextUnit()) * Rate / perSecond);

    /// <summary>
    /// Brings a buffer to <paramref name="targetRms"/> and keeps every sample below <paramref name="peakCap"/>:
    /// samples above a knee at 70 % of the cap are bent smoothly towards the cap (tanh), which only touches the rare
    /// highest transients; the level is then raised again and bent once more, so the RMS ends within a few tenths of
    /// a dB of the target and the peak strictly below the cap. Memoryless, so a seamless loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Level(Span<float> x, float targetRms, float peakCap)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            float rms = ClipSynth.Rms(x);
            if (rms > 0f)
                ClipSynth.Scale(x, targetRms / rms);
            if (ClipSynth.Peak(x) > 0.7f * peakCap)
                SoftLimit(x, peakCap);
        }
    }

    /// <summary>Scales a one-shot so that its peak is <paramref name="peak"/>.</summary>
    public static void LevelPeak(Span<float> x, float peak) => ClipSynth.Normalize(x, peak);

    /// <summary>Bends samples above 70 % of <paramref name="cap"/> smoothly so none reaches the cap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(Span<float> x, float cap)
    {
        float knee = 0.7f * cap;
        float room = cap - knee;
        for (int i = 0; i < x.Length; i++)
        {
            float a = MathF.Abs(x[i]);
            if (a > knee)
                x[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x[i]);
        }
    }

    /// <summary>
    /// Adds a damped resonance (a struck mode): amplitude · e^(−t/τ) · sin(2π·f·t + φ) from frame
    /// <paramref name="start"/> until it has fallen by 60 dB or the buffer ends. Computed by a rotating phasor.
    /// </summary>
    /// <param name="dest">Mono buffer.</param>
    /// <param name="start">First frame.</param>
    /// <param name="hz">Mode frequency, Hz.</param>
    /// <param name="amplitude">Initial amplitude.</param>
    /// <param name="decaySeconds">Time constant τ, s.</param>
    /// <param name="phase">Starting phase, radians (0 starts silently).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddMode(Span<float> dest, int start, float hz, float amplitude, float decaySeconds, float phase = 0f)
    {
        if (start >= dest.Length || hz >= Rate / 2f)
            return;
        int length = Math.Min(dest.Length - start, (int)(decaySeconds * 6.9 * Rate) + 1);
        double w = 2 * Math.PI * hz / Rate;
        double damp = Math.Exp(-1.0 / (decaySeconds * Rate));
        double cr = Math.Cos(w) * damp, ci = Math.Sin(w) * damp;
        double re = Math.Cos(phase) * amplitude, im = Math.Sin(phase) * amplitude;
        for (int i = 0; i < length; i++)
        {
            int n = start + i;
            if (n >= 0)
                dest[n] += (float)im;
            double r = re * cr - im * ci;
            im = re * ci + im * cr;
            re = r;
        }
    }

    /// <summary>Adds white noise with an exponential decay (τ) and a linear attack, from frame <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoiseBurst(Span<float> dest, NoiseGenerator rng, int start, float amplitude, float decaySeconds,
        float attackSeconds = 0.0005f)
    {
        if (start >= dest.Length)
            return;
        int length = Math.Min(dest.Length - start, (int)(decaySeconds * 7 * Rate) + 1);
        int attack = Math.Max(1, (int)(attackSeconds * Rate));
        double damp = Math.Exp(-1.0 / (decaySeconds * Rate));
        double level = amplitude;
        for (int i = 0; i < length; i++)
        {
            float rise = i < attack ? (float)i / attack : 1f;
            int n = start + i;
            if (n >= 0)
                dest[n] += (float)level * rise * rng.NextSample();
            level *= damp;
        }
    }

    /// <summary>Adds a burst of white noise under a Hann window (soft start and end), <paramref name="length"/> frames long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddGrain(Span<float> dest, NoiseGenerator rng, int start, int length, float amplitude)
    {
        for (int i = 0; i < length && start + i < dest.Length; i++)
        {
            float w = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / length);
            dest[start + i] += amplitude * w * rng.NextSample();
        }
    }

    /// <summary>
    /// A smooth random modulator that repeats exactly every <paramref name="period"/> frames: random values at
    /// evenly spaced control points (a whole number of them, about <paramref name="pointsPerSecond"/>), joined by
    /// smoothstep interpolation, wrapping from the last point to the first. Values lie in −1…1 with mean removed
    /// when <paramref name="zeroMean"/> is set (so integrating it over one period gives zero).
    /// </summary>
    /// <param name="period">Period and length, frames.</param>
    /// <param name="pointsPerSecond">Control points per second (the modulator's rough rate), Hz.</param>
    /// <param name="rng">Random source.</param>
    /// <param name="zeroMean">Subtract the mean over the period.</param>
    /// <param name="length">Frames to produce (at least <paramref name="period"/>); later frames repeat the period.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PeriodicWobble(int period, float pointsPerSecond, NoiseGenerator rng, bool zeroMean = false, int length = 0)
    {
        int points = Math.Max(2, (int)Math.Round(pointsPerSecond * period / (double)Rate));
        var knots = new float[points];
        for (int k = 0; k < points; k++)
            knots[k] = rng.NextSample();
        var lap = new float[period];
        double spacing = period / (double)points;
        for (int n = 0; n < period; n++)
        {
            double u = n / spacing;
            int k = (int)u;
            double frac = u - k;
            float a = knots[k % points], b = knots[(k + 1) % points];
            float mix = (float)(frac * frac * (3 - 2 * frac));
            lap[n] = a + (b - a) * mix;
        }
        if (zeroMean)
        {
            double mean = 0;
            for (int n = 0; n < period; n++)
                mean += lap[n];
            mean /= period;
            for (int n = 0; n < period; n++)
                lap[n] -= (float)mean;
        }
        if (length <= period)
            return lap;
        var result = new float[length];
        for (int n = 0; n < length; n++)
            result[n] = lap[n % period];
        return result;
    }

    /// <summary>Linear fade of the last <paramref name="seconds"/> so a one-shot ends at exactly 0.</summary>
    public static void EndAtZero(Span<float> x, float seconds) => ClipSynth.FadeOut(x, seconds);
}
