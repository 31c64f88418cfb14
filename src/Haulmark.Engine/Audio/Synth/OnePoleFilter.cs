namespace Haulmark.Engine.Audio.Synth;

/// <summary>
/// First-order (6 dB per octave) low-pass or high-pass filter. The low-pass is y += a·(x − y) with
/// a = 1 − exp(−2π·fc / fs); the high-pass is the input minus that low-pass. Cheap smoothing for noise colours,
/// removing rumble or DC, and softening clicks.
/// </summary>
public struct OnePoleFilter
{
    private readonly float a;
    private readonly bool highPass;
    private float low;

    private OnePoleFilter(float cutoffHz, int sampleRate, bool highPass)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cutoffHz);
        a = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate));
        this.highPass = highPass;
        low = 0f;
    }

    /// <summary>A low-pass with −3 dB at <paramref name="cutoffHz"/>, Hz.</summary>
    public static OnePoleFilter LowPass(float cutoffHz, int sampleRate = ClipSynth.SampleRate) => new(cutoffHz, sampleRate, false);

    /// <summary>A high-pass with −3 dB at <paramref name="cutoffHz"/>, Hz.</summary>
    public static OnePoleFilter HighPass(float cutoffHz, int sampleRate = ClipSynth.SampleRate) => new(cutoffHz, sampleRate, true);

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        low += a * (x - low);
        return highPass ? x - low : low;
    }

    /// <summary>Filters a mono buffer in place.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Process(samples[i]);
    }

    /// <summary>Clears the filter's memory.</summary>
    public void Reset() => low = 0f;
}
