using System.Runtime.CompilerServices;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>
/// Engine and transmission loops. An engine loop is a train of exhaust pressure pulses, one per firing, shaped,
/// coloured by the exhaust pipe and joined by combustion noise, intake roar and (diesel) a turbo whistle.
/// </summary>
/// <remarks>
/// Seamless by construction: a whole number of engine cycles fits in the loop, every firing time and every random
/// value belongs to one lap, and the noise is one lap of noise used again. The filters run over two laps and the
/// second is kept, so the filters' state at the loop's end is exactly what carries into its start.
/// </remarks>
internal static class EngineSynth
{
    private const int Rate = SynthKit.Rate;

    /// <summary>Makes one engine loop (<see cref="EngineVoice.EngineLoopSeconds"/>) of <paramref name="voice"/> voiced by <paramref name="load"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineLoop(EngineVoice voice, EngineLoad load, ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(EngineVoice.EngineLoopSeconds);
        int cylinders = voice.Cylinders;
        double firingHz = voice.DesignFiringHz;
        int firings = (int)Math.Round(firingHz * lap / Rate);
        double interval = Rate / firingHz;

        // Fixed differences between cylinders, then one lap of firings (impulses at fractional frame positions).
        var cylinderGain = new float[cylinders];
        var cylinderShift = new double[cylinders];
        for (int c = 0; c < cylinders; c++)
        {
            cylinderGain[c] = 1f + voice.CylinderSpread * rng.NextSample();
            cylinderShift[c] = voice.CylinderTimingSpread * rng.NextSample() * interval;
        }
        bool banked = voice.BankPattern.Length == cylinders;
        float pulseA = (float)(Math.E / PoleCoefficient(load.PulseCutoffHz)); // unit impulse → pulse of peak ≈ 1
        var pulses = new float[lap];
        var burns = new float[lap];
        for (int m = 0; m < firings; m++)
        {
            int c = m % cylinders;
            // Half an interval in, so the loop's seam falls between two firings.
            double t = (m + 0.5) * interval + cylinderShift[c] + load.Jitter * rng.NextSample() * interval;
            float strength = cylinderGain[c] * (1f + load.Roughness * rng.NextSample());
            float burn = strength;
            if (banked && voice.BankPattern[c] == 'B')
            {
                t += voice.BankDelay * Rate;
                strength *= voice.BankGain;
            }
            double roll = rng.NextUnit();
            if (roll < load.WeakFiringChance)
            {
                strength *= 0.35f;
                burn *= 0.5f;
            }
            else if (roll < load.WeakFiringChance + load.PopChance)
            {
                strength *= 1.8f;
                burn *= 4f;
            }
            Deposit(pulses, t, strength * pulseA);
            Deposit(burns, t, burn);
        }

        var white = new float[lap];
        rng.AddWhite(white);
        float turboHz = ClipSynth.LoopFrequency(voice.TurboHz, lap);
        float[] turboWobble = SynthKit.PeriodicWobble(lap, 3f, rng);

        var shape1 = OnePoleFilter.LowPass(load.PulseCutoffHz);
        var shape2 = OnePoleFilter.LowPass(load.PulseCutoffHz);
        var body = BiquadFilter.LowPass((float)(1.3 * firingHz), 0.9f);
        var pipe = BiquadFilter.BandPass(voice.ExhaustResonanceHz, voice.ExhaustResonanceQ);
        var burnEnvelope = OnePoleFilter.LowPass(CutoffForDecay(load.KnockDecay));
        var intakeEnvelope = OnePoleFilter.LowPass(CutoffForDecay(0.006f));
        var knockBand = BiquadFilter.BandPass(voice.KnockHz, voice.KnockQ);
        var intakeBand = BiquadFilter.BandPass(voice.IntakeHz, 0.9f);
        var dc = BiquadFilter.HighPass(22f);
        var top = BiquadFilter.LowPass(7000f);
        float burnScale = 1f / PoleCoefficient(CutoffForDecay(load.KnockDecay));
        float intakeScale = 1f / PoleCoefficient(CutoffForDecay(0.006f));

        var result = new float[lap];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int n = 0; n < lap; n++)
            {
                float pulse = shape2.Process(shape1.Process(pulses[n]));
                float exhaust = pulse + load.BodyGain * body.Process(pulse) + load.ExhaustResonanceGain * pipe.Process(pulse);
                float burn = burnEnvelope.Process(burns[n] * burnScale);
                float knock = load.KnockGain * knockBand.Process(white[n] * burn);
                float swell = intakeEnvelope.Process(burns[n] * intakeScale);
                float intake = load.IntakeGain * intakeBand.Process(white[(n + lap / 2) % lap]) * (0.4f + swell);
                // Band-passing white noise keeps little of its level; the factor 3 makes a gain of 1 comparable to
                // the pulses' own level.
                float y = exhaust + 3f * knock + 3f * intake;
                if (load.TurboGain > 0f)
                {
                    double p = turboHz * (double)n / Rate;
                    y += load.TurboGain * (0.8f + 0.2f * turboWobble[n]) * (float)Math.Sin(2 * Math.PI * (p - Math.Floor(p)));
                }
                y = top.Process(dc.Process(y));
                if (pass == 1)
                    result[n] = y;
            }
        }
        SynthKit.Level(result, load.TargetRms, load.PeakCap);
        return result;
    }

    /// <summary>Level of the transmission loop, RMS.</summary>
    public const float TransmissionRms = 0.04f;

    /// <summary>Highest sample of the transmission loop.</summary>
    public const float TransmissionPeakCap = 0.12f;

    /// <summary>
    /// Makes the transmission loop (<see cref="EngineVoice.TransmissionLoopSeconds"/>): the gear-mesh tone with two
    /// overtones, wavering once per shaft turn, over a narrow band of mesh noise around it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TransmissionLoop(EngineVoice voice, ulong seed)
    {
        var rng = new NoiseGenerator(seed);
        int lap = ClipSynth.Frames(EngineVoice.TransmissionLoopSeconds);
        double whine = voice.DesignWhineHz;
        double shaft = ClipSynth.LoopFrequency(voice.WhineHz / voice.WhineTeeth, lap);
        float[] drift = SynthKit.PeriodicWobble(lap, 4f, rng);
        var white = new float[lap];
        rng.AddWhite(white);
        var band1 = BiquadFilter.BandPass((float)whine, 10f);
        var band2 = BiquadFilter.BandPass((float)(2 * whine), 10f);

        var result = new float[lap];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int n = 0; n < lap; n++)
            {
                double p = whine * n / Rate;
                p -= Math.Floor(p);
                double q = shaft * n / Rate;
                float waver = 1f + 0.25f * (float)Math.Sin(2 * Math.PI * (q - Math.Floor(q))) + 0.1f * drift[n];
                float tone = (float)(Math.Sin(2 * Math.PI * p) + 0.35 * Math.Sin(4 * Math.PI * p + 0.7)
                    + 0.12 * Math.Sin(6 * Math.PI * p + 1.3));
                float mesh = 1.6f * band1.Process(white[n]) + 0.6f * band2.Process(white[n]);
                if (pass == 1)
                    result[n] = waver * (tone + mesh);
            }
        }
        SynthKit.Level(result, TransmissionRms, TransmissionPeakCap);
        return result;
    }

    // Adds an impulse at fractional frame t (wrapped into the lap), split between its two neighbouring frames.
    private static void Deposit(float[] lap, double t, float amount)
    {
        double floor = Math.Floor(t);
        float frac = (float)(t - floor);
        int i0 = (int)(((long)floor % lap.Length + lap.Length) % lap.Length);
        int i1 = (i0 + 1) % lap.Length;
        lap[i0] += amount * (1f - frac);
        lap[i1] += amount * frac;
    }

    // The coefficient a of OnePoleFilter's low-pass (y += a·(x − y)) for a cutoff, so impulse sizes can be normalised.
    private static float PoleCoefficient(float cutoffHz) => (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate));

    // A one-pole low-pass with time constant τ has its cutoff at 1 / (2π τ).
    private static float CutoffForDecay(float seconds) => (float)(1 / (2 * Math.PI * seconds));
}
