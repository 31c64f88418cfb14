/*
 * Tests how AudioSystem picks an output and how much sound it feeds to it per update.
 * FailingOutput stands for a device that cannot open, PacedOutput for one that asks for a set
 * number of buffers, and without either the system runs on NullAudioOutput. PlayTone gives the
 * mixer something to play, and each test calls Update with a frame time and counts warnings,
 * buffers and mixed frames.
 */
using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>An output that fails to open the way a missing device does.</summary>
    private sealed class FailingOutput(string? reason, Exception? thrown = null) : IAudioOutput
    {
        public int OpenCalls;
        public bool IsOpen => false;
        /// <summary>
        /// Throws so that a test fails if the system goes on using an output whose Open did not
        /// succeed.
        /// </summary>
        public int FramesWanted => throw new InvalidOperationException("never opened");

        public bool Open(int sampleRate, int channels, int framesPerBuffer, out string? error)
        {
            // Counted before the throw, so attempts that end in an exception are included.
            OpenCalls++;
            if (thrown is not null)
                throw thrown;
            error = reason;
            return false;
        }

        public void Submit(ReadOnlySpan<float> interleaved) => throw new InvalidOperationException("never opened");
        public void Advance(float seconds) => throw new InvalidOperationException("never opened");
        public void Close() { }
    }

    /// <summary>A device-paced output that wants whole buffers, a given number per update.</summary>
    private sealed class PacedOutput(int buffersPerUpdate) : IAudioOutput
    {
        private int frames;
        private int owed;
        public readonly List<int> Submitted = [];
        public bool IsOpen { get; private set; }
        /// <summary>
        /// Asks for one whole buffer at a time until the count set by Advance is used up.
        /// </summary>
        public int FramesWanted => owed > 0 ? frames : 0;

        public bool Open(int sampleRate, int channels, int framesPerBuffer, out string? error)
        {
            frames = framesPerBuffer;
            IsOpen = true;
            error = null;
            return true;
        }

        /// <summary>
        /// Sets the count instead of adding to it, so requests left from an earlier update do not
        /// pile up.
        /// </summary>
        public void Advance(float seconds) => owed = buffersPerUpdate;

        public void Submit(ReadOnlySpan<float> interleaved)
        {
            // Samples are interleaved in stereo, so half the span's length is the number of
            // frames.
            Submitted.Add(interleaved.Length / 2);
            // int.MaxValue marks a device that never stops asking, so the count is left as it is.
            if (owed < int.MaxValue)
                owed--;
        }

        public void Close() => IsOpen = false;
    }

    private static void PlayTone(AudioSystem system)
    {
        MixerVoice voice = system.Mixer.CreateVoice();
        voice.Clip = Signals.Sine(440, 1f, 0.5f);
        // Looping keeps the tone sounding for however long a test runs.
        voice.Loop = true;
        voice.Play();
    }

    /// <summary>
    /// A null reason must still give a readable warning, with "unknown reason" in its place.
    /// </summary>
    [Theory]
    [InlineData("no such device", "no such device")]
    [InlineData(null, "unknown reason")]
    public void FailedOutputWarnsOnceAndTheMixerStillRuns(string? reason, string shown)
    {
        var warnings = new List<string>();
        var failing = new FailingOutput(reason);

        using var system = new AudioSystem(failing, warnings.Add);
        Assert.NotNull(system.CaptureOutput());
        PlayTone(system);
        for (int frame = 0; frame < 120; frame++)
            system.Update(1f / 60f);

        Assert.Equal([$"No audio device could be opened ({shown}); the game runs without sound."], warnings);
        Assert.Equal(1, failing.OpenCalls);
        Assert.False(system.HasDevice);
        var fallback = Assert.IsType<NullAudioOutput>(system.Output);
        // 120 updates of 1/60 s are 2 s, which is 96000 frames at 48 kHz.
        Assert.Equal(2 * 48000, fallback.FramesSubmitted);
        // The RMS of a sine is its peak divided by the square root of 2, here about 0.354.
        Assert.Equal(0.5f / MathF.Sqrt(2), system.Mixer.OutputLevel.Rms, 0.01f);
        Assert.Equal(0.5f, ChannelPeak(fallback.LastBuffer), 2);
    }

    [Fact]
    public void WithoutACallbackTheWarningGoesToTheLog()
    {
        using var log = MemoryLogSink.Attach();

        using var system = new AudioSystem(new FailingOutput("device busy"));
        system.Update(1f / 60f);

        Assert.Equal([(LogLevel.Warning, "No audio device could be opened (device busy); the game runs without sound.")], log.Entries);
    }

    /// <summary>
    /// An exception thrown by Open must not escape the constructor; its message becomes the reason
    /// in the warning.
    /// </summary>
    [Fact]
    public void OutputWhoseNativeLibraryIsMissingCountsAsNoDevice()
    {
        var warnings = new List<string>();

        using var system = new AudioSystem(new FailingOutput(null, new DllNotFoundException("libraylib not found")), warnings.Add);

        Assert.Equal(["No audio device could be opened (libraylib not found); the game runs without sound."], warnings);
        Assert.IsType<NullAudioOutput>(system.Output);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeadlessSystemHasNoWarningAndPlaysAtTheSpeedOfTheFrameClock(bool capture)
    {
        var warnings = new List<string>();
        using var system = new AudioSystem(null, warnings.Add);
        if (capture)
            system.CaptureOutput();
        PlayTone(system);

        for (int frame = 0; frame < 45; frame++)
            system.Update(1f / 60f);

        Assert.Empty(warnings);
        var output = (NullAudioOutput)system.Output;
        // 45 updates of 1/60 s are 0.75 s, and 0.75 × 48000 = 36000 frames.
        Assert.Equal(36000, output.FramesSubmitted);
        // Without capture nothing is mixed, yet the voice below still moves on to 0.75 s, so
        // playback positions do not depend on capture.
        Assert.Equal(capture ? 36000 : 0, system.Mixer.FramesMixed);
        Assert.Equal(0.75f, system.Mixer.Voices[0].Time, 3);
    }

    [Fact]
    public void NullOutputDropsTimeBeyondItsQueueAfterAStall()
    {
        using var system = new AudioSystem(bufferFrames: 512);

        system.Update(2f);
        // Two seconds would be 96000 frames. This update adds no time, so it would bring out any
        // backlog kept from the stall, and the totals below show there is none.
        system.Update(0f);

        var output = (NullAudioOutput)system.Output;
        Assert.Equal(NullAudioOutput.MaxQueuedBuffers * 512, output.FramesSubmitted);
        Assert.Equal(NullAudioOutput.MaxQueuedBuffers, output.BuffersSubmitted);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)] // a double-buffered device after playing both halves
    public void DeviceOutputIsFedWholeBuffersWhileItWantsThem(int wanted, int expectedBuffers)
    {
        var output = new PacedOutput(wanted);
        using var system = new AudioSystem(output, bufferFrames: 256);

        system.Update(1f / 60f);

        Assert.True(system.HasDevice);
        // Capture is offered only on the null output; with an open device the call returns null.
        Assert.Null(system.CaptureOutput());
        Assert.Equal(expectedBuffers, output.Submitted.Count);
        Assert.All(output.Submitted, frames => Assert.Equal(256, frames));
        Assert.Equal(expectedBuffers * 256L, system.Mixer.FramesMixed);
    }

    [Fact]
    public void DeviceThatSwallowsSamplesIsHeldToRealTime()
    {
        // Such a device always reports room for more, so its own requests cannot set the pace and
        // the system has to limit itself.
        var output = new PacedOutput(int.MaxValue);
        using var system = new AudioSystem(output, bufferFrames: 256);

        system.Update(1f / 60f);
        Assert.Equal(AudioSystem.MaxAheadBuffers, output.Submitted.Count); // primed, then limited
        for (int frame = 1; frame < 60; frame++)
            system.Update(1f / 60f);

        // 60 updates make 1 s, or 48000 frames; the mixer may run ahead of that by no more than
        // MaxAheadBuffers buffers of 256.
        Assert.InRange(system.Mixer.FramesMixed, 48000, 48000 + AudioSystem.MaxAheadBuffers * 256);
    }

    [Fact]
    public void PausedMixerFeedsSilenceToTheOutput()
    {
        using var system = new AudioSystem();
        var output = system.CaptureOutput()!;
        PlayTone(system);
        system.Update(0.05f);
        Assert.NotEqual(0f, ChannelPeak(output.LastBuffer));

        system.Mixer.Pause();
        system.Update(0.05f);

        // Buffers keep flowing during the pause but hold only zeros, and the voice still counts as
        // playing.
        Assert.Equal(0f, ChannelPeak(output.LastBuffer));
        Assert.True(system.Mixer.Voices[0].IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UpdateAllocatesNothing(bool capture)
    {
        using var system = new AudioSystem();
        if (capture)
            system.CaptureOutput();
        PlayTone(system);
        // The first update runs outside the measurement, so one-time set-up work is not counted.
        system.Update(1f / 60f);

        long allocated = Allocations.SteadyState(() =>
        {
            for (int frame = 0; frame < 600; frame++)
                system.Update(1f / 60f);
        });

        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Takes the largest absolute sample over both channels together; an empty span gives 0.
    /// </summary>
    private static float ChannelPeak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
