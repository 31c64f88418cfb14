/*
 * Checks that a host whose audio output consumes nothing still keeps playback time, and that a
 * capture attached late hears the same samples as one attached at the start. Speaker builds a host
 * with one looping source, and the tests step it with RunFrames or Frame, then read the world's
 * mixer and null output. The second test also drives a bare Mixer by hand as the expected signal,
 * so both hosts and that mixer must advance by equal amounts before their buffers are compared.
 */
using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

/// <summary>
/// A headless world's audio: its null output consumes nothing, so the mixer does not mix until a capture is
/// attached; the sources move on at game speed either way.
/// </summary>
public sealed class HeadlessAudioTests
{
    // 800 frames per 1/60 s frame, so one frame is one buffer of the null output.
    private const int FrameSamples = 2 * Mixer.SampleRate / 60;

    private static readonly AudioClip Clip = Signals.Sine(330, 1f, 0.6f);

    private static (HeadlessHost host, AudioSource source) Speaker()
    {
        var host = new HeadlessHost();
        var node = new Node("Speaker");
        AudioSource source = node.AddComponent<AudioSource>();
        source.clip = Clip;
        source.loop = true;
        source.volume = 0.7f;
        source.Play();
        return (host, source);
    }

    [Fact]
    public void WithoutACaptureNothingIsMixedButTheSourcesMoveOn()
    {
        var (host, source) = Speaker();
        using (host)
        {
            host.RunFrames(30);

            Mixer mixer = host.World.GetAudio().Mixer;
            var output = (NullAudioOutput)host.World.GetAudio().System.Output;
            Assert.False(output.ConsumesSamples);
            Assert.Equal(0L, mixer.FramesMixed);
            Assert.Equal(0, mixer.VoicesRendered);
            Assert.True(mixer.OutputLevel.IsSilent);
            Assert.True(source.Level.IsSilent);
            Assert.True(output.LastBuffer.IsEmpty);
            // Submitted frames count even though none were mixed: 30 frames of 800 make 24000,
            // half a second, which matches source.time below.
            Assert.Equal(Mixer.SampleRate / 2, output.FramesSubmitted);
            Assert.Equal(0.5f, source.time, 4);
            Assert.True(source.isPlaying);
        }
    }

    [Fact]
    public void WithACaptureTheWorldMixesWhatTheMixerMixes()
    {
        var reference = new Mixer();
        MixerVoice voice = reference.CreateVoice();
        voice.Clip = Clip;
        voice.Loop = true;
        voice.Volume = 0.7f;
        voice.Play();
        var expected = new float[FrameSamples];
        var (capturedFromStart, _) = Speaker();
        var (capturedLater, later) = Speaker();
        using (capturedFromStart)
        using (capturedLater)
        {
            NullAudioOutput first = capturedFromStart.CaptureAudio()!;
            capturedLater.RunFrames(20);
            // Skips the same 20 frames in one call of 16000 stereo frames; without it the
            // reference would start at another place in the clip.
            reference.Mix(new float[20 * FrameSamples]);
            capturedFromStart.RunFrames(20);
            NullAudioOutput second = capturedLater.CaptureAudio()!;
            Assert.True(second.ConsumesSamples);

            for (int frame = 0; frame < 10; frame++)
            {
                capturedFromStart.Frame();
                capturedLater.Frame();
                reference.Mix(expected);
                // LastBuffer holds a single frame's 1600 samples, so the comparison has to follow
                // each step.
                Assert.Equal(expected, first.LastBuffer.ToArray());
                Assert.Equal(expected, second.LastBuffer.ToArray());
            }
            Assert.Equal(1, capturedLater.World.GetAudio().Mixer.VoicesRendered);
            Assert.Equal(reference.Voices[0].Level, later.Level);
        }
    }
}
