/*
 * Pins down how the mixer turns its voices into interleaved stereo: pitch, volume, looping,
 * one-shots, pausing, seeking, clipping and gain ramps. A test typically builds a Mixer, adds
 * voices through the Voice helper, pulls output with Signals.Render or Mix, and then checks the
 * samples or the state left on the voice. Playback position moves only as buffers are mixed, so
 * expected positions follow from the frames rendered at 48000 per second. Buffer sizes matter,
 * because levels describe the latest buffer and gain changes are spread over one buffer.
 */
using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// The clip is assigned before Play because Play without a clip does nothing, and a different
    /// clip assigned later stops the voice. Callers may still set pitch or volume on the result:
    /// until the first Mix such a setting applies at once, with no ramp.
    /// </summary>
    private static MixerVoice Voice(Mixer mixer, AudioClip clip, bool loop = false, bool play = true)
    {
        MixerVoice voice = mixer.CreateVoice();
        voice.Clip = clip;
        voice.Loop = loop;
        if (play)
            voice.Play();
        return voice;
    }

    [Theory]
    [InlineData(1f, 440)]
    [InlineData(2f, 880)]
    [InlineData(0.5f, 220)]
    [InlineData(1.37f, 603)]
    public void PitchResamplesToTheScaledFrequency(float pitch, int expectedHz)
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Sine(440, 1f), loop: true);
        voice.Pitch = pitch;

        float[] left = Signals.Channel(Signals.Render(mixer, 1f), 0);

        // Over one second the count of upward crossings equals the frequency, e.g. 440 × 1.37 =
        // 602.8, expected as 603. The tolerance of one covers a cycle cut at either end; the sine
        // starts at 0 with no negative sample before it, so its first rise is not counted.
        Assert.InRange(Signals.RisingZeroCrossings(left), expectedHz - 1, expectedHz + 1);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void HalfVolumeHalvesTheRms()
    {
        var full = new Mixer();
        Voice(full, Signals.Sine(440, 1f, 0.8f), loop: true);
        var half = new Mixer();
        Voice(half, Signals.Sine(440, 1f, 0.8f), loop: true).Volume = 0.5f;

        float fullRms = Signals.Rms(Signals.Render(full, 0.5f));
        float halfRms = Signals.Rms(Signals.Render(half, 0.5f));

        // Half a second of 440 Hz is 220 whole cycles, so the RMS is amplitude / √2, about 0.566
        // here. A partial cycle would shift it.
        Assert.Equal(0.8f / MathF.Sqrt(2), fullRms, 3);
        Assert.Equal(0.5f, halfRms / fullRms, 4);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumesOutsideZeroToOneAreClamped(float set, float expected)
    {
        var mixer = new Mixer();
        MixerVoice voice = mixer.CreateVoice();

        // The same value goes to three properties, which share one rule: limit to 0..1 and turn
        // NaN into 0. NaN needs its own handling, since Math.Clamp would pass it through.
        voice.Volume = set;
        voice.SpatialBlend = set;
        mixer.MasterVolume = set;

        Assert.Equal(expected, voice.Volume);
        Assert.Equal(expected, voice.SpatialBlend);
        Assert.Equal(expected, mixer.MasterVolume);
    }

    [Fact]
    public void LoopingVoiceRunsPastTheEndOfItsClip()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Sine(500, 0.1f), loop: true);

        float[] output = Signals.Render(mixer, 0.35f);

        Assert.True(voice.IsPlaying);
        // 0.35 s is three passes of the 0.1 s clip plus 0.05 s, so Time is the position within the
        // clip and not the total time played.
        Assert.Equal(0.05f, voice.Time, 3);
        // The last 2400 frames are 0.05 s, or 25 whole cycles at 500 Hz. They lie in the fourth
        // pass, so full RMS there shows that the sound went on after the wraps.
        float[] last = Signals.Channel(output.AsSpan(output.Length - 2 * 2400), 0);
        Assert.Equal(1f / MathF.Sqrt(2), Signals.Rms(last), 2);
    }

    [Fact]
    public void NonLoopingVoiceStopsAtTheEndAndRewinds()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Constant(0.5f, 0.01f));

        // One buffer of 960 frames holds both the 480-frame clip and the silence after it. The
        // level therefore still shows the clip's peak, although the voice has already stopped.
        float[] output = Signals.Render(mixer, 0.02f, bufferFrames: 960);

        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
        // Samples are interleaved, so frame n has its left sample at 2 * n: frame 479 is the
        // clip's last and 480 the first silent one.
        Assert.Equal(0.5f, output[2 * 479]);
        Assert.Equal(0f, output[2 * 480]);
        Assert.Equal(0.5f, voice.Level.Peak);
    }

    [Fact]
    public void OneShotLayersOnTheMainClipAndEndsByItself()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Constant(0.25f, 1f), loop: true);
        voice.PlayOneShot(Signals.Constant(0.5f, 0.05f, name: "click"), volumeScale: 0.5f);

        var buffer = new float[2 * 480];
        mixer.Mix(buffer);
        // The one-shot adds 0.5 × its volume scale of 0.5 = 0.25 on top of the main clip's 0.25.
        Assert.Equal(0.25f + 0.25f, buffer[0], 6);
        Assert.Equal(1, voice.OneShotsPlaying);

        // The click lasts 2400 frames, five buffers of 480. With the first Mix this makes six, so
        // the last buffer holds the main clip alone.
        for (int i = 0; i < 5; i++)
            mixer.Mix(buffer);

        Assert.Equal(0, voice.OneShotsPlaying);
        Assert.Equal(0.25f, buffer[^1], 6);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void OneShotPlaysOnAStoppedVoiceWithoutStartingIt()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Constant(0.25f, 1f), play: false);
        voice.PlayOneShot(Signals.Constant(0.5f, 0.01f));

        var buffer = new float[2 * 480];
        // The shot is 480 frames long and fills this buffer exactly; the next Mix has nothing left
        // to play. The voice level includes one-shots even while the main clip is stopped.
        mixer.Mix(buffer);
        Assert.Equal(0.5f, voice.Level.Peak, 6);
        mixer.Mix(buffer);

        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.OneShotsPlaying);
        Assert.True(mixer.OutputLevel.IsSilent);
    }

    [Fact]
    public void AFifthOneShotReplacesTheOldest()
    {
        var mixer = new Mixer();
        MixerVoice voice = mixer.CreateVoice();
        var longShot = Signals.Constant(0.1f, 1f);
        for (int i = 0; i < MixerVoice.OneShotSlots; i++)
        {
            voice.PlayOneShot(longShot);
            // Mixing 48 frames between starts puts the long shots at different positions, so they
            // differ in age.
            mixer.Mix(new float[2 * 48]);
        }
        // All slots are taken, so this start evicts a shot instead of being dropped, and the count
        // stays the same. The sum is then 4 × 0.1 = 0.4 until the new shot ends after 48 frames,
        // and 0.3 from there.
        voice.PlayOneShot(Signals.Constant(0.1f, 0.001f));
        Assert.Equal(MixerVoice.OneShotSlots, voice.OneShotsPlaying);

        // The short one ends within the next millisecond; the three newest long ones are still there.
        var buffer = new float[2 * 96];
        mixer.Mix(buffer);

        Assert.Equal(MixerVoice.OneShotSlots - 1, voice.OneShotsPlaying);
        Assert.Equal(0.4f, buffer[0], 5);
        Assert.Equal(0.3f, buffer[^1], 5);
    }

    [Fact]
    public void GlobalPauseSilencesAndResumeContinuesAtTheSamePhase()
    {
        var reference = new Mixer();
        Voice(reference, Signals.Sine(440, 1f), loop: true).Pitch = 1.1f;
        var paused = new Mixer();
        MixerVoice voice = Voice(paused, Signals.Sine(440, 1f), loop: true);
        voice.Pitch = 1.1f;

        // Both mixers use buffers of 480 frames, so the 20 reference buffers line up with the 10
        // before and 10 after the pause.
        float[] expected = Signals.Render(reference, 0.2f, bufferFrames: 480);
        float[] before = Signals.Render(paused, 0.1f, bufferFrames: 480);
        int held = voice.TimeSamples;
        paused.Pause();
        float[] during = Signals.Render(paused, 0.3f, bufferFrames: 480);
        Assert.Equal(held, voice.TimeSamples);
        paused.Resume();
        float[] after = Signals.Render(paused, 0.1f, bufferFrames: 480);

        Assert.All(during, s => Assert.Equal(0f, s));
        Assert.False(paused.IsPaused);
        Assert.True(voice.IsPlaying);
        // Exact equality is stricter than the TimeSamples check, which sees whole samples only: at
        // pitch 1.1 the fractional position must survive the pause too, and the voice must return
        // at full gain without a fade.
        Assert.Equal(expected, before.Concat(after).ToArray());
    }

    [Fact]
    public void PausedVoiceHoldsWhileOthersPlayAndPlayClearsThePause()
    {
        var mixer = new Mixer();
        MixerVoice held = Voice(mixer, Signals.Sine(300, 1f), loop: true);
        MixerVoice other = Voice(mixer, Signals.Sine(500, 1f), loop: true);
        Signals.Render(mixer, 0.1f);
        int position = held.TimeSamples;

        held.Paused = true;
        Signals.Render(mixer, 0.1f);

        Assert.Equal(position, held.TimeSamples);
        Assert.True(held.Level.IsSilent);
        Assert.False(other.Level.IsSilent);
        // Play restarts from the beginning. To continue from the held position, a caller clears
        // Paused instead.
        held.Play();
        Assert.False(held.Paused);
        Assert.Equal(0, held.TimeSamples);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void PitchAtOrBelowZeroIsSilentAndHoldsThePosition(float pitch)
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Sine(440, 1f), loop: true);
        Signals.Render(mixer, 0.05f);
        int position = voice.TimeSamples;

        // Such a pitch freezes the voice without stopping it, so IsPlaying stays true and a later
        // valid pitch carries on from the same place. NaN is a separate case because every ordered
        // comparison with it is false.
        voice.Pitch = pitch;
        Signals.Render(mixer, 0.1f);

        Assert.True(voice.IsPlaying);
        Assert.Equal(position, voice.TimeSamples);
        Assert.True(mixer.OutputLevel.IsSilent);
        voice.Pitch = 1f;
        Signals.Render(mixer, 0.05f);
        // 0.05 s at pitch 1 is 2400 frames, counted from the held position, so the silent stretch
        // added nothing.
        Assert.Equal(position + 2400, voice.TimeSamples);
    }

    [Fact]
    public void StopEndsMainClipAndOneShots()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Sine(440, 1f), loop: true);
        voice.PlayOneShot(Signals.Constant(0.5f, 1f));
        Signals.Render(mixer, 0.05f);

        // Stop also drops the one-shot, which had 0.95 s left to play, and rewinds the main clip.
        voice.Stop();
        Signals.Render(mixer, 0.05f);

        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.OneShotsPlaying);
        Assert.Equal(0f, voice.Time);
        Assert.True(mixer.OutputLevel.IsSilent);
    }

    [Fact]
    public void AssigningTheSameClipKeepsPlayingAndAnotherClipStops()
    {
        var mixer = new Mixer();
        AudioClip clip = Signals.Sine(440, 1f);
        MixerVoice voice = Voice(mixer, clip, loop: true);
        Signals.Render(mixer, 0.1f);

        // Assigning the clip already in use is a no-op, so the position stays at 0.1 s = 4800
        // samples. A different clip stops and rewinds the voice, and Play must be called again.
        voice.Clip = clip;
        Assert.True(voice.IsPlaying);
        Assert.Equal(4800, voice.TimeSamples);

        voice.Clip = Signals.Sine(220, 1f);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
    }

    [Fact]
    public void PlayWithoutAClipDoesNothing()
    {
        var mixer = new Mixer();
        MixerVoice voice = mixer.CreateVoice();

        voice.Play();
        // A null clip is ignored rather than rejected with an exception.
        voice.PlayOneShot(null);

        Assert.False(voice.IsPlaying);
        Assert.True(Signals.Render(mixer, 0.01f).All(s => s == 0f));
    }

    [Fact]
    public void RemovedVoiceIsNoLongerMixed()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Constant(0.5f, 1f), loop: true);

        Assert.True(mixer.RemoveVoice(voice));
        // A second removal reports false instead of throwing, so callers can tell whether the
        // voice was still attached.
        Assert.False(mixer.RemoveVoice(voice));
        Signals.Render(mixer, 0.01f);

        Assert.Null(voice.Mixer);
        Assert.Empty(mixer.Voices);
        Assert.True(mixer.OutputLevel.IsSilent);
    }

    [Fact]
    public void TimeSetsThePlaybackPositionWithinTheClip()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Sine(440, 1f));

        voice.Time = 0.25f;
        Assert.Equal(12000, voice.TimeSamples);
        // Positions outside the clip are clamped, not wrapped: 5 s in a clip of 48000 frames lands
        // on its last frame, 47999, and a negative time lands on 0.
        voice.Time = 5f;
        Assert.Equal(47999, voice.TimeSamples);
        voice.Time = -1f;
        Assert.Equal(0, voice.TimeSamples);
    }

    [Fact]
    public void MasterVolumeScalesTheOutputAndLoudSumsAreClipped()
    {
        var mixer = new Mixer();
        for (int i = 0; i < 3; i++)
            Voice(mixer, Signals.Constant(0.5f, 1f), loop: true);

        var buffer = new float[2 * 256];
        mixer.Mix(buffer);
        // Three voices of 0.5 sum to 1.5, which is limited to 1. ClippedSamples counts single
        // samples, not stereo frames, hence the whole buffer length.
        Assert.Equal(1f, mixer.OutputLevel.Peak);
        Assert.Equal(buffer.Length, mixer.ClippedSamples);

        mixer.MasterVolume = 0.5f;
        mixer.Mix(buffer); // ramps from 1 to 0.5 across this buffer
        mixer.Mix(buffer);
        Assert.Equal(0.75f, buffer[0], 6);
        // Zero here means the count covers the latest buffer only, since the start of the ramp
        // buffer, near 1.5, was still clipped. The voice level below stays 0.5 because it is taken
        // before the master volume.
        Assert.Equal(0, mixer.ClippedSamples);
        Assert.Equal(0.5f, mixer.Voices[0].Level.Peak, 6);
    }

    [Fact]
    public void VolumeChangesRampAcrossTheNextBufferInsteadOfJumping()
    {
        var mixer = new Mixer();
        MixerVoice voice = Voice(mixer, Signals.Constant(1f, 1f), loop: true);
        var buffer = new float[2 * 100];
        mixer.Mix(buffer);

        voice.Volume = 0f;
        mixer.Mix(buffer);

        // The gain at frame i is 1 - (i + 1) / 100: 0.99 at frame 0, 0.5 at frame 49 and 0 at
        // frame 99. The target is reached on the buffer's last frame, so the next buffer starts
        // there without a step.
        Assert.Equal(0.99f, buffer[0], 5);
        Assert.Equal(0.5f, buffer[2 * 49], 5);
        Assert.Equal(0f, buffer[2 * 99], 5);
    }

    [Fact]
    public void OddLengthBufferIsRejected()
    {
        // Output is interleaved stereo, so three samples would end in the middle of a frame.
        Assert.Throws<ArgumentException>(() => new Mixer().Mix(new float[3]));
    }

    [Fact]
    public void MixingAllocatesNothing()
    {
        var mixer = new Mixer();
        AudioClip clip = Signals.Sine(110, 0.5f);
        AudioClip stereo = new("stereo", new float[2 * 4800], channels: 2);
        for (int i = 0; i < 24; i++)
        {
            // The voices cover mono and stereo clips, pitches from 0.5 to 2.11 and blends from 0
            // to 23/24, so the check spans many mixing cases.
            MixerVoice voice = Voice(mixer, i % 3 == 0 ? stereo : clip, loop: true);
            voice.Pitch = 0.5f + i * 0.07f;
            voice.SpatialBlend = i / 24f;
            voice.Position = new System.Numerics.Vector3(i - 12, 0, 5);
        }
        var buffer = new float[2 * 1024];
        // Mixing once before the measurement keeps first-use work out of the count.
        mixer.Mix(buffer);

        long allocated = Allocations.SteadyState(() =>
        {
            for (int n = 0; n < 1000; n++)
            {
                // Starting one-shots and moving the listener inside the loop brings slot use and
                // changing spatial gains into the measurement.
                mixer.Voices[n % 24].PlayOneShot(clip, 0.5f);
                mixer.ListenerPosition = new System.Numerics.Vector3(n * 0.01f, 0, 0);
                mixer.Mix(buffer);
            }
        });

        Assert.Equal(0L, allocated);
    }
}
