namespace Haulmark.Content.Sounds;

/// <summary>
/// How one engine loop of an <see cref="EngineVoice"/> is voiced: on throttle the firing pulses are sharp and
/// even and the intake roars; off throttle (idle and overrun) they are softer, more uneven and may pop.
/// Frequencies are those heard at pitch 1.
/// </summary>
public sealed record EngineLoad
{
    /// <summary>
    /// Corner of the exhaust pulse's spectrum, Hz: each firing is a t·e^(−t/τ) pressure pulse with
    /// τ = 1 / (2π · this), flat below and falling 12 dB per octave above. Higher is brighter and harder.
    /// </summary>
    public float PulseCutoffHz { get; init; } = 400f;

    /// <summary>Random spread of each firing's strength, fraction (0.1 = ±10 %).</summary>
    public float Roughness { get; init; } = 0.05f;

    /// <summary>Random spread of each firing's time, fraction of the firing interval.</summary>
    public float Jitter { get; init; } = 0.01f;

    /// <summary>
    /// Gain of the exhaust's deep body: a low-passed copy of the pulses (corner at 1.3 × the firing rate) that lifts
    /// the firing fundamental above its overtones, as the silencer and the pipe's length do.
    /// </summary>
    public float BodyGain { get; init; } = 1f;

    /// <summary>Gain of the exhaust pipe resonance added to the pulses (0 = none).</summary>
    public float ExhaustResonanceGain { get; init; } = 0.6f;

    /// <summary>Level of the combustion noise burst at each firing, relative to the pulse (diesel clatter, petrol rasp).</summary>
    public float KnockGain { get; init; } = 0.1f;

    /// <summary>Decay time constant of each combustion noise burst, s.</summary>
    public float KnockDecay { get; init; } = 0.002f;

    /// <summary>Level of the intake roar (band-passed noise swelling with each firing), relative to the pulse.</summary>
    public float IntakeGain { get; init; } = 0.05f;

    /// <summary>Level of the turbocharger whistle, relative to the pulse (0 = none).</summary>
    public float TurboGain { get; init; }

    /// <summary>Chance that a firing comes out weak (a lean or partly burnt charge), 0…1.</summary>
    public float WeakFiringChance { get; init; }

    /// <summary>Chance that a firing is an overrun pop (a loud sharp pulse with a crackle), 0…1.</summary>
    public float PopChance { get; init; }

    /// <summary>Loudness the finished loop is brought to, RMS (linear, 1 = full scale).</summary>
    public float TargetRms { get; init; } = 0.2f;

    /// <summary>Highest sample value of the finished loop (peaks are bent softly below it).</summary>
    public float PeakCap { get; init; } = 0.8f;
}
