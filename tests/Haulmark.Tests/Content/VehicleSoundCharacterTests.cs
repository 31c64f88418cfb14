using Haulmark.Content.Sounds;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Content;

/// <summary>What each clip contains, measured: tones where they belong, noise colours, decays.</summary>
public class VehicleSoundCharacterTests
{
    public static TheoryData<string> Profiles => [.. VehicleSounds.Profiles];

    private static EngineVoice VoiceOf(string profile)
    {
        foreach (EngineVoice voice in VehicleSounds.Voices)
        {
            if (voice.Profile == profile)
                return voice;
        }
        throw new InvalidOperationException(profile);
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void EngineLoopsAreBuiltOnTheFiringRate(string profile)
    {
        EngineVoice voice = VoiceOf(profile);
        VehicleSoundSet set = VehicleSounds.Get(profile);
        double firing = voice.DesignFiringHz;
        double cycle = firing / voice.Cylinders;
        Assert.InRange(firing, 0.98 * voice.FiringHz, 1.02 * voice.FiringHz);

        foreach (ReadOnlySpan<float> x in new[] { set.EngineThrottle.Samples.ToArray(), set.EngineNoThrottle.Samples.ToArray() })
        {
            // The firing rate is the strongest component: above every other order of the engine cycle …
            double fundamental = Spectrum.ToneAmplitude(x, firing);
            for (int k = 1; k * cycle < 4000; k++)
            {
                if (k != voice.Cylinders)
                    Assert.True(Spectrum.ToneAmplitude(x, k * cycle) < fundamental, $"{profile}: order {k} beats the firing rate.");
            }
            // … and its multiples (the firing orders) carry more than the orders in between.
            double firingOrders = 0, between = 0;
            for (int k = 1; k * cycle < 4.5 * firing; k++)
            {
                double a = Spectrum.ToneAmplitude(x, k * cycle);
                if (k % voice.Cylinders == 0)
                    firingOrders += a * a;
                else
                    between += a * a;
            }
            Assert.True(firingOrders > 2 * between, $"{profile}: firing orders {firingOrders:E2}, other orders {between:E2}.");
            // Nothing above 10 kHz to fold back when the mixer plays the loop at pitch 1.5.
            Assert.True(Spectrum.Of(x).Share(10000, 24000) < 1e-3);
        }
    }

    [Theory]
    [InlineData(VehicleSounds.Pickup, 0.5f + 1f / 6f)]
    [InlineData(VehicleSounds.Pickup, 1.5f)]
    [InlineData(VehicleSounds.DieselTruck, 0.5f + 1f / 6f)]
    [InlineData(VehicleSounds.DieselTruck, 1.5f)]
    public void ThroughTheMixerTheFiringToneFollowsThePitch(string profile, float pitch)
    {
        // Idle (rpm a sixth of the maximum) and the maximum give pitch 0.67 and 1.5 with the vehicle sound's formula.
        EngineVoice voice = VoiceOf(profile);
        var mixer = new Mixer();
        MixerVoice source = mixer.CreateVoice();
        source.Clip = VehicleSounds.Get(profile).EngineThrottle;
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
        mixer.Mix(new float[2 * 1024]);
        // One whole loop at this pitch, so every order of the engine cycle has whole periods in the window.
        var stereo = new float[2 * (int)Math.Round(ClipSynth.Frames(EngineVoice.EngineLoopSeconds) / pitch)];
        mixer.Mix(stereo);
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++)
            left[i] = stereo[2 * i];

        double cycle = pitch * voice.DesignFiringHz / voice.Cylinders;
        double firing = Spectrum.ToneAmplitude(left, voice.Cylinders * cycle);
        for (int k = 1; k < 3 * voice.Cylinders; k++)
        {
            if (k != voice.Cylinders)
                Assert.True(Spectrum.ToneAmplitude(left, k * cycle) < firing, $"order {k} beats the firing tone at pitch {pitch}");
        }
        Assert.Equal(0, mixer.ClippedSamples);
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void OffThrottleIsSofterDarkerAndLessRegular(string profile)
    {
        EngineVoice voice = VoiceOf(profile);
        VehicleSoundSet set = VehicleSounds.Get(profile);
        float[] on = set.EngineThrottle.Samples.ToArray(), off = set.EngineNoThrottle.Samples.ToArray();

        Assert.True(Spectrum.Rms(off) < 0.8 * Spectrum.Rms(on));
        Assert.True(Spectrum.Of(off).Centroid() < 0.8 * Spectrum.Of(on).Centroid());
        Assert.True(PeriodicShare(off, voice) < PeriodicShare(on, voice) - 0.01, "Off throttle should burble more.");
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void TransmissionWhinesAtItsMeshFrequency(string profile)
    {
        EngineVoice voice = VoiceOf(profile);
        float[] x = VehicleSounds.Get(profile).Transmission.Samples.ToArray();
        double whine = voice.DesignWhineHz;

        Assert.InRange(Spectrum.Of(x).PeakFrequency(50, 8000), whine - 12, whine + 12);
        Assert.True(Spectrum.ToneAmplitude(x, whine) > 2 * Spectrum.ToneAmplitude(x, 2 * whine));
    }

    [Fact]
    public void HeavierEnginesSoundLower()
    {
        VehicleSoundSet pickup = VehicleSounds.Get(VehicleSounds.Pickup);
        VehicleSoundSet diesel = VehicleSounds.Get(VehicleSounds.DieselTruck);

        Assert.True(EngineVoice.DieselTruck.DesignFiringHz < 0.6 * EngineVoice.Pickup.DesignFiringHz);
        Assert.True(Spectrum.Of(diesel.EngineThrottle.Samples).Centroid() < Spectrum.Of(pickup.EngineThrottle.Samples).Centroid());
        // The diesel's clatter: more of its energy in the knock band than the pickup's.
        Assert.True(Spectrum.Of(diesel.EngineThrottle.Samples).Share(1500, 4000)
            > Spectrum.Of(pickup.EngineThrottle.Samples).Share(1500, 4000));
    }

    [Fact]
    public void SkidIsANarrowSquealNearItsPitch()
    {
        Spectrum s = Spectrum.Of(VehicleSoundClipTests.Find("skid").Samples);

        Assert.InRange(s.PeakFrequency(100, 20000), 0.93 * TireSynth.SqueakHz, 1.07 * TireSynth.SqueakHz);
        Assert.True(s.Share(700, 4500) > 0.95);
        Assert.True(Flatness(VehicleSoundClipTests.Find("skid").Samples) < 0.1, "A squeal is tonal, not plain noise.");
    }

    [Fact]
    public void RollingNoisesHaveTheirSurfaceColours()
    {
        float[] grass = VehicleSoundClipTests.Find("rolling_grass").Samples.ToArray();
        float[] sand = VehicleSoundClipTests.Find("rolling_sand").Samples.ToArray();
        float[] gravel = VehicleSoundClipTests.Find("rolling_offroad").Samples.ToArray();

        // Sand hisses: most of its energy above 4 kHz. Grass is soft: mostly below 1.5 kHz.
        Assert.True(Spectrum.Of(sand).Share(4000, 24000) > 0.5);
        Assert.True(Spectrum.Of(grass).Share(0, 1500) > 0.7);
        Assert.True(Spectrum.Of(sand).Centroid() > 4 * Spectrum.Of(grass).Centroid());
        // Gravel crunches: impulsive (kurtosis well above Gaussian noise's 3), grass is not.
        Assert.True(Spectrum.Kurtosis(gravel) > 6);
        Assert.True(Spectrum.Kurtosis(grass) < 4.5);
        Assert.True(Spectrum.Of(gravel).Share(1000, 4000) > 0.15, "The crunch band is there.");
    }

    [Fact]
    public void WindIsLowPassedAndScrapeIsBrightAndGritty()
    {
        float[] wind = VehicleSoundClipTests.Find("wind").Samples.ToArray();
        float[] scrape = VehicleSoundClipTests.Find("scrape").Samples.ToArray();

        Assert.True(Spectrum.Of(wind).Share(0, 1500) > 0.97);
        Assert.True(Spectrum.Of(scrape).Share(1000, 10000) > 0.75);
        Assert.True(Spectrum.Kurtosis(scrape) > 3.5, "Stick-slip grabs make the scrape gritty.");
    }

    [Fact]
    public void CrashesStrikeThenRingDownHeavyLongerThanLight()
    {
        float[] heavy = VehicleSoundClipTests.Find("crash_heavy").Samples.ToArray();
        float[] light = VehicleSoundClipTests.Find("crash_light").Samples.ToArray();

        foreach (float[] x in new[] { heavy, light })
        {
            int w = ClipSynth.Frames(0.05f);
            Assert.True(Spectrum.Rms(x.AsSpan(0, w)) > 30 * Spectrum.Rms(x.AsSpan(x.Length - 2 * w, w)));
            // The tail rings: metal modes make it tonal (a flat spectrum would read near 1).
            Assert.True(Flatness(x.AsSpan(x.Length / 3)) < 0.05);
        }
        Assert.True(RingTime(heavy) > 2 * RingTime(light), $"heavy {RingTime(heavy)} light {RingTime(light)}");
        Assert.True(Spectrum.Of(heavy).Share(0, 250) > Spectrum.Of(light).Share(0, 250));
    }

    [Fact]
    public void ClicksAreShortAndSharp()
    {
        float[] abs = VehicleSoundClipTests.Find("abs_click").Samples.ToArray();
        float[] shift = VehicleSoundClipTests.Find("shift_click").Samples.ToArray();
        int ms = ClipSynth.Frames(0.001f);

        Assert.True(EnergyShare(abs, 0, 8 * ms) > 0.95, "The ABS click is over in a few milliseconds.");
        // The shift: the lever's click, then the gear's clunk 35 ms later, then silence.
        Assert.True(Spectrum.Rms(shift.AsSpan(0, 10 * ms)) > 5 * Spectrum.Rms(shift.AsSpan(20 * ms, 10 * ms)));
        Assert.True(Spectrum.Rms(shift.AsSpan(36 * ms, 20 * ms)) > 5 * Spectrum.Rms(shift.AsSpan(20 * ms, 10 * ms)));
        Assert.True(EnergyShare(shift, 0, 110 * ms) > 0.99);
    }

    // Share of the loop's power in the harmonics of the engine cycle (the part that repeats every cycle).
    private static double PeriodicShare(float[] x, EngineVoice voice)
    {
        double cycle = voice.DesignFiringHz / voice.Cylinders;
        double periodic = 0;
        for (int k = 1; k * cycle < 6000; k++)
        {
            double a = Spectrum.ToneAmplitude(x, k * cycle);
            periodic += a * a / 2;
        }
        double rms = Spectrum.Rms(x);
        return periodic / (rms * rms);
    }

    // Geometric over arithmetic mean of the power spectrum, 100 Hz – 5 kHz: near 1 for white noise, near 0 for tones.
    private static double Flatness(ReadOnlySpan<float> x)
    {
        Spectrum s = Spectrum.Of(x, 1024);
        double logSum = 0, sum = 0;
        int n = 0;
        for (int k = 0; k < s.Power.Length; k++)
        {
            double f = k * s.BinHz;
            if (f < 100 || f > 5000)
                continue;
            logSum += Math.Log(s.Power[k] + 1e-30);
            sum += s.Power[k];
            n++;
        }
        return Math.Exp(logSum / n) / (sum / n);
    }

    // Time until the level in 10 ms windows stays 40 dB below its loudest window, s.
    private static double RingTime(float[] x)
    {
        int w = ClipSynth.Frames(0.01f);
        double loudest = 0;
        for (int i = 0; i + w <= x.Length; i += w)
            loudest = Math.Max(loudest, Spectrum.Rms(x.AsSpan(i, w)));
        int last = 0;
        for (int i = 0; i + w <= x.Length; i += w)
        {
            if (Spectrum.Rms(x.AsSpan(i, w)) > 0.01 * loudest)
                last = i + w;
        }
        return last / (double)ClipSynth.SampleRate;
    }

    private static double EnergyShare(float[] x, int start, int length)
    {
        double part = 0, all = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double e = x[i] * (double)x[i];
            all += e;
            if (i >= start && i < start + length)
                part += e;
        }
        return part / all;
    }
}
