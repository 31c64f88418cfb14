namespace Haulmark.Engine.Audio;

/// <summary>
/// A piece of sampled sound: interleaved float samples (nominally in −1…1) with a sample rate and a channel count.
/// The clip keeps the array it was given (no copy); do not change the samples while a mixer plays the clip.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip from interleaved samples.</summary>
    /// <param name="name">Name shown in logs and tools.</param>
    /// <param name="samples">Interleaved samples; the clip takes ownership of the array.</param>
    /// <param name="channels">1 (mono) or 2 (stereo, left first).</param>
    /// <param name="sampleRate">Samples per second per channel, Hz. The mixer runs at <see cref="Mixer.SampleRate"/>;
    /// other rates are resampled on playback.</param>
    /// <exception cref="ArgumentException">The channel count, sample rate or sample count is invalid.</exception>
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = Mixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentException($"An audio clip has 1 or 2 channels, not {channels}.", nameof(channels));
        if (sampleRate <= 0)
            throw new ArgumentException($"Sample rate must be positive, got {sampleRate}.", nameof(sampleRate));
        if (samples.Length % channels != 0)
            throw new ArgumentException(
                $"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        Name = name;
        Data = samples;
        Channels = channels;
        SampleRate = sampleRate;
        LengthSamples = samples.Length / channels;
    }

    /// <summary>Name of the clip.</summary>
    public string Name { get; }

    /// <summary>Samples per second per channel, Hz.</summary>
    public int SampleRate { get; }

    /// <summary>Number of channels: 1 or 2.</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int LengthSamples { get; }

    /// <summary>Length, s.</summary>
    public float Length => (float)LengthSamples / SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>The interleaved sample array the mixer reads from.</summary>
    internal float[] Data { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
