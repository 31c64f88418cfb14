/*
 * Tests how audio sources and the listener behave as components on nodes, by measuring levels in
 * the mixer instead of listening to a device. Scene builds a host with captured audio, a listener
 * at the origin and a looping, fully spatial tone that is already playing. Each test then runs
 * frames so the mixer catches up with a change before it reads a level.
 */
using System.Numerics;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Engine.Tests.Audio;

/// <summary>Sources and the listener on nodes, mixed through the world's audio stage on the capturing null output.</summary>
public sealed class AudioSourceTests
{
    private static AudioClip Tone()
    {
        var buf = ClipSynth.Buffer(0.5f);
        ClipSynth.AddOscillator(buf, Waveform.Sine, ClipSynth.LoopFrequency(440f, buf.Length), 0.5f);
        return new AudioClip("tone", buf);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, AudioSource src) Scene(Vector3 sourceAt)
    {
        var host = new HeadlessHost();
        host.CaptureAudio();
        var ears = new Node("Ears");
        ears.AddComponent<AudioListener>();
        var n = new Node("Speaker") { LocalPosition = sourceAt };
        var s = n.AddComponent<AudioSource>();
        s.clip = Tone();
        s.loop = true;
        s.spatialBlend = 1f;
        s.Play();
        return (host, s);
    }

    [Fact]
    public void Positional_source_follows_its_node_and_gets_quieter_with_distance()
    {
        var (host, src) = Scene(new Vector3(0, 0, 1));
        using (host)
        {
            host.RunFrames(10);
            var near = src.Level.Rms;
            src.Node.Position = new Vector3(0, 0, 10);
            host.RunFrames(10);
            var far = src.Level.Rms;
            Assert.True(near > 0.1f, $"near level {near}");
            // Ten times the distance should leave roughly a tenth of the level; the range allows
            // for 0.05 to 0.15.
            Assert.InRange(far / near, 0.05f, 0.15f);
        }
    }

    [Fact]
    public void Disabling_stops_and_global_pause_silences_the_output()
    {
        var (host, src) = Scene(Vector3.Zero);
        using (host)
        {
            host.RunFrames(5);
            Assert.True(host.World.GetAudio().Mixer.OutputLevel.Rms > 0.05f);
            AudioListener.pause = true;
            host.RunFrames(5);
            Assert.True(host.World.GetAudio().Mixer.OutputLevel.IsSilent);
            // The pause flag is static and not tied to this host, so it is cleared before the test
            // goes on.
            AudioListener.pause = false;
            host.RunFrames(5);
            Assert.True(src.isPlaying);
            src.Enabled = false;
            Assert.False(src.isPlaying);
            // Enabling a source again does not resume it; the earlier disabling ended playback for
            // good.
            src.Enabled = true;
            Assert.False(src.isPlaying);
        }
    }
}
