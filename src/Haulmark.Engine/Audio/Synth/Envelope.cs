namespace Haulmark.Engine.Audio.Synth;

/// <summary>Amplitude envelopes applied to buffers in place (multiplying each sample by the envelope level).</summary>
public static class Envelope
{
    /// <summary>
    /// Level of an attack-decay-sustain-release envelope at time <paramref name="t"/> of a note lasting
    /// <paramref name="duration"/>: linear 0 → 1 over the attack, 1 → sustain over the decay, sustain, then a linear
    /// release to 0 over the last <paramref name="release"/> seconds (scaling whatever level the note has there).
    /// </summary>
    /// <param name="t">Time from the start, s.</param>
    /// <param name="attack">Attack, s.</param>
    /// <param name="decay">Decay, s.</param>
    /// <param name="sustain">Sustain level, 0…1.</param>
    /// <param name="release">Release, s.</param>
    /// <param name="duration">Whole note including its release, s.</param>
    public static float AdsrLevel(float t, float attack, float decay, float sustain, float release, float duration)
    {
        if (t < 0f || t > duration)
            return 0f;
        float level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1f + (sustain - 1f) * ((t - attack) / decay);
        else
            level = sustain;
        float releaseStart = duration - release;
        if (release > 0f && t > releaseStart)
            level *= MathF.Max(0f, (duration - t) / release);
        return level;
    }

    /// <summary>Applies <see cref="AdsrLevel"/> to a mono buffer, the buffer being the whole note.</summary>
    public static void ApplyAdsr(Span<float> samples, float attack, float decay, float sustain, float release,
        int sampleRate = ClipSynth.SampleRate)
    {
        float duration = (samples.Length - 1) / (float)sampleRate;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= AdsrLevel(i / (float)sampleRate, attack, decay, sustain, release, duration);
    }

    /// <summary>
    /// Exponential decay: level = exp(−t / τ). Strikes, clicks and crashes fall off this way; after 5 τ the level is
    /// below 1 %.
    /// </summary>
    /// <param name="samples">Mono buffer, changed in place.</param>
    /// <param name="timeConstant">τ, s (positive).</param>
    /// <param name="attack">Optional linear rise before the decay starts, s (avoids a click at the start).</param>
    /// <param name="sampleRate">Hz.</param>
    public static void ApplyExponentialDecay(Span<float> samples, float timeConstant, float attack = 0f,
        int sampleRate = ClipSynth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(timeConstant);
        int attackFrames = ClipSynth.Frames(attack, sampleRate);
        double factor = Math.Exp(-1.0 / (timeConstant * sampleRate));
        double level = 1.0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (i < attackFrames)
            {
                samples[i] *= (float)i / attackFrames;
                continue;
            }
            samples[i] *= (float)level;
            level *= factor;
        }
    }
}
