namespace Haulmark.Engine.Audio;

/// <summary>
/// Owns the <see cref="Mixer"/> and the output it feeds. The main loop calls <see cref="Update"/> once per frame;
/// it mixes one buffer at a time into a pre-allocated array and submits it while the output wants data, so audio
/// is produced on the main thread only and never touches game objects from a device thread.
/// When the output cannot be opened the system runs on a <see cref="NullAudioOutput"/> and reports one warning.
/// Mixing is also held to real time: over any stretch of updates the system submits no more than the elapsed time
/// holds plus <see cref="MaxAheadBuffers"/> buffers, so an output that swallows samples faster than it plays them
/// (ALSA's null device does) cannot make voices run ahead of the game or burn the frame in the mixer.
/// An output that consumes nothing (<see cref="IAudioOutput.ConsumesSamples"/> false: the null output of a headless
/// run) is paced the same way, but the voices are only moved on (<see cref="Mixer.Advance"/>), never mixed;
/// <see cref="CaptureOutput"/> turns mixing on for tests and tools that read the samples or the level meters.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Default frames per buffer (about 21 ms at 48 kHz).</summary>
    public const int DefaultBufferFrames = 1024;

    /// <summary>Most buffers submitted by one <see cref="Update"/>, a guard against an output that always wants more.</summary>
    public const int MaxBuffersPerUpdate = 16;

    /// <summary>Most buffers mixed ahead of real time (enough to prime a device's double buffer at start).</summary>
    public const int MaxAheadBuffers = 4;

    private readonly float[] buffer;

    // True while the whole buffer holds silence (cleared and not mixed into since).
    private bool bufferSilent;

    // Frames that real time allows to be submitted now; grows with elapsed time, shrinks with each buffer.
    private double allowance;

    /// <summary>Opens <paramref name="output"/>, or a null output when it is null or fails to open.</summary>
    /// <param name="output">The device output, or null to run headless on a <see cref="NullAudioOutput"/>.</param>
    /// <param name="warn">Receives the single "No audio device could be opened (…); the game runs without sound."
    /// warning when the device output fails; null sends it to <see cref="Log.Warning(string)"/>.</param>
    /// <param name="bufferFrames">Frames per mixed buffer.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bufferFrames"/> is not positive.</exception>
    public AudioSystem(IAudioOutput? output = null, Action<string>? warn = null, int bufferFrames = DefaultBufferFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferFrames);
        BufferFrames = bufferFrames;
        buffer = new float[bufferFrames * Mixer.Channels];
        Mixer = new Mixer();
        allowance = MaxAheadBuffers * (double)bufferFrames;

        if (output is not null)
        {
            string? error;
            bool opened;
            try
            {
                opened = output.Open(Mixer.SampleRate, Mixer.Channels, bufferFrames, out error);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                          or TypeInitializationException or InvalidOperationException)
            {
                opened = false;
                error = e.Message;
            }
            if (opened)
            {
                Output = output;
                HasDevice = true;
                return;
            }
            (warn ?? Log.Warning)(NoDeviceWarning(error));
        }
        var fallback = new NullAudioOutput();
        fallback.Open(Mixer.SampleRate, Mixer.Channels, bufferFrames, out _);
        Output = fallback;
    }

    /// <summary>The mixer that every sound source plays through.</summary>
    public Mixer Mixer { get; }

    /// <summary>The output in use: the device given, or the null output.</summary>
    public IAudioOutput Output { get; }

    /// <summary>True when the device output given to the constructor opened.</summary>
    public bool HasDevice { get; }

    /// <summary>Frames per mixed buffer.</summary>
    public int BufferFrames { get; }

    /// <summary>The warning text for an output that failed to open.</summary>
    /// <param name="reason">The output's reason, or null when it gave none.</param>
    public static string NoDeviceWarning(string? reason) =>
        $"No audio device could be opened ({(string.IsNullOrWhiteSpace(reason) ? "unknown reason" : reason)}); the game runs without sound.";

    /// <summary>Feeds the output: mixes and submits buffers while it wants data. Call once per frame.</summary>
    /// <param name="elapsedSeconds">Real (unscaled) time since the last call, s; paces the null output.</param>
    public void Update(float elapsedSeconds)
    {
        IAudioOutput output = Output;
        output.Advance(elapsedSeconds);
        if (elapsedSeconds > 0f)
            allowance = Math.Min(allowance + elapsedSeconds * (double)Mixer.SampleRate, MaxAheadBuffers * (double)BufferFrames);
        bool mix = output.ConsumesSamples;
        for (int n = 0; n < MaxBuffersPerUpdate && allowance > 0; n++)
        {
            int frames = Math.Min(output.FramesWanted, BufferFrames);
            if (frames <= 0)
                break;
            Span<float> samples = buffer.AsSpan(0, frames * Mixer.Channels);
            if (mix)
            {
                Mixer.Mix(samples);
                bufferSilent = false;
            }
            else
            {
                Mixer.Advance(frames);
                // Nobody listens: hand on silence, clearing the buffer only the first time (a headless world
                // submits it every frame).
                if (!bufferSilent)
                {
                    buffer.AsSpan().Clear();
                    bufferSilent = true;
                }
            }
            output.Submit(samples);
            allowance -= frames;
        }
    }

    /// <summary>
    /// Makes the null output keep what is mixed (<see cref="NullAudioOutput.Capture"/>), so that from the next
    /// <see cref="Update"/> on the mixer mixes and its samples and level meters can be read. A device output
    /// consumes its samples already and is left as it is.
    /// </summary>
    /// <returns>The capturing null output, or null when a device plays.</returns>
    public NullAudioOutput? CaptureOutput()
    {
        if (Output is not NullAudioOutput headless)
            return null;
        headless.Capture = true;
        return headless;
    }

    /// <summary>Closes the output.</summary>
    public void Dispose() => Output.Close();
}
