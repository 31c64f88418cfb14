using System.Runtime.CompilerServices;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>
/// Tire loops: the skid squeal and the rolling noises of grass, sand and rough ground. Noise layers are made a
/// crossfade longer than the loop and joined with an equal-power seam; tonal layers fit whole cycles in the loop.
/// </summary>
internal static class TireSynth
{
    private const int Rate = SynthKit.Rate;

    /// <summary>Skid loop length, s.</summary>
    public const float SkidSeconds = 2f;

    /// <summary>Rolling-noise loop length, s.</summary>
    public const float RollingSeconds = 2.5f;

    /// <summary>Crossfade of the noise seams, s.</summary>
    public const float SeamSeconds = 0.12f;

    /// <summary>Pitch of the squeal's fundamental, Hz (wavering around it).</summary>
    public const float SqueakHz = 1080f;

    /// <summary>Level of the skid loop, RMS (loud: the vehicle sound plays it at |slip| × 0.00875, mostly well below 0.5).</summary>
    public const float SkidRms = 0.25f;

    /// <summary>Highest sample of the skid loop.</summary>
    public const float SkidPeakCap = 0.9f;

    /// <summary>Level of each rolling-noise loop, RMS (four wheels play it at once).</summary>
    public const float RollingRms = 0.09f;

    /// <summary>Highest sample of a rolling-noise loop.</summary>
    public const float RollingPeakCap = 0.6f;

    /// <summary>
    /// Tire squeal: a wavering tone near <see cref="SqueakHz"/> with three overtones and a second, inharmonic tread
    /// mode (1.37 ×) that comes and goes, chattering in level as the rubber sticks and slips, over narrow-band rubber
    /// hiss around the tone and a fainter band near 3 kHz.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Skid(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(SkidSeconds);
        int fade = ClipSynth.Frames(SeamSeconds);
        double f0 = ClipSynth.LoopFrequency(SqueakHz, lap);
        float[] vibrato = SynthKit.PeriodicWobble(lap, 7f, rng, zeroMean: true);
        float[] drift = SynthKit.PeriodicWobble(lap, 1.5f, rng, zeroMean: true);
        float[] chatter = SynthKit.PeriodicWobble(lap, 18f, rng);
        float[] swell = SynthKit.PeriodicWobble(lap, 2f, rng);

        // Tonal layer: the frequency wobbles have zero mean over the lap, so the phase ends on a whole cycle.
        // A second tread mode at 1.37 × the first comes and goes with the slow swell.
        double f1 = ClipSynth.LoopFrequency(SqueakHz * 1.37f, lap);
        var tone = new float[lap];
        double p = 0, q = 0;
        for (int n = 0; n < lap; n++)
        {
            double phase = 2 * Math.PI * p;
            float level = 0.72f + 0.18f * chatter[n] + 0.1f * swell[n];
            float second = 0.25f * (1f + swell[n]);
            tone[n] = level * (float)(Math.Sin(phase) + 0.4 * Math.Sin(2 * phase + 0.4)
                + 0.15 * Math.Sin(3 * phase + 1.1) + 0.05 * Math.Sin(4 * phase + 2.0)
                + second * Math.Sin(2 * Math.PI * q));
            double wobble = 1 + 0.02 * vibrato[n] + 0.06 * drift[n];
            p += f0 * wobble / Rate;
            p -= Math.Floor(p);
            q += f1 * wobble / Rate;
            q -= Math.Floor(q);
        }

        var noise = new float[lap + fade];
        var hiss = new float[lap + fade];
        rng.AddWhite(hiss);
        var band = BiquadFilter.BandPass(SqueakHz * 1.05f, 4f);
        var high = BiquadFilter.BandPass(2900f, 2f);
        for (int n = 0; n < noise.Length; n++)
        {
            float level = 0.6f + 0.4f * chatter[n % lap];
            noise[n] = level * (band.Process(hiss[n]) + 0.25f * high.Process(hiss[n]));
        }
        float[] result = ClipSynth.CrossfadeLoopSeam(noise, SeamSeconds);
        ClipSynth.Add(result, tone, 0.45f);
        SynthKit.Level(result, SkidRms, SkidPeakCap);
        return result;
    }

    /// <summary>
    /// Tires rolling over grass: a soft swishing body of low-passed pink noise, rustling grains (blades brushing the
    /// tread, 15–45 ms each) and a faint low rumble of the soft ground.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Grass(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(RollingSeconds);
        int total = lap + ClipSynth.Frames(SeamSeconds);
        float[] swish = SynthKit.PeriodicWobble(lap, 5f, rng, length: total);

        var body = new float[total];
        rng.AddPink(body);
        var bodyTone = BiquadFilter.LowPass(1100f);
        for (int n = 0; n < total; n++)
            body[n] = bodyTone.Process(body[n]) * (0.7f + 0.3f * swish[n]);

        var grains = new float[total];
        for (int t = rng.NextGap(40f); t < total; t += rng.NextGap(40f))
            SynthKit.AddGrain(grains, rng, t, (int)(rng.Range(0.015f, 0.045f) * Rate), rng.Range(0.15f, 1f));
        var rustle = BiquadFilter.BandPass(2600f, 0.8f);
        rustle.Process(grains);

        var rumble = new float[total];
        rng.AddBrown(rumble);
        var low = BiquadFilter.LowPass(140f);
        low.Process(rumble);

        var mix = new float[total];
        ClipSynth.Add(mix, body, 1f);
        ClipSynth.Add(mix, grains, 0.6f);
        ClipSynth.Add(mix, rumble, 0.25f);
        return FinishRolling(mix, 4500f);
    }

    /// <summary>
    /// Tires rolling through sand: a bright hiss (high-passed noise with a lift near 5 kHz) broken into a dense
    /// granular crackle (hundreds of tiny grains a second) over a soft rumble of the tire pushing the sand.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Sand(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(RollingSeconds);
        int total = lap + ClipSynth.Frames(SeamSeconds);

        var grainTrain = new float[total];
        for (int t = rng.NextGap(450f); t < total; t += rng.NextGap(450f))
            grainTrain[t] += rng.Range(0.2f, 1f);
        var grainEnvelope = OnePoleFilter.LowPass((float)(1 / (2 * Math.PI * 0.0015)));

        var white = new float[total];
        rng.AddWhite(white);
        var hissHigh = BiquadFilter.HighPass(1800f);
        var hissLift = BiquadFilter.BandPass(5200f, 0.9f);
        var hiss = new float[total];
        float envelopeScale = 1f / (float)(1 - Math.Exp(-1.0 / (0.0015 * Rate)));
        for (int n = 0; n < total; n++)
        {
            float grain = grainEnvelope.Process(grainTrain[n] * envelopeScale);
            float h = hissHigh.Process(white[n]) + 0.8f * hissLift.Process(white[n]);
            hiss[n] = h * (0.35f + 0.9f * grain);
        }

        var rumble = new float[total];
        rng.AddBrown(rumble);
        var low = BiquadFilter.LowPass(160f);
        low.Process(rumble);

        var mix = new float[total];
        ClipSynth.Add(mix, hiss, 1f);
        ClipSynth.Add(mix, rumble, 0.5f);
        return FinishRolling(mix, 11000f);
    }

    /// <summary>
    /// Tires rolling over gravel and rough ground: a crunch of random stone impacts (about 110 a second, each a
    /// short ringing click of 0.9–3.8 kHz with a noise tick), heavier stones thumping (about 9 a second, 80–160 Hz)
    /// and a bed of low rumble with a little grit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Offroad(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(RollingSeconds);
        int total = lap + ClipSynth.Frames(SeamSeconds);
        var mix = new float[total];

        for (int t = rng.NextGap(110f); t < total; t += rng.NextGap(110f))
        {
            // Impact sizes skew small: squaring a uniform value gives many light ticks and a few hard ones.
            float u = (float)rng.NextUnit();
            float size = 0.08f + 0.92f * u * u;
            SynthKit.AddMode(mix, t, rng.Range(900f, 3800f), size, rng.Range(0.0012f, 0.004f), rng.Range(0f, 6.28f));
            SynthKit.AddNoiseBurst(mix, rng, t, 0.6f * size, 0.0012f, 0.0002f);
        }
        for (int t = rng.NextGap(9f); t < total; t += rng.NextGap(9f))
        {
            float size = rng.Range(0.6f, 1.2f);
            SynthKit.AddMode(mix, t, rng.Range(80f, 160f), size, rng.Range(0.015f, 0.03f));
            SynthKit.AddNoiseBurst(mix, rng, t, 0.4f * size, 0.004f);
        }

        var bed = new float[total];
        rng.AddBrown(bed);
        var low = BiquadFilter.LowPass(250f);
        low.Process(bed);
        var grit = new float[total];
        rng.AddWhite(grit);
        var gritBand = BiquadFilter.BandPass(1800f, 0.8f);
        gritBand.Process(grit);
        ClipSynth.Add(mix, bed, 0.45f);
        ClipSynth.Add(mix, grit, 0.08f);
        var rumbleCut = BiquadFilter.HighPass(30f);
        rumbleCut.Process(mix);
        return FinishRolling(mix, 9000f);
    }

    // Tames the top, joins the seam and sets the common rolling-noise level.
    private static float[] FinishRolling(float[] mix, float topHz)
    {
        var top = BiquadFilter.LowPass(topHz);
        top.Process(mix);
        float[] result = ClipSynth.CrossfadeLoopSeam(mix, SeamSeconds);
        SynthKit.Level(result, RollingRms, RollingPeakCap);
        return result;
    }
}
