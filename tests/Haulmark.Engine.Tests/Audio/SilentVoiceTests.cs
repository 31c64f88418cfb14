using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

/// <summary>
/// Voices that cannot be heard (zero gain, or buffers nobody consumes) are not resampled, but they move on as if
/// they had been: compared with a twin voice that was audible all along.
/// </summary>
public class SilentVoiceTests
{
    private const int Buffer = 1024;

    /// <summary>A clip of <paramref name="frames"/> frames whose every frame differs, so a position error shows.</summary>
    private static AudioClip Ramp(int frames, int channels)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = 0.5f * MathF.Sin(0.0137f * i + c) + 0.3f * (i % 97) / 97f;
        }
        return new AudioClip("ramp", data, channels);
    }

    private static MixerVoice Playing(Mixer mixer, AudioClip clip, float pitch, bool loop)
    {
        MixerVoice voice = mixer.CreateVoice();
        voice.Clip = clip;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Play();
        return voice;
    }

    private static float[] Mix(Mixer mixer)
    {
        var buffer = new float[Buffer * Mixer.Channels];
        mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>Moves <paramref name="mixer"/> on by one buffer the way the case hides it: at volume 0, or unmixed.</summary>
    private static void Hidden(Mixer mixer, bool unmixed)
    {
        if (unmixed)
        {
            mixer.Advance(Buffer);
            Assert.Equal(0L, mixer.FramesMixed);
        }
        else
        {
            Assert.All(Mix(mixer), s => Assert.Equal(0f, s));
        }
        Assert.Equal(0, mixer.VoicesRendered);
        Assert.True(mixer.Voices[0].Level.IsSilent);
    }

    [Theory]
    // Steps that add exactly: the hidden voice comes back bit for bit where the audible one is.
    [InlineData(1.25f, 1, 1000, false, true)]
    [InlineData(0.5f, 2, 777, false, true)]
    [InlineData(1.25f, 1, 1000, true, true)]
    // Any pitch: the same place up to the rounding of the summed steps.
    [InlineData(1.37f, 1, 48000, false, false)]
    [InlineData(2.9f, 2, 3001, false, false)]
    [InlineData(0.731f, 2, 5003, true, false)]
    public void AHiddenLoopCostsNoMixingAndComesBackWhereItWouldHaveBeen(float pitch, int channels, int clipFrames,
        bool unmixed, bool exact)
    {
        AudioClip clip = Ramp(clipFrames, channels);
        var hidden = new Mixer();
        MixerVoice voice = Playing(hidden, clip, pitch, loop: true);
        var heard = new Mixer();
        Playing(heard, clip, pitch, loop: true);
        if (!unmixed)
            voice.Volume = 0f;

        for (int n = 0; n < 12; n++)
        {
            Hidden(hidden, unmixed);
            Mix(heard);
            Assert.Equal(1, heard.VoicesRendered);
        }
        voice.Volume = 1f;
        Mix(hidden); // fades in from silence, or starts at full gain after unmixed buffers
        Mix(heard);
        Assert.Equal(1, hidden.VoicesRendered);
        float[] back = Mix(hidden);
        float[] reference = Mix(heard);

        Assert.NotEqual(0f, reference.Max(MathF.Abs));
        if (exact)
        {
            Assert.Equal(reference, back);
        }
        else
        {
            for (int i = 0; i < back.Length; i++)
                Assert.Equal(reference[i], back[i], 1e-5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HiddenClipsAndOneShotsEndWhenTheAudibleOnesDo(bool unmixed)
    {
        AudioClip main = Ramp(4800, 1);  // 3840 output frames at pitch 1.25: ends in the fourth buffer
        AudioClip shot = Ramp(2000, 1);  // 1600 frames: ends in the second
        var hidden = new Mixer();
        MixerVoice voice = Playing(hidden, main, 1.25f, loop: false);
        var heard = new Mixer();
        MixerVoice twin = Playing(heard, main, 1.25f, loop: false);
        if (!unmixed)
            voice.Volume = 0f;
        voice.PlayOneShot(shot);
        twin.PlayOneShot(shot);

        var playing = new List<(bool, int)>();
        for (int n = 0; n < 5; n++)
        {
            Hidden(hidden, unmixed);
            Mix(heard);
            Assert.Equal((twin.IsPlaying, twin.OneShotsPlaying), (voice.IsPlaying, voice.OneShotsPlaying));
            playing.Add((voice.IsPlaying, voice.OneShotsPlaying));
        }

        Assert.Equal([(true, 1), (true, 0), (true, 0), (false, 0), (false, 0)], playing);
        Assert.Equal(0, voice.TimeSamples);
    }

    [Fact]
    public void AVoiceTurnedDownIsMixedWhileItFadesAndNotAfter()
    {
        var mixer = new Mixer();
        MixerVoice voice = Playing(mixer, Signals.Constant(0.5f, 1f), 1f, loop: true);
        Mix(mixer);

        voice.Volume = 0f;
        float[] fade = Mix(mixer);
        Assert.Equal(1, mixer.VoicesRendered);
        Assert.Equal(0.5f, fade[0], 2);
        Assert.Equal(0f, fade[^1], 6);

        Assert.All(Mix(mixer), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.VoicesRendered);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void SilentVoicesBesideAnAudibleOneChangeNothingInTheMix()
    {
        AudioClip clip = Ramp(3001, 2);
        var crowded = new Mixer();
        MixerVoice audible = Playing(crowded, clip, 1.37f, loop: true);
        audible.SpatialBlend = 0.6f;
        audible.Position = new(3f, 0f, 2f);
        Playing(crowded, clip, 0.8f, loop: true).Volume = 0f;
        Playing(crowded, Ramp(500, 1), 2f, loop: true).Volume = 0f;
        MixerVoice spatial = Playing(crowded, clip, 1f, loop: true);
        spatial.SpatialBlend = 1f;
        spatial.Volume = 0f;
        var alone = new Mixer();
        MixerVoice same = Playing(alone, clip, 1.37f, loop: true);
        same.SpatialBlend = 0.6f;
        same.Position = new(3f, 0f, 2f);

        for (int n = 0; n < 6; n++)
        {
            Assert.Equal(Mix(alone), Mix(crowded));
            Assert.Equal(1, crowded.VoicesRendered);
            Assert.Equal(alone.OutputLevel, crowded.OutputLevel);
            Assert.Equal(same.Level, audible.Level);
        }
    }

    [Fact]
    public void AdvanceWhilePausedMovesNothing()
    {
        var mixer = new Mixer();
        MixerVoice voice = Playing(mixer, Signals.Constant(0.5f, 1f), 1f, loop: true);
        mixer.Advance(4800);
        Assert.Equal(4800, voice.TimeSamples);

        mixer.Pause();
        mixer.Advance(4800);
        mixer.Resume();
        voice.Paused = true;
        mixer.Advance(4800);

        Assert.Equal(4800, voice.TimeSamples);
    }
}
