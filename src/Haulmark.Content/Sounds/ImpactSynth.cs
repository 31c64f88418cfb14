using System.Runtime.CompilerServices;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>
/// One-shots: heavy and light crashes (an impact thump and noise burst, ringing body-panel modes, crumpling and
/// falling debris) and the ABS and gear-shift clicks. Each ends at exactly 0.
/// </summary>
internal static class ImpactSynth
{
    private const int Rate = SynthKit.Rate;

    /// <summary>Heavy crash length, s.</summary>
    public const float HeavySeconds = 1.6f;

    /// <summary>Peak of the heavy crash.</summary>
    public const float HeavyPeak = 0.95f;

    /// <summary>Light crash length, s.</summary>
    public const float LightSeconds = 0.6f;

    /// <summary>Peak of the light crash.</summary>
    public const float LightPeak = 0.8f;

    /// <summary>ABS click length, s.</summary>
    public const float AbsSeconds = 0.03f;

    /// <summary>Peak of the ABS click (played at volume 0.5, up to once a frame while the ABS works).</summary>
    public const float AbsPeak = 0.5f;

    /// <summary>Shift click length, s.</summary>
    public const float ShiftSeconds = 0.15f;

    /// <summary>Peak of the shift click.</summary>
    public const float ShiftPeak = 0.5f;

    // Inharmonic modes of a large steel panel and frame, Hz, with their relative strengths.
    private static readonly float[] HeavyModes = [127f, 211f, 342f, 478f, 653f, 871f, 1133f, 1420f, 1790f, 2230f, 2760f, 3410f];
    private static readonly float[] LightModes = [312f, 524f, 861f, 1310f, 2050f, 3150f];

    /// <summary>
    /// Heavy crash: a deep thump gliding from 75 to 38 Hz, a broadband impact burst, a dozen steel modes from 127 Hz
    /// to 3.4 kHz ringing with time constants of up to 0.3 s (low modes longest, 40 dB down by the end), a crumple
    /// of sixteen secondary hits in the first 0.35 s and a sparse rattle of falling debris until about 1.2 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Heavy(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        float[] x = ClipSynth.Buffer(HeavySeconds);

        float[] thump = ClipSynth.Buffer(0.4f);
        ClipSynth.AddSweep(thump, Waveform.Sine, 75f, 38f);
        Envelope.ApplyExponentialDecay(thump, 0.09f, attack: 0.002f);
        ClipSynth.Add(x, thump, 0.8f);

        float[] burst = ClipSynth.Buffer(0.5f);
        SynthKit.AddNoiseBurst(burst, rng, 0, 1f, 0.05f);
        var soften = BiquadFilter.LowPass(3500f);
        soften.Process(burst);
        ClipSynth.Add(x, burst, 0.9f);

        Ring(x, rng, 0, HeavyModes, 0.8f, 0.32f, 1f);
        int crumpleEnd = ClipSynth.Frames(0.35f);
        for (int i = 0; i < 16; i++)
        {
            int t = ClipSynth.Frames(rng.Range(0.01f, 0.35f));
            float size = 0.55f * (1f - (float)t / crumpleEnd) + 0.1f;
            SynthKit.AddNoiseBurst(x, rng, t, 0.5f * size, rng.Range(0.005f, 0.02f));
            Ring(x, rng, t, HeavyModes, 0.25f * size, 0.15f, 0.6f);
        }
        for (int i = 0; i < 25; i++)
        {
            // Debris falls less and less often: times bunch towards the start.
            float u = (float)rng.NextUnit();
            int t = ClipSynth.Frames(0.3f + 0.9f * u * u);
            float size = rng.Range(0.03f, 0.12f) * (1.2f - u);
            SynthKit.AddMode(x, t, rng.Range(2000f, 6000f), size, rng.Range(0.002f, 0.005f), rng.Range(0f, 6.28f));
            SynthKit.AddNoiseBurst(x, rng, t, 0.5f * size, 0.0015f);
        }
        return Finish(x, HeavyPeak, 0.04f);
    }

    /// <summary>
    /// Light crash: a thump near 110 Hz, a short impact burst, six panel modes (0.3–3.2 kHz) ringing with time
    /// constants of 0.03–0.1 s and three quick secondary knocks in the first 60 ms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Light(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        float[] x = ClipSynth.Buffer(LightSeconds);

        float[] thump = ClipSynth.Buffer(0.2f);
        ClipSynth.AddSweep(thump, Waveform.Sine, 115f, 80f);
        Envelope.ApplyExponentialDecay(thump, 0.04f, attack: 0.0015f);
        ClipSynth.Add(x, thump, 0.8f);

        float[] burst = ClipSynth.Buffer(0.2f);
        SynthKit.AddNoiseBurst(burst, rng, 0, 1f, 0.025f);
        var soften = BiquadFilter.LowPass(5000f);
        soften.Process(burst);
        ClipSynth.Add(x, burst, 0.8f);

        Ring(x, rng, 0, LightModes, 0.45f, 0.1f, 1f);
        for (int i = 0; i < 3; i++)
        {
            int t = ClipSynth.Frames(rng.Range(0.012f, 0.06f));
            SynthKit.AddNoiseBurst(x, rng, t, 0.25f, 0.008f);
            Ring(x, rng, t, LightModes, 0.15f, 0.08f, 0.7f);
        }
        return Finish(x, LightPeak, 0.03f);
    }

    /// <summary>
    /// ABS click: the modulator valve snapping — a sharp ring at 2.9 and 5.6 kHz gone in about 5 ms on a small 180 Hz
    /// knock. At a frame rate's repetition it becomes the ABS buzz.
    /// </summary>
    public static float[] AbsClick(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        float[] x = ClipSynth.Buffer(AbsSeconds);
        SynthKit.AddMode(x, 0, 2900f, 1f, 0.0012f);
        SynthKit.AddMode(x, 0, 5600f, 0.5f, 0.0007f);
        SynthKit.AddMode(x, 0, 180f, 0.4f, 0.004f);
        SynthKit.AddNoiseBurst(x, rng, 0, 0.3f, 0.0006f, 0.0001f);
        return Finish(x, AbsPeak, 0.003f);
    }

    /// <summary>
    /// Gear shift: the lever's metallic click (3.4 and 1.9 kHz, a few ms), then 35 ms later the dull clunk of the
    /// gear engaging (230, 620 and 940 Hz decaying in 12–25 ms) with a soft noise thud.
    /// </summary>
    public static float[] ShiftClick(ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        float[] x = ClipSynth.Buffer(ShiftSeconds);
        SynthKit.AddMode(x, 0, 3400f, 0.6f, 0.002f);
        SynthKit.AddMode(x, 0, 1900f, 0.4f, 0.003f);
        SynthKit.AddNoiseBurst(x, rng, 0, 0.3f, 0.001f, 0.0001f);

        int clunk = ClipSynth.Frames(0.035f);
        SynthKit.AddMode(x, clunk, 230f, 0.9f, 0.025f);
        SynthKit.AddMode(x, clunk, 620f, 0.7f, 0.018f);
        SynthKit.AddMode(x, clunk, 940f, 0.45f, 0.012f);
        float[] thud = ClipSynth.Buffer(0.08f);
        SynthKit.AddNoiseBurst(thud, rng, 0, 0.5f, 0.008f);
        var soften = BiquadFilter.LowPass(1500f);
        soften.Process(thud);
        ClipSynth.Add(x.AsSpan(clunk), thud, 1f);
        return Finish(x, ShiftPeak, 0.01f);
    }

    // Strikes a set of modes at frame start: each detuned by up to ±4 %, with a random strength and phase and a
    // decay that is longest for the lowest mode (τ ∝ 1/√f).
    private static void Ring(float[] x, NoiseGenerator rng, int start, float[] modes, float amplitude, float longestDecay,
        float spread)
    {
        for (int k = 0; k < modes.Length; k++)
        {
            float hz = modes[k] * rng.Range(0.96f, 1.04f);
            float strength = amplitude * rng.Range(1f - 0.5f * spread, 1f) / MathF.Sqrt(k + 1);
            float decay = longestDecay * MathF.Sqrt(modes[0] / modes[k]) * rng.Range(0.7f, 1.1f);
            SynthKit.AddMode(x, start, hz, strength, decay, rng.Range(0f, 6.28f));
        }
    }

    private static float[] Finish(float[] x, float peak, float fadeSeconds)
    {
        var dc = BiquadFilter.HighPass(25f);
        dc.Process(x);
        SynthKit.EndAtZero(x, fadeSeconds);
        SynthKit.LevelPeak(x, peak);
        return x;
    }
}
