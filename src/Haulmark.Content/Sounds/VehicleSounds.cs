using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Sounds;

/// <summary>
/// The vehicles' synthesized sounds. <see cref="Get"/> hands out the clip set of a profile; the first call (or
/// <see cref="Preload"/> at start-up) makes every clip of every profile once, deterministically from
/// <see cref="DefaultSeed"/>, and later calls return the same instances. A truck template copies the set's clips
/// into its sound component's clip slots.
/// </summary>
public static class VehicleSounds
{
    /// <summary>Profile of the pickup: a petrol V8.</summary>
    public const string Pickup = "pickup";

    /// <summary>Profile of the heavy trucks (dump truck, flatbed, sweeper): an inline-six diesel.</summary>
    public const string DieselTruck = "diesel_truck";

    /// <summary>Seed of the cached clips.</summary>
    public const ulong DefaultSeed = 0x4841554C4D41524BUL;

    private static readonly Lazy<IReadOnlyList<VehicleSoundSet>> Cache = new(() => CreateAll(DefaultSeed));

    /// <summary>The engine voices of the profiles, in profile order.</summary>
    public static IReadOnlyList<EngineVoice> Voices { get; } = [EngineVoice.Pickup, EngineVoice.DieselTruck];

    /// <summary>Every profile key, in order.</summary>
    public static IReadOnlyList<string> Profiles { get; } = [Pickup, DieselTruck];

    /// <summary>The cached sets of every profile, in profile order (made on first use).</summary>
    public static IReadOnlyList<VehicleSoundSet> All => Cache.Value;

    /// <summary>Makes the cached clips now, so that no later call pays for them.</summary>
    public static void Preload() => _ = Cache.Value;

    /// <summary>The cached clip set of <paramref name="profile"/>.</summary>
    /// <exception cref="ArgumentException">No such profile.</exception>
    public static VehicleSoundSet Get(string profile)
    {
        foreach (VehicleSoundSet set in Cache.Value)
        {
            if (set.Profile == profile)
                return set;
        }
        throw new ArgumentException(
            $"No vehicle sound profile \"{profile}\"; the profiles are {string.Join(", ", Profiles)}.", nameof(profile));
    }

    /// <summary>
    /// Makes fresh (uncached) sets for every profile from <paramref name="seed"/>; the clips that do not depend on
    /// the engine are made once and shared by all the sets. The same seed always gives the same samples.
    /// </summary>
    /// <remarks>
    /// The clips are independent (each has its own generator seeded from <paramref name="seed"/> and its slot
    /// name), so they are made side by side on the thread pool; the caller waits for all of them, and the result
    /// does not depend on how the work was spread.
    /// </remarks>
    public static IReadOnlyList<VehicleSoundSet> CreateAll(ulong seed) => Build(Voices, seed);

    /// <summary>Makes a fresh (uncached) set for one engine voice, with its own shared clips, from <paramref name="seed"/>.</summary>
    public static VehicleSoundSet Create(EngineVoice voice, ulong seed = DefaultSeed)
    {
        ArgumentNullException.ThrowIfNull(voice);
        return Build([voice], seed)[0];
    }

    /// <summary>Every distinct clip of <paramref name="sets"/>, each once, in slot order of first appearance.</summary>
    public static IReadOnlyList<AudioClip> DistinctClips(IEnumerable<VehicleSoundSet> sets)
    {
        var seen = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        var result = new List<AudioClip>();
        foreach (VehicleSoundSet set in sets)
        {
            foreach (AudioClip clip in set.Clips)
            {
                if (seen.Add(clip))
                    result.Add(clip);
            }
        }
        return result;
    }

    // Slot names of the clips every profile shares, in the order Build makes them.
    private static readonly string[] SharedSlots =
    [
        "skid", "crash_heavy", "crash_light", "scrape", "abs_click", "shift_click", "wind",
        "rolling_grass", "rolling_sand", "rolling_offroad",
    ];

    private static VehicleSoundSet[] Build(IReadOnlyList<EngineVoice> voices, ulong seed)
    {
        int shared = SharedSlots.Length;
        var slots = new string[shared + 3 * voices.Count];
        SharedSlots.CopyTo(slots, 0);
        for (int v = 0; v < voices.Count; v++)
        {
            slots[shared + 3 * v] = "engine_on_" + voices[v].Profile;
            slots[shared + 3 * v + 1] = "engine_off_" + voices[v].Profile;
            slots[shared + 3 * v + 2] = "transmission_" + voices[v].Profile;
        }

        var clips = new AudioClip[slots.Length];
        Parallel.For(0, slots.Length, i =>
        {
            ulong clipSeed = SynthKit.SeedFor(seed, slots[i]);
            float[] samples = i < shared
                ? MakeShared(i, clipSeed)
                : MakeEngine(voices[(i - shared) / 3], (i - shared) % 3, clipSeed);
            clips[i] = ClipSynth.ToClip(slots[i], samples);
        });

        var sets = new VehicleSoundSet[voices.Count];
        for (int v = 0; v < sets.Length; v++)
        {
            int e = shared + 3 * v;
            sets[v] = new VehicleSoundSet(
                voices[v].Profile,
                EngineThrottle: clips[e],
                EngineNoThrottle: clips[e + 1],
                Transmission: clips[e + 2],
                Skid: clips[0],
                CrashHiSpeed: clips[1],
                CrashLowSpeed: clips[2],
                ScrapeNoise: clips[3],
                ABSTrigger: clips[4],
                ShiftTrigger: clips[5],
                Wind: clips[6],
                RollingNoiseGrass: clips[7],
                RollingNoiseSand: clips[8],
                RollingNoiseOffroad: clips[9]);
        }
        return sets;
    }

    private static float[] MakeShared(int index, ulong seed) => index switch
    {
        0 => TireSynth.Skid(seed),
        1 => ImpactSynth.Heavy(seed),
        2 => ImpactSynth.Light(seed),
        3 => BodySynth.Scrape(seed),
        4 => ImpactSynth.AbsClick(seed),
        5 => ImpactSynth.ShiftClick(seed),
        6 => BodySynth.Wind(seed),
        7 => TireSynth.Grass(seed),
        8 => TireSynth.Sand(seed),
        _ => TireSynth.Offroad(seed),
    };

    private static float[] MakeEngine(EngineVoice voice, int kind, ulong seed) => kind switch
    {
        0 => EngineSynth.EngineLoop(voice, voice.OnThrottle, seed),
        1 => EngineSynth.EngineLoop(voice, voice.OffThrottle, seed),
        _ => EngineSynth.TransmissionLoop(voice, seed),
    };
}
