/*
 * Checks the sound synthesis code by measuring what it produces. Tests fill float buffers through
 * ClipSynth, NoiseGenerator, the filters and Envelope, then compare zero crossings, RMS, peak,
 * largest step between samples or the amplitude at one frequency with values worked out from
 * theory. Tone supplies the sine input, and Gain runs it through a filter wrapped by Through. The
 * expected numbers assume 48,000 samples per second, so 0.01 s is 480 samples. Oscillators, noise
 * generators and filters carry state between calls, which several tests rely on.
 */
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = ClipSynth.SampleRate;

    /// <summary>
    /// Gain reads the filtered amplitude directly as a gain, so this sine must have the amplitude 1
    /// that AddOscillator uses by default.
    /// </summary>
    private static float[] Tone(float hz, float seconds = 1f)
    {
        float[] x = ClipSynth.Buffer(seconds);
        ClipSynth.AddOscillator(x, Waveform.Sine, hz);
        return x;
    }

    /// <summary>
    /// unitRms is the RMS of each shape at amplitude 1: 1/√2 for the sine, 1/√3 for saw and
    /// triangle, 1 for the square. At amplitude 0.5 the saw must therefore measure about 0.289.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.70711f)]
    [InlineData(Waveform.Saw, 0.57735f)]
    [InlineData(Waveform.Square, 1f)]
    [InlineData(Waveform.Triangle, 0.57735f)]
    public void OscillatorsHaveTheirFrequencyAndShape(Waveform wave, float unitRms)
    {
        foreach (float hz in new[] { 55f, 440f, 1000f })
        {
            float[] x = ClipSynth.Buffer(1f);
            ClipSynth.AddOscillator(x, wave, hz, amplitude: 0.5f);

            // Over exactly one second the number of rising crossings equals the frequency; the
            // margin of one covers a crossing that falls on the buffer's edge.
            Assert.InRange(Signals.RisingZeroCrossings(x), hz - 1, hz + 1);
            Assert.Equal(0.5f * unitRms, ClipSynth.Rms(x), 0.015f); // band-limited edges round the square a little
            Assert.InRange(ClipSynth.Peak(x), 0.45f, 0.56f);
        }
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    public void ReturnedPhaseContinuesTheWaveformExactly(Waveform wave)
    {
        float[] whole = ClipSynth.Buffer(0.1f);
        ClipSynth.AddOscillator(whole, wave, 123.4f);

        float[] pieces = ClipSynth.Buffer(0.1f);
        // 1777 samples at 123.4 Hz are about 4.57 cycles, so the cut falls inside a cycle and a
        // second call starting from phase 0 would show at once.
        double phase = ClipSynth.AddOscillator(pieces.AsSpan(0, 1777), wave, 123.4f);
        ClipSynth.AddOscillator(pieces.AsSpan(1777), wave, 123.4f, phase: phase);

        // Compared without tolerance, so even a rounding difference between the returned phase and
        // the running one fails.
        Assert.Equal(whole, pieces);
    }

    [Fact]
    public void FrequencyChangesDoNotJump()
    {
        float[] sweep = ClipSynth.Buffer(1f);
        ClipSynth.AddSweep(sweep, Waveform.Sine, 100f, 1000f);

        // One frequency per sample: 2400 samples at 200 Hz, then 2400 at 400 Hz.
        var track = new float[Rate / 10];
        for (int i = 0; i < track.Length; i++)
            track[i] = i < track.Length / 2 ? 200f : 400f;
        float[] stepped = new float[track.Length];
        ClipSynth.AddOscillator(stepped, Waveform.Sine, track);

        // A linear sweep averages (100 + 1000) / 2 = 550 Hz, which gives 550 cycles in one second.
        Assert.InRange(Signals.RisingZeroCrossings(sweep), 548, 552);
        // A unit sine changes by at most 2πf / Rate per sample, about 0.131 at 1000 Hz. A larger
        // step means the phase jumped when the frequency changed.
        Assert.True(Signals.MaxStep(sweep) <= 2 * MathF.PI * 1000 / Rate * 1.001f);
        Assert.True(Signals.MaxStep(stepped) <= 2 * MathF.PI * 400 / Rate * 1.001f);
        // Half the track lasts 0.05 s, so 200 Hz gives 10 cycles here and 400 Hz gives 20 in the
        // second half.
        Assert.InRange(Signals.RisingZeroCrossings(stepped.AsSpan(0, track.Length / 2)), 9, 11);
        Assert.InRange(Signals.RisingZeroCrossings(stepped.AsSpan(track.Length / 2)), 19, 21);
    }

    [Fact]
    public void HarmonicSumHasEachHarmonicAtItsAmplitude()
    {
        float[] x = ClipSynth.Buffer(1f);
        // Entry 0 is the fundamental, so entry i sounds at (i + 1) × 100 Hz; the zero entry leaves
        // a gap at 200 Hz.
        ClipSynth.AddHarmonics(x, 100f, [1f, 0f, 0.5f, 0.25f]);

        Assert.Equal(1f, Signals.ToneAmplitude(x, 100f), 3);
        Assert.Equal(0f, Signals.ToneAmplitude(x, 200f), 3);
        Assert.Equal(0.5f, Signals.ToneAmplitude(x, 300f), 3);
        Assert.Equal(0.25f, Signals.ToneAmplitude(x, 400f), 3);
    }

    [Fact]
    public void HarmonicsAboveHalfTheSampleRateAreLeftOut()
    {
        float[] x = ClipSynth.Buffer(0.5f);
        // The harmonics fall at 10, 20 and 30 kHz, and half the sample rate is 24 kHz. Without the
        // cut-off the third would fold back to 48 − 30 = 18 kHz.
        ClipSynth.AddHarmonics(x, 10000f, [1f, 1f, 1f]);

        Assert.Equal(1f, Signals.ToneAmplitude(x, 20000f), 2);
        Assert.Equal(0f, Signals.ToneAmplitude(x, 18000f), 2); // where 30 kHz would alias to
    }

    /// <summary>
    /// The frequency is rounded to a whole number of cycles in the loop, but at least one. 441.3 Hz
    /// over 4800 frames is 44.13 cycles, so 44 and 440 Hz; 3 Hz is 0.3 cycles, raised to one and so
    /// 10 Hz.
    /// </summary>
    [Theory]
    [InlineData(440f, 48000, 440f)]
    [InlineData(441.3f, 4800, 440f)]
    [InlineData(3f, 4800, 10f)]
    public void LoopFrequencyFitsWholeCycles(float hz, int frames, float expected)
    {
        Assert.Equal(expected, ClipSynth.LoopFrequency(hz, frames), 3);
    }

    [Fact]
    public void HarmonicLoopOnALoopFrequencyPlaysSeamlesslyThroughTheMixer()
    {
        int frames = ClipSynth.Frames(0.25f);
        // 47.3 Hz makes 11.825 cycles in 0.25 s, so it becomes 12 cycles or 48 Hz. Harmonics are
        // whole multiples of that and close at the loop point too.
        float fundamental = ClipSynth.LoopFrequency(47.3f, frames);
        var loop = new float[frames];
        ClipSynth.AddHarmonics(loop, fundamental, [0.4f, 0.25f, 0.15f, 0.1f, 0.05f]);
        var mixer = new Mixer();
        MixerVoice voice = mixer.CreateVoice();
        voice.Clip = ClipSynth.ToClip("engine", loop);
        voice.Loop = true;
        voice.Play();

        float[] left = Signals.Channel(Signals.Render(mixer, 1f), 0);

        // Crossing the loop point four times adds no step larger than the waveform's own steepest one.
        Assert.True(Signals.MaxStep(left) <= Signals.MaxStep(loop) * 1.01f);
    }

    [Fact]
    public void LoopSeamCrossfadeRemovesTheClick()
    {
        float[] raw = Tone(437f, 0.1f); // 43.7 cycles: a jump where the end meets the start
        float rawSeam = MathF.Abs(raw[^1] - raw[0]);

        float[] looped = ClipSynth.CrossfadeLoopSeam(raw, 0.01f, equalPower: false);

        // The fade overlaps 0.01 s of the end with the start, so the result is 480 samples shorter
        // than its input.
        Assert.Equal(raw.Length - 480, looped.Length);
        // Proves that the input really has a click; without it the next check could pass on a tone
        // that was already seamless.
        Assert.True(rawSeam > 0.5f);
        Assert.True(MathF.Abs(looped[^1] - looped[0]) <= Signals.MaxStep(raw) * 1.01f);
        // Sample 1000 lies outside the 480 samples at either end and must come through unchanged.
        Assert.Equal(raw[1000], looped[1000]);
    }

    [Fact]
    public void StereoLoopSeamCrossfadeKeepsChannelsApart()
    {
        // The right channel is silent, so any tone that leaks across during the fade shows up as a
        // nonzero sample.
        float[] stereo = ClipSynth.Interleave(Tone(300f, 0.05f), new float[2400]);

        float[] looped = ClipSynth.CrossfadeLoopSeam(stereo, 0.005f, channels: 2);

        // The fade length counts frames: 0.005 s is 240 frames, or 480 floats in stereo.
        Assert.Equal(2 * (2400 - 240), looped.Length);
        Assert.All(Signals.Channel(looped, 1), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void NoiseIsDeterministicPerSeedAndContinuesAcrossCalls()
    {
        // Fills 1000 samples each of pink, brown and white from one generator. With split, the
        // pink part takes two calls, which must change neither the pink samples nor the random
        // sequence left for brown and white.
        static float[] Make(ulong seed, bool split)
        {
            var noise = new NoiseGenerator(seed);
            var x = new float[3000];
            if (split)
            {
                noise.AddPink(x.AsSpan(0, 700));
                noise.AddPink(x.AsSpan(700, 300));
                noise.AddBrown(x.AsSpan(1000, 1000));
                noise.AddWhite(x.AsSpan(2000));
            }
            else
            {
                noise.AddPink(x.AsSpan(0, 1000));
                noise.AddBrown(x.AsSpan(1000, 1000));
                noise.AddWhite(x.AsSpan(2000));
            }
            return x;
        }

        Assert.Equal(Make(7, false), Make(7, false));
        Assert.Equal(Make(7, false), Make(7, true));
        Assert.NotEqual(Make(7, false), Make(8, false));
    }

    [Fact]
    public void NoiseColoursHaveFallingSpectraAndUsefulLevels()
    {
        // LowShare is the part of the RMS that survives a 200 Hz low-pass. Process works in place,
        // so it gets a clone and the untouched buffer still gives the full RMS.
        static (float Rms, float LowShare) Measure(Action<NoiseGenerator, float[]> fill)
        {
            var x = new float[Rate * 2];
            fill(new NoiseGenerator(42), x);
            float[] low = (float[])x.Clone();
            OnePoleFilter lowPass = OnePoleFilter.LowPass(200f);
            lowPass.Process(low);
            float rms = ClipSynth.Rms(x);
            return (rms, ClipSynth.Rms(low) / rms);
        }

        var white = Measure((n, x) => n.AddWhite(x));
        var pink = Measure((n, x) => n.AddPink(x));
        var brown = Measure((n, x) => n.AddBrown(x));

        // Values spread evenly over −1 to 1 have an RMS of 1/√3, about 0.577.
        Assert.Equal(1f / MathF.Sqrt(3), white.Rms, 0.01f);
        Assert.True(white.LowShare < pink.LowShare && pink.LowShare < brown.LowShare,
            $"low-frequency share white {white.LowShare}, pink {pink.LowShare}, brown {brown.LowShare}");
        Assert.InRange(pink.Rms, 0.15f, 0.25f);
        Assert.InRange(brown.Rms, 0.15f, 0.25f);
    }

    [Fact]
    public void WhiteNoiseSamplesStayInRange()
    {
        var noise = new NoiseGenerator(1);
        double sum = 0;
        for (int i = 0; i < 100000; i++)
        {
            float s = noise.NextSample();
            Assert.InRange(s, -1f, 1f);
            sum += s;
        }
        Assert.Equal(0, sum / 100000, 2);
    }

    // Gain of a filter for a sine, measured after its transient has died away.
    private static float Gain(Func<float[], float[]> filter, float hz)
    {
        float[] y = filter(Tone(hz, 0.5f));
        // Skips the first 0.1 s; the remaining 0.4 s still holds 40 cycles of the lowest tone
        // tested, 100 Hz.
        return Signals.ToneAmplitude(y.AsSpan(Rate / 10), hz);
    }

    private static Func<float[], float[]> Through(OnePoleFilter f) => x => { f.Process(x); return x; };

    private static Func<float[], float[]> Through(BiquadFilter f) => x => { f.Process(x); return x; };

    /// <summary>
    /// Tones sit on the corner or a factor of ten away. A low- or high-pass gives 1/√2 at its
    /// corner; ten times beyond it the one-pole leaves about a tenth and the biquad about a
    /// hundredth.
    /// </summary>
    [Theory]
    [InlineData("one-pole low", 1000f, 100f, 0.995f)]
    [InlineData("one-pole low", 1000f, 1000f, 0.707f)]
    [InlineData("one-pole low", 1000f, 10000f, 0.107f)]
    [InlineData("one-pole high", 1000f, 100f, 0.1f)]
    [InlineData("one-pole high", 1000f, 10000f, 0.99f)]
    [InlineData("band", 2000f, 2000f, 1f)]
    [InlineData("band", 2000f, 200f, 0.05f)]
    [InlineData("band", 2000f, 20000f, 0.018f)]
    [InlineData("low", 1000f, 1000f, 0.707f)]
    [InlineData("low", 1000f, 10000f, 0.01f)]
    [InlineData("high", 1000f, 1000f, 0.707f)]
    [InlineData("high", 1000f, 100f, 0.01f)]
    public void FiltersPassAndStopTheRightBands(string kind, float cornerHz, float toneHz, float expectedGain)
    {
        Func<float[], float[]> filter = kind switch
        {
            "one-pole low" => Through(OnePoleFilter.LowPass(cornerHz)),
            "one-pole high" => Through(OnePoleFilter.HighPass(cornerHz)),
            "band" => Through(BiquadFilter.BandPass(cornerHz, q: 2f)),
            "low" => Through(BiquadFilter.LowPass(cornerHz)),
            _ => Through(BiquadFilter.HighPass(cornerHz)),
        };

        // The fixed 0.005 keeps the tolerance usable for small gains: 0.01 may be off by 0.006,
        // 0.707 by about 0.076.
        Assert.Equal(expectedGain, Gain(filter, toneHz), 0.1f * expectedGain + 0.005f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]    // halfway up the attack
    [InlineData(0.1f, 1f)]       // top of the attack
    [InlineData(0.15f, 0.8f)]    // halfway down the decay to 0.6
    [InlineData(0.5f, 0.6f)]     // sustain
    [InlineData(0.9f, 0.3f)]     // halfway through the release
    [InlineData(1f, 0f)]
    [InlineData(1.2f, 0f)]
    public void AdsrLevels(float t, float expected)
    {
        // The duration includes the release, which here starts at 1 − 0.2 = 0.8 s; at 0.9 s half
        // of the sustain level 0.6 is left.
        Assert.Equal(expected, Envelope.AdsrLevel(t, attack: 0.1f, decay: 0.1f, sustain: 0.6f, release: 0.2f, duration: 1f), 4);
    }

    [Fact]
    public void EnvelopesShapeBuffersInPlace()
    {
        var adsr = new float[Rate + 1];
        // Filling with 2 shows that the envelope multiplies what is there: the sustain gives 2 ×
        // 0.6 = 1.2.
        Array.Fill(adsr, 2f);
        Envelope.ApplyAdsr(adsr, 0.1f, 0.1f, 0.6f, 0.2f);
        Assert.Equal(1.2f, adsr[Rate / 2], 3);
        Assert.Equal(0f, adsr[^1], 4);

        var decay = new float[Rate];
        Array.Fill(decay, 1f);
        Envelope.ApplyExponentialDecay(decay, timeConstant: 0.1f, attack: 0.01f);
        Assert.Equal(0f, decay[0]);
        Assert.Equal(0.5f, decay[240], 3);
        Assert.Equal(1f, decay[480], 3);
        // The decay is timed from the end of the 480-sample attack, so one time constant later the
        // level is 1/e, about 0.368.
        Assert.Equal(1f / MathF.E, decay[480 + Rate / 10], 3);
    }

    [Fact]
    public void BufferUtilities()
    {
        float[] x = [0.1f, -0.4f, 0.2f, 0.3f];
        // The peak is the largest absolute value, here 0.4 from the negative sample, so the gain
        // is 0.8 / 0.4 = 2.
        ClipSynth.Normalize(x, 0.8f);
        Assert.Equal([0.2f, -0.8f, 0.4f, 0.6f], x);

        // Silence has a peak of 0 and must stay silent, not turn into the NaN that dividing by
        // that peak would give.
        float[] silent = new float[4];
        ClipSynth.Normalize(silent);
        Assert.All(silent, s => Assert.Equal(0f, s));

        float[] ones = new float[Rate / 10];
        Array.Fill(ones, 1f);
        ClipSynth.FadeIn(ones, 0.01f);
        ClipSynth.FadeOut(ones, 0.01f);
        Assert.Equal(0f, ones[0]);
        Assert.Equal(0.5f, ones[240], 3);
        Assert.Equal(1f, ones[2400]);
        Assert.Equal(0f, ones[^1]);

        float[] sum = [1f, 1f];
        // The surplus third source sample is ignored because the target has two; the first becomes
        // 1 + 2 × 0.5 = 2.
        ClipSynth.Add(sum, [0.5f, 0.25f, 9f], gain: 2f);
        Assert.Equal([2f, 1.5f], sum);

        Assert.Equal([1f, 3f, 2f, 4f], ClipSynth.Interleave([1f, 2f], [3f, 4f]));
        AudioClip clip = ClipSynth.ToClip("s", ClipSynth.Interleave([1f, 2f], [3f, 4f]), channels: 2);
        // LengthSamples counts samples per channel, so four interleaved floats make 2.
        Assert.Equal(2, clip.LengthSamples);
    }
}
