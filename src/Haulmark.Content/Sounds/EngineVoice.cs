using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>
/// The sound design of one engine and its gearbox: the base tone a vehicle profile gets. Frequencies are those
/// heard at pitch 1. The vehicle sound plays the engine loops at pitch = factor × rpm / maxRPM + 0.5, i.e. from
/// about 0.67 (idle at a sixth of the maximum speed) to 1.5 (at the maximum), so the loop is voiced as the engine
/// half-way up its range; idle and full revs are the loop slowed down and sped up around that.
/// </summary>
public sealed record EngineVoice
{
    /// <summary>Length of each engine loop, s (a whole number of engine cycles fits in it).</summary>
    public const float EngineLoopSeconds = 2f;

    /// <summary>Length of the transmission loop, s.</summary>
    public const float TransmissionLoopSeconds = 1f;

    /// <summary>Profile key, also the suffix of the clip names (e.g. "pickup").</summary>
    public required string Profile { get; init; }

    /// <summary>Number of cylinders of the four-stroke engine; one engine cycle (two turns) fires each once.</summary>
    public int Cylinders { get; init; } = 4;

    /// <summary>Firing rate at pitch 1, Hz (the loop's fundamental, the strongest low tone).
    /// The loop uses <see cref="DesignFiringHz"/>, the nearest rate that fits whole cycles in the loop.</summary>
    public float FiringHz { get; init; } = 100f;

    /// <summary>
    /// Exhaust bank of each firing in firing order, one letter per cylinder ('A' or 'B'); empty for a single
    /// exhaust. Firings of bank B reach the ear later (<see cref="BankDelay"/>) and with <see cref="BankGain"/>;
    /// an uneven pattern such as a cross-plane V8's gives the loop its lope (energy at half and quarter orders).
    /// </summary>
    public string BankPattern { get; init; } = "";

    /// <summary>Extra travel time of bank B's pulses, s.</summary>
    public float BankDelay { get; init; }

    /// <summary>Strength of bank B's pulses relative to bank A's.</summary>
    public float BankGain { get; init; } = 1f;

    /// <summary>Fixed strength spread between cylinders, fraction (what makes a real engine not a pure buzz).</summary>
    public float CylinderSpread { get; init; } = 0.08f;

    /// <summary>Fixed timing spread between cylinders, fraction of the firing interval.</summary>
    public float CylinderTimingSpread { get; init; } = 0.015f;

    /// <summary>Exhaust pipe resonance, Hz.</summary>
    public float ExhaustResonanceHz { get; init; } = 300f;

    /// <summary>Quality of the exhaust resonance (centre / bandwidth).</summary>
    public float ExhaustResonanceQ { get; init; } = 1.5f;

    /// <summary>Centre of the combustion noise band, Hz.</summary>
    public float KnockHz { get; init; } = 1500f;

    /// <summary>Quality of the combustion noise band.</summary>
    public float KnockQ { get; init; } = 0.8f;

    /// <summary>Centre of the intake roar band, Hz.</summary>
    public float IntakeHz { get; init; } = 800f;

    /// <summary>Turbocharger whistle at pitch 1, Hz (used when a load's <see cref="EngineLoad.TurboGain"/> is above 0).</summary>
    public float TurboHz { get; init; } = 3000f;

    /// <summary>Gear-mesh whine of the transmission at pitch 1, Hz.</summary>
    public float WhineHz { get; init; } = 600f;

    /// <summary>Teeth on the whining gear: the whine wavers at <see cref="WhineHz"/> / teeth (once per shaft turn).</summary>
    public int WhineTeeth { get; init; } = 23;

    /// <summary>Voicing of the on-throttle loop.</summary>
    public EngineLoad OnThrottle { get; init; } = new();

    /// <summary>Voicing of the off-throttle loop.</summary>
    public EngineLoad OffThrottle { get; init; } = new();

    /// <summary>The firing rate the engine loops are built on: <see cref="FiringHz"/> moved so a whole number of
    /// engine cycles fits in <see cref="EngineLoopSeconds"/>, Hz.</summary>
    public float DesignFiringHz =>
        ClipSynth.LoopFrequency(FiringHz / Cylinders, ClipSynth.Frames(EngineLoopSeconds)) * Cylinders;

    /// <summary>The whine frequency the transmission loop is built on (whole cycles in its loop), Hz.</summary>
    public float DesignWhineHz => ClipSynth.LoopFrequency(WhineHz, ClipSynth.Frames(TransmissionLoopSeconds));

    /// <summary>
    /// Petrol V8 of a pickup: cross-plane firing (banks A B A A B A B B) for the burbling lope, about 124 Hz at
    /// pitch 1 (≈ 80 Hz at idle, ≈ 190 Hz at the maximum), bright on throttle, popping a little on overrun.
    /// </summary>
    public static EngineVoice Pickup { get; } = new()
    {
        Profile = VehicleSounds.Pickup,
        Cylinders = 8,
        FiringHz = 125f,
        BankPattern = "ABAABABB",
        BankDelay = 0.0006f,
        BankGain = 0.88f,
        CylinderSpread = 0.1f,
        CylinderTimingSpread = 0.02f,
        ExhaustResonanceHz = 380f,
        ExhaustResonanceQ = 1.6f,
        KnockHz = 1600f,
        KnockQ = 0.7f,
        IntakeHz = 950f,
        WhineHz = 640f,
        WhineTeeth = 23,
        OnThrottle = new EngineLoad
        {
            PulseCutoffHz = 520f, Roughness = 0.06f, Jitter = 0.008f, BodyGain = 1f, ExhaustResonanceGain = 0.9f,
            KnockGain = 0.12f, KnockDecay = 0.0025f, IntakeGain = 0.1f, TargetRms = 0.2f, PeakCap = 0.8f,
        },
        OffThrottle = new EngineLoad
        {
            PulseCutoffHz = 300f, Roughness = 0.28f, Jitter = 0.025f, BodyGain = 0.9f, ExhaustResonanceGain = 0.5f,
            KnockGain = 0.06f, KnockDecay = 0.002f, IntakeGain = 0.02f, WeakFiringChance = 0.08f, PopChance = 0.012f,
            TargetRms = 0.14f, PeakCap = 0.7f,
        },
    };

    /// <summary>
    /// Heavy inline-six diesel of the dump and flatbed trucks: 60 Hz at pitch 1 (≈ 40 Hz at idle, 90 Hz at the
    /// maximum), hard combustion clatter that stays at idle, a deep exhaust and a turbo whistle on throttle.
    /// </summary>
    public static EngineVoice DieselTruck { get; } = new()
    {
        Profile = VehicleSounds.DieselTruck,
        Cylinders = 6,
        FiringHz = 60f,
        CylinderSpread = 0.08f,
        CylinderTimingSpread = 0.012f,
        ExhaustResonanceHz = 230f,
        ExhaustResonanceQ = 1.2f,
        KnockHz = 2300f,
        KnockQ = 1.8f,
        IntakeHz = 620f,
        TurboHz = 3100f,
        WhineHz = 430f,
        WhineTeeth = 31,
        OnThrottle = new EngineLoad
        {
            PulseCutoffHz = 360f, Roughness = 0.07f, Jitter = 0.01f, BodyGain = 1.5f, ExhaustResonanceGain = 0.9f,
            KnockGain = 0.9f, KnockDecay = 0.0012f, IntakeGain = 0.09f, TurboGain = 0.02f,
            TargetRms = 0.2f, PeakCap = 0.8f,
        },
        OffThrottle = new EngineLoad
        {
            PulseCutoffHz = 190f, Roughness = 0.24f, Jitter = 0.025f, BodyGain = 1.6f, ExhaustResonanceGain = 0.5f,
            KnockGain = 0.9f, KnockDecay = 0.001f, IntakeGain = 0.02f, WeakFiringChance = 0.05f,
            TargetRms = 0.14f, PeakCap = 0.7f,
        },
    };
}
