namespace Haulmark.Engine.Audio;

/// <summary>
/// Where mixed audio goes: a sound device or the null output. Driven from the main loop only, by
/// <see cref="AudioSystem.Update"/>: each frame it reports the elapsed time, then submits buffers while
/// <see cref="FramesWanted"/> is positive.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True between a successful <see cref="Open"/> and <see cref="Close"/>.</summary>
    bool IsOpen { get; }

    /// <summary>Opens the output for interleaved float samples.</summary>
    /// <param name="sampleRate">Frames per second, Hz.</param>
    /// <param name="channels">Interleaved channels.</param>
    /// <param name="framesPerBuffer">Frames in each submitted buffer (a shorter last piece is allowed).</param>
    /// <param name="error">Why the output could not be opened; null on success.</param>
    /// <returns>True when the output is ready to take samples.</returns>
    bool Open(int sampleRate, int channels, int framesPerBuffer, out string? error);

    /// <summary>Frames the output can take now (0 = none; never more than one buffer).</summary>
    int FramesWanted { get; }

    /// <summary>Hands over the next interleaved samples; their frame count is at most <see cref="FramesWanted"/>.</summary>
    void Submit(ReadOnlySpan<float> interleaved);

    /// <summary>
    /// Tells the output how much real time passed since the last update, s. A device paces itself and ignores it;
    /// the null output uses it as its playback clock.
    /// </summary>
    void Advance(float seconds);

    /// <summary>Stops output and releases the device. Safe to call when not open.</summary>
    void Close();

    /// <summary>
    /// False when submitted samples are thrown away unheard and unread. The audio system then moves the voices on
    /// without mixing (<see cref="Mixer.Advance"/>) and submits silence, which keeps the output's pacing. A device
    /// consumes what it gets.
    /// </summary>
    bool ConsumesSamples => true;
}
