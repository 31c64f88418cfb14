namespace Haulmark.Engine.Audio.Synth;

/// <summary>
/// Building blocks for procedural sounds: oscillators with phase-continuous frequency, harmonic sums, and buffer
/// utilities (gain, mixing, normalising, fades, loop-seam crossfade). Generators add into the buffer they are given,
/// so layers are built by calling several of them on the same buffer. Phases are in cycles (0…1); each generator
/// returns the phase it ended at, so a following call continues the waveform without a jump.
/// These run at set-up time (they may allocate result arrays) and are deterministic.
/// </summary>
public static class ClipSynth
{
    /// <summary>Sample rate clips are made at, Hz (the mixer's).</summary>
    public const int SampleRate = Mixer.SampleRate;

    /// <summary>A silent mono buffer of <paramref name="seconds"/>, rounded to whole frames.</summary>
    public static float[] Buffer(float seconds, int sampleRate = SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return new float[(int)Math.Round(seconds * (double)sampleRate)];
    }

    /// <summary>Number of frames in <paramref name="seconds"/>, rounded.</summary>
    public static int Frames(float seconds, int sampleRate = SampleRate) => (int)Math.Round(seconds * (double)sampleRate);

    /// <summary>Adds a constant-frequency oscillator.</summary>
    /// <param name="dest">Mono buffer to add to.</param>
    /// <param name="wave">Shape.</param>
    /// <param name="frequencyHz">Frequency, Hz.</param>
    /// <param name="amplitude">Peak amplitude.</param>
    /// <param name="phase">Starting phase, cycles.</param>
    /// <param name="sampleRate">Hz.</param>
    /// <returns>The phase after the last sample, cycles in 0…1.</returns>
    public static double AddOscillator(Span<float> dest, Waveform wave, float frequencyHz, float amplitude = 1f,
        double phase = 0, int sampleRate = SampleRate) =>
        AddSweep(dest, wave, frequencyHz, frequencyHz, amplitude, phase, sampleRate);

    /// <summary>Adds an oscillator whose frequency glides linearly from <paramref name="startHz"/> to
    /// <paramref name="endHz"/> across the buffer; the phase is integrated, so the waveform never jumps.</summary>
    /// <returns>The phase after the last sample, cycles in 0…1.</returns>
    public static double AddSweep(Span<float> dest, Waveform wave, float startHz, float endHz, float amplitude = 1f,
        double phase = 0, int sampleRate = SampleRate)
    {
        double p = Wrap(phase);
        int n = dest.Length;
        for (int i = 0; i < n; i++)
        {
            double f = n > 1 ? startHz + (endHz - startHz) * (double)i / (n - 1) : startHz;
            double dt = f / sampleRate;
            dest[i] += amplitude * (float)Sample(wave, p, dt);
            p = Wrap(p + dt);
        }
        return p;
    }

    /// <summary>Adds an oscillator that follows a frequency given per sample (e.g. an rpm curve), Hz.</summary>
    /// <returns>The phase after the last sample, cycles in 0…1.</returns>
    /// <exception cref="ArgumentException">The frequency track is shorter than the buffer.</exception>
    public static double AddOscillator(Span<float> dest, Waveform wave, ReadOnlySpan<float> frequencyHz,
        float amplitude = 1f, double phase = 0, int sampleRate = SampleRate)
    {
        if (frequencyHz.Length < dest.Length)
            throw new ArgumentException("One frequency per sample is needed.", nameof(frequencyHz));
        double p = Wrap(phase);
        for (int i = 0; i < dest.Length; i++)
        {
            double dt = frequencyHz[i] / (double)sampleRate;
            dest[i] += amplitude * (float)Sample(wave, p, dt);
            p = Wrap(p + dt);
        }
        return p;
    }

    /// <summary>
    /// Adds a sum of sine harmonics: Σ amplitudes[k]·sin(2π·(k + 1)·φ), where φ is the fundamental's phase.
    /// Harmonics at or above half the sample rate are left out (they would alias).
    /// </summary>
    /// <param name="dest">Mono buffer to add to.</param>
    /// <param name="fundamentalHz">Frequency of the first harmonic, Hz.</param>
    /// <param name="amplitudes">Amplitude of harmonic 1, 2, 3, ….</param>
    /// <param name="phase">Starting phase of the fundamental, cycles.</param>
    /// <param name="sampleRate">Hz.</param>
    /// <returns>The fundamental's phase after the last sample, cycles in 0…1.</returns>
    public static double AddHarmonics(Span<float> dest, float fundamentalHz, ReadOnlySpan<float> amplitudes,
        double phase = 0, int sampleRate = SampleRate)
    {
        double p = Wrap(phase);
        double dt = fundamentalHz / (double)sampleRate;
        int count = HarmonicsBelowNyquist(fundamentalHz, amplitudes.Length, sampleRate);
        for (int i = 0; i < dest.Length; i++)
        {
            double s = 0;
            for (int k = 0; k < count; k++)
                s += amplitudes[k] * Math.Sin(2 * Math.PI * (k + 1) * p);
            dest[i] += (float)s;
            p = Wrap(p + dt);
        }
        return p;
    }

    /// <summary>
    /// The frequency nearest to <paramref name="frequencyHz"/> that fits a whole number of cycles (at least one) in
    /// <paramref name="lengthFrames"/>. A harmonic loop built on it, and all its harmonics, repeats without a seam.
    /// </summary>
    public static float LoopFrequency(float frequencyHz, int lengthFrames, int sampleRate = SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthFrames);
        double seconds = lengthFrames / (double)sampleRate;
        double cycles = Math.Max(1, Math.Round(frequencyHz * seconds));
        return (float)(cycles / seconds);
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Scale(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="dest"/> (over the shorter length).</summary>
    public static void Add(Span<float> dest, ReadOnlySpan<float> source, float gain = 1f)
    {
        int n = Math.Min(dest.Length, source.Length);
        for (int i = 0; i < n; i++)
            dest[i] += source[i] * gain;
    }

    /// <summary>Largest absolute sample value.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    /// <summary>Root-mean-square level; 0 for an empty buffer.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
            return 0f;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
            sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = 1f)
    {
        float current = Peak(samples);
        if (current > 0f)
            Scale(samples, peak / current);
    }

    /// <summary>Ramps the start linearly from 0 to full over <paramref name="seconds"/> (frames, for stereo).</summary>
    public static void FadeIn(Span<float> samples, float seconds, int channels = 1, int sampleRate = SampleRate)
    {
        int frames = Math.Min(Frames(seconds, sampleRate), samples.Length / channels);
        for (int f = 0; f < frames; f++)
        {
            float g = (float)f / frames;
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] *= g;
        }
    }

    /// <summary>Ramps the end linearly from full to 0 over <paramref name="seconds"/>; the last frame is 0.</summary>
    public static void FadeOut(Span<float> samples, float seconds, int channels = 1, int sampleRate = SampleRate)
    {
        int total = samples.Length / channels;
        int frames = Math.Min(Frames(seconds, sampleRate), total);
        for (int f = 0; f < frames; f++)
        {
            float g = (float)f / frames;
            int frame = total - 1 - f;
            for (int c = 0; c < channels; c++)
                samples[frame * channels + c] *= g;
        }
    }

    /// <summary>
    /// Makes a buffer loop without a click: the last <paramref name="fadeSeconds"/> are crossfaded into the start
    /// and then cut off, so the loop's end runs straight into material that originally followed it. The result is
    /// shorter by the fade. Equal-power curves suit uncorrelated material (noise); equal-gain ones suit material
    /// that is correlated across the seam.
    /// </summary>
    /// <param name="samples">Interleaved source, longer than the fade.</param>
    /// <param name="fadeSeconds">Crossfade length, s.</param>
    /// <param name="channels">Interleaved channels.</param>
    /// <param name="equalPower">Sine/cosine curves when true, linear when false.</param>
    /// <param name="sampleRate">Hz.</param>
    /// <returns>A new buffer, shorter by the fade.</returns>
    /// <exception cref="ArgumentException">The buffer is not longer than the fade.</exception>
    public static float[] CrossfadeLoopSeam(ReadOnlySpan<float> samples, float fadeSeconds, int channels = 1,
        bool equalPower = true, int sampleRate = SampleRate)
    {
        int total = samples.Length / channels;
        int fade = Frames(fadeSeconds, sampleRate);
        if (fade <= 0 || fade >= total)
            throw new ArgumentException("The loop must be longer than its crossfade.", nameof(fadeSeconds));
        int length = total - fade;
        var result = new float[length * channels];
        samples[..result.Length].CopyTo(result);
        for (int f = 0; f < fade; f++)
        {
            // x goes 0 → 1 across the fade: the head fades in while the cut-off tail fades out.
            double x = (double)f / fade;
            float headGain = (float)(equalPower ? Math.Sin(x * Math.PI / 2) : x);
            float tailGain = (float)(equalPower ? Math.Cos(x * Math.PI / 2) : 1 - x);
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                result[i] = samples[i] * headGain + samples[(length + f) * channels + c] * tailGain;
            }
        }
        return result;
    }

    /// <summary>Interleaves two mono buffers of equal length into a stereo one.</summary>
    /// <exception cref="ArgumentException">The lengths differ.</exception>
    public static float[] Interleave(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        if (left.Length != right.Length)
            throw new ArgumentException("Both channels need the same length.", nameof(right));
        var result = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            result[2 * i] = left[i];
            result[2 * i + 1] = right[i];
        }
        return result;
    }

    /// <summary>Wraps finished samples as a clip (the array is kept, not copied).</summary>
    public static AudioClip ToClip(string name, float[] samples, int channels = 1, int sampleRate = SampleRate) =>
        new(name, samples, channels, sampleRate);

    internal static int HarmonicsBelowNyquist(float fundamentalHz, int count, int sampleRate)
    {
        if (!(fundamentalHz > 0f))
            return count;
        int below = (int)Math.Ceiling(sampleRate / 2.0 / fundamentalHz) - 1;
        return Math.Clamp(below, 0, count);
    }

    private static double Wrap(double phase)
    {
        phase -= Math.Floor(phase);
        return phase >= 1.0 ? 0.0 : phase;
    }

    // One sample of the waveform at phase p (cycles), with dt the phase step per sample. Saw and square use
    // PolyBLEP: a two-sample polynomial correction at each jump that removes most of the aliasing of a hard edge.
    private static double Sample(Waveform wave, double p, double dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2 * Math.PI * p);
            case Waveform.Saw:
                return 2 * p - 1 - PolyBlep(p, dt);
            case Waveform.Square:
                return (p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Wrap(p + 0.5), dt);
            case Waveform.Triangle:
                return p < 0.25 ? 4 * p : p < 0.75 ? 2 - 4 * p : 4 * p - 4;
            default:
                throw new ArgumentOutOfRangeException(nameof(wave), wave, "Unknown waveform.");
        }
    }

    private static double PolyBlep(double p, double dt)
    {
        dt = Math.Abs(dt);
        if (dt <= 0 || dt >= 0.5)
            return 0;
        if (p < dt)
        {
            double t = p / dt;
            return t + t - t * t - 1;
        }
        if (p > 1 - dt)
        {
            double t = (p - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
