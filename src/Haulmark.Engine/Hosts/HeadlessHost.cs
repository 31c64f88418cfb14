namespace Haulmark.Engine;

/// <summary>
/// Runs a world's frame loop without window, GPU or audio device, with a fixed real frame time
/// (1/60 s by default) so that runs are deterministic and as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Creates a host with a new world, current on this thread.</summary>
    public HeadlessHost(float frameTime = 1f / 60f)
        : this(new World(), frameTime)
    {
    }

    /// <summary>Creates a host that runs an existing world.</summary>
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        World = world;
        world.MakeCurrent();
    }

    /// <summary>The world this host runs.</summary>
    public World World { get; }

    /// <summary>Real time each frame pretends to take, s.</summary>
    public float FrameTime { get; set; }

    /// <summary>
    /// Attaches a capture to the world's audio: from the next frame on the mixer mixes what the null output would
    /// otherwise throw away, so the samples (<see cref="Audio.NullAudioOutput.LastBuffer"/>) and the level meters can
    /// be read. Without it a headless world moves its voices on but does not mix.
    /// </summary>
    /// <returns>The capturing output, or null when the world plays through a device.</returns>
    public Audio.NullAudioOutput? CaptureAudio() => World.GetAudio().CaptureOutput();

    /// <summary>Runs one frame.</summary>
    public void Frame() => FrameLoop.RunFrame(World, FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the game asked to quit.</summary>
    public int RunFrames(long frames)
    {
        long i = 0;
        for (; i < frames && !App.QuitRequested; i++) Frame();
        return (int)i;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) host time have passed.</summary>
    /// <remarks>Any positive time runs at least one frame; zero or less runs none.</remarks>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        var frames = (long)Math.Round(seconds / FrameTime);
        RunFrames(Math.Max(frames, 1));
    }

    /// <summary>Runs frames while <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true when it stopped holding.</summary>
    public bool RunWhile(Func<bool> condition, long maxFrames)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (!condition()) return true;
            Frame();
        }
        return !condition();
    }

    /// <inheritdoc />
    public void Dispose() => World.Dispose();
}
