using System.Runtime.CompilerServices;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>Loops of the body moving through air and grinding along obstacles: wind and scrape.</summary>
internal static class BodySynth
{
    private const int Rate = SynthKit.Rate;

    /// <summary>Wind loop length, s.</summary>
    public const float WindSeconds = 4f;

    /// <summary>Crossfade of the wind seam, s (long: the wind is slow).</summary>
    public const float WindSeamSeconds = 0.3f;

    /// <summary>Level of the wind loop, RMS (the vehicle sound plays it at speed / 600 km/h, so it is made loud).</summary>
    public const float WindRms = 0.25f;

    /// <summary>Highest sample of the wind loop.</summary>
    public const float WindPeakCap = 0.9f;

    /// <summary>Scrape loop length, s.</summary>
    public const float ScrapeSeconds = 2f;

    /// <summary>Crossfade of the scrape seam, s.</summary>
    public const float ScrapeSeamSeconds = 0.1f;

    /// <summary>Level of the scrape loop, RMS.</summary>
    public const float ScrapeRms = 0.2f;

    /// <summary>Highest sample of the scrape loop.</summary>
    public const float ScrapePeakCap = 0.8f;

    /// <summary>
    /// Wind: pink noise with a little brown, low-passed at 900 Hz, swelling in slow gusts (about one every two seconds) with a
    /// faster flutter, and a faint whistle near 850 Hz that rises with the gusts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(WindSeconds);
        int total = lap + ClipSynth.Frames(WindSeamSeconds);
        float[] gust = SynthKit.PeriodicWobble(lap, 0.5f, rng, length: total);
        float[] flutter = SynthKit.PeriodicWobble(lap, 4f, rng, length: total);

        var air = new float[total];
        rng.AddPink(air);
        rng.AddBrown(air, 0.3f);
        var white = new float[total];
        rng.AddWhite(white);
        var body = BiquadFilter.LowPass(900f);
        var whistle = BiquadFilter.BandPass(850f, 8f);
        var rumbleCut = BiquadFilter.HighPass(35f);
        var mix = new float[total];
        for (int n = 0; n < total; n++)
        {
            float level = 0.7f + 0.3f * gust[n] + 0.08f * flutter[n];
            float w = body.Process(air[n]) * level + 0.05f * whistle.Process(white[n]) * level * level;
            mix[n] = rumbleCut.Process(w);
        }
        float[] result = ClipSynth.CrossfadeLoopSeam(mix, WindSeamSeconds);
        SynthKit.Level(result, WindRms, WindPeakCap);
        return result;
    }

    /// <summary>
    /// Metal scraping: a broad screech band near 2.6 kHz with narrow ringing panel modes (1.9, 3.1, 4.5 and 6.2 kHz)
    /// excited by the same noise, broken up by stick-slip grabs (about 70 a second, each decaying in 5 ms) into a
    /// gritty grind, over a little low rumble of the body.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scrape(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(ScrapeSeconds);
        int total = lap + ClipSynth.Frames(ScrapeSeamSeconds);

        var grabs = new float[total];
        for (int t = rng.NextGap(70f); t < total; t += rng.NextGap(70f))
            grabs[t] += rng.Range(0.3f, 1f);
        const float grabDecay = 0.005f;
        var grabEnvelope = OnePoleFilter.LowPass((float)(1 / (2 * Math.PI * grabDecay)));
        float grabScale = 1f / (float)(1 - Math.Exp(-1.0 / (grabDecay * Rate)));

        var white = new float[total];
        rng.AddWhite(white);
        var rumble = new float[total];
        rng.AddBrown(rumble);
        var screech = BiquadFilter.BandPass(2600f, 0.9f);
        var mode1 = BiquadFilter.BandPass(1870f, 35f);
        var mode2 = BiquadFilter.BandPass(3130f, 40f);
        var mode3 = BiquadFilter.BandPass(4470f, 45f);
        var mode4 = BiquadFilter.BandPass(6150f, 50f);
        var low = BiquadFilter.LowPass(300f);
        var mix = new float[total];
        for (int n = 0; n < total; n++)
        {
            float grab = grabEnvelope.Process(grabs[n] * grabScale);
            float x = white[n];
            float metal = screech.Process(x) + 2.2f * mode1.Process(x) + 2.6f * mode2.Process(x)
                + 2.2f * mode3.Process(x) + 1.6f * mode4.Process(x);
            mix[n] = metal * (0.35f + grab) + 0.4f * low.Process(rumble[n]);
        }
        float[] result = ClipSynth.CrossfadeLoopSeam(mix, ScrapeSeamSeconds);
        SynthKit.Level(result, ScrapeRms, ScrapePeakCap);
        return result;
    }
}
