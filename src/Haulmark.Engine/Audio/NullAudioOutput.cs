namespace Haulmark.Engine.Audio;

/// <summary>
/// An output without a device: it always opens and accepts everything. Its playback clock is the time given to
/// <see cref="Advance"/>: it wants exactly as many frames as that time holds at the open sample rate, so a
/// headless run with a fixed frame time moves the voices on at game speed, the same way every time.
/// Like a device it buffers at most <see cref="MaxQueuedBuffers"/> buffers; time beyond that (a long stall)
/// is dropped rather than caught up.
/// By default nothing consumes the samples (<see cref="IAudioOutput.ConsumesSamples"/> is false), so the audio
/// system does not mix for it at all. With <see cref="Capture"/> on it keeps a copy of the last submitted buffer
/// (<see cref="LastBuffer"/>) and the audio system mixes for it, so tests and tools can read the samples and the
/// mixer's level meters.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>Most buffers' worth of frames that the clock lets pile up.</summary>
    public const int MaxQueuedBuffers = 4;

    private float[] last = [];
    private int lastLength;
    private int sampleRate;
    private int channels;
    private int framesPerBuffer;
    private double dueFrames;

    /// <inheritdoc/>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Keep the submitted samples (<see cref="LastBuffer"/>). This makes the output a consumer: the audio system
    /// mixes for it from its next update on, and the mixer's level meters report what was mixed. Off by default.
    /// </summary>
    public bool Capture { get; set; }

    /// <inheritdoc/>
    /// <remarks>True only while <see cref="Capture"/> is on.</remarks>
    public bool ConsumesSamples => Capture;

    /// <summary>Total frames submitted since opening.</summary>
    public long FramesSubmitted { get; private set; }

    /// <summary>Number of <see cref="Submit"/> calls since opening.</summary>
    public int BuffersSubmitted { get; private set; }

    /// <summary>Copy of the samples of the last <see cref="Submit"/> while capturing; empty before the first.</summary>
    public ReadOnlySpan<float> LastBuffer => last.AsSpan(0, lastLength);

    /// <inheritdoc/>
    public int FramesWanted => IsOpen ? (int)Math.Min(Math.Floor(dueFrames), framesPerBuffer) : 0;

    /// <inheritdoc/>
    /// <remarks>Always succeeds for positive arguments.</remarks>
    public bool Open(int sampleRate, int channels, int framesPerBuffer, out string? error)
    {
        if (sampleRate <= 0 || channels <= 0 || framesPerBuffer <= 0)
        {
            error = "invalid output format";
            return false;
        }
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.framesPerBuffer = framesPerBuffer;
        if (last.Length < framesPerBuffer * channels)
            last = new float[framesPerBuffer * channels];
        lastLength = 0;
        dueFrames = 0;
        FramesSubmitted = 0;
        BuffersSubmitted = 0;
        IsOpen = true;
        error = null;
        return true;
    }

    /// <inheritdoc/>
    public void Advance(float seconds)
    {
        if (!IsOpen || !(seconds > 0f))
            return;
        dueFrames = Math.Min(dueFrames + seconds * (double)sampleRate, MaxQueuedBuffers * (double)framesPerBuffer);
    }

    /// <inheritdoc/>
    public void Submit(ReadOnlySpan<float> interleaved)
    {
        if (!IsOpen)
            return;
        if (Capture)
        {
            int length = Math.Min(interleaved.Length, last.Length);
            interleaved[..length].CopyTo(last);
            lastLength = length;
        }
        int frames = interleaved.Length / channels;
        dueFrames = Math.Max(0, dueFrames - frames);
        FramesSubmitted += frames;
        BuffersSubmitted++;
    }

    /// <inheritdoc/>
    public void Close() => IsOpen = false;
}
