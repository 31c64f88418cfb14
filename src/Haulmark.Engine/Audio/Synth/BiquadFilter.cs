namespace Haulmark.Engine.Audio.Synth;

/// <summary>
/// Second-order (12 dB per octave) filter in transposed direct form II, with the usual audio-cookbook designs.
/// The band-pass has 0 dB gain at its centre and a width set by Q (centre / bandwidth): it picks the hiss band of a
/// skid or the whistle of wind out of noise.
/// </summary>
public struct BiquadFilter
{
    private readonly double b0, b1, b2, a1, a2;
    private double z1, z2;

    private BiquadFilter(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0;
        this.b1 = b1 / a0;
        this.b2 = b2 / a0;
        this.a1 = a1 / a0;
        this.a2 = a2 / a0;
        z1 = 0;
        z2 = 0;
    }

    /// <summary>Band-pass with 0 dB peak at <paramref name="centerHz"/>.</summary>
    /// <param name="centerHz">Centre frequency, Hz (below half the sample rate).</param>
    /// <param name="q">Quality: centre frequency / −3 dB bandwidth (positive).</param>
    /// <param name="sampleRate">Hz.</param>
    public static BiquadFilter BandPass(float centerHz, float q, int sampleRate = ClipSynth.SampleRate)
    {
        Omega(centerHz, q, sampleRate, out double cos, out double alpha);
        return new BiquadFilter(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Low-pass with −3 dB at <paramref name="cutoffHz"/> for Q = 1/√2 (no resonance peak).</summary>
    public static BiquadFilter LowPass(float cutoffHz, float q = 0.70710677f, int sampleRate = ClipSynth.SampleRate)
    {
        Omega(cutoffHz, q, sampleRate, out double cos, out double alpha);
        return new BiquadFilter((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>High-pass with −3 dB at <paramref name="cutoffHz"/> for Q = 1/√2 (no resonance peak).</summary>
    public static BiquadFilter HighPass(float cutoffHz, float q = 0.70710677f, int sampleRate = ClipSynth.SampleRate)
    {
        Omega(cutoffHz, q, sampleRate, out double cos, out double alpha);
        return new BiquadFilter((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return (float)y;
    }

    /// <summary>Filters a mono buffer in place.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Process(samples[i]);
    }

    /// <summary>Clears the filter's memory.</summary>
    public void Reset()
    {
        z1 = 0;
        z2 = 0;
    }

    private static void Omega(float frequencyHz, float q, int sampleRate, out double cos, out double alpha)
    {
        if (!(frequencyHz > 0f) || frequencyHz >= sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequencyHz), frequencyHz, "Must lie between 0 and half the sample rate.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(q);
        double w = 2 * Math.PI * frequencyHz / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }
}
