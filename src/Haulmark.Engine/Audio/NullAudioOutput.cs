namespace Haulmark.Engine.Audio;

/// <summary>
/// An output without a device: it always opens, accepts everything and discards it, keeping only a copy of the
/// last submitted buffer (<see cref="LastBuffer"/>) for tests. Its playback clock is the time given to
/// <see cref="Advance"/>: it wants exactly as many frames as that time holds at the open sample rate, so a
/// headless run with a fixed frame time mixes the same audio every time and voices play at game speed.
/// Like a device it buffers at most <see cref="MaxQueuedBuffers"/> buffers; time beyond that (a long stall)
/// is dropped rather than caught up.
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

    /// <summary>Total frames submitted since opening.</summary>
    public long FramesSubmitted { get; private set; }

    /// <summary>Number of <see cref="Submit"/> calls since opening.</summary>
    public int BuffersSubmitted { get; private set; }

    /// <summary>Copy of the samples of the last <see cref="Submit"/>; empty before the first.</summary>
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
        int length = Math.Min(interleaved.Length, last.Length);
        interleaved[..length].CopyTo(last);
        lastLength = length;
        int frames = interleaved.Length / channels;
        dueFrames = Math.Max(0, dueFrames - frames);
        FramesSubmitted += frames;
        BuffersSubmitted++;
    }

    /// <inheritdoc/>
    public void Close() => IsOpen = false;
}
