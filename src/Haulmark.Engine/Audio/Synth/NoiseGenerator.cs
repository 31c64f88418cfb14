namespace Haulmark.Engine.Audio.Synth;

/// <summary>
/// Seeded noise source: the same seed always gives the same samples on every machine (SplitMix64, not a shared
/// random generator). White noise is flat; pink falls 3 dB per octave (rumble, wind); brown falls 6 dB per octave
/// (deep roar, rolling). Pink and brown keep their filter state, so consecutive calls continue one signal.
/// </summary>
public sealed class NoiseGenerator
{
    private ulong state;
    private double b0, b1, b2, b3, b4, b5, b6;
    private double brown;

    /// <summary>Makes a generator from a seed.</summary>
    public NoiseGenerator(ulong seed)
    {
        state = seed;
    }

    /// <summary>Next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform value in [0, 1).</summary>
    public double NextUnit() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform white-noise sample in [−1, 1).</summary>
    public float NextSample() => (float)(2.0 * NextUnit() - 1.0);

    /// <summary>Adds uniform white noise with peak <paramref name="amplitude"/>.</summary>
    public void AddWhite(Span<float> dest, float amplitude = 1f)
    {
        for (int i = 0; i < dest.Length; i++)
            dest[i] += amplitude * NextSample();
    }

    /// <summary>
    /// Adds pink noise. Scaled so peaks stay about within ±<paramref name="amplitude"/> (RMS about 0.2 × amplitude,
    /// where uniform white noise has 0.58 ×); normalise the result when an exact level matters.
    /// </summary>
    public void AddPink(Span<float> dest, float amplitude = 1f)
    {
        // Sum of first-order filters of white noise whose poles are spread to approximate a 1/f spectrum
        // within about ±0.05 dB above 9 Hz at 44.1–48 kHz.
        for (int i = 0; i < dest.Length; i++)
        {
            double white = NextSample();
            b0 = 0.99886 * b0 + white * 0.0555179;
            b1 = 0.99332 * b1 + white * 0.0750759;
            b2 = 0.96900 * b2 + white * 0.1538520;
            b3 = 0.86650 * b3 + white * 0.3104856;
            b4 = 0.55000 * b4 + white * 0.5329522;
            b5 = -0.7616 * b5 - white * 0.0168980;
            double pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362;
            b6 = white * 0.115926;
            dest[i] += amplitude * (float)(pink * 0.11);
        }
    }

    /// <summary>
    /// Adds brown (red) noise: leaky integrated white noise, scaled like <see cref="AddPink"/> (peaks about within
    /// ±<paramref name="amplitude"/>, RMS about 0.2 × amplitude).
    /// </summary>
    public void AddBrown(Span<float> dest, float amplitude = 1f)
    {
        for (int i = 0; i < dest.Length; i++)
        {
            // y[n] = (y[n-1] + 0.02·w[n]) / 1.02: integrates below ~150 Hz, leaks so it cannot drift away.
            brown = (brown + 0.02 * NextSample()) / 1.02;
            dest[i] += amplitude * (float)(brown * 3.5);
        }
    }
}
