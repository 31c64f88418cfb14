using Haulmark.Engine.Audio;

namespace Haulmark.Content.Sounds;

/// <summary>
/// Every clip the vehicle sound of one vehicle plays, one per clip slot of its sound component (the property
/// names are the slot names in PascalCase: <see cref="EngineThrottle"/> goes into <c>engineThrottle</c>, and so on).
/// All clips are 48 kHz mono. The engine and transmission clips belong to the profile; the others are shared by
/// every profile (the same instances). Levels are RMS for loops and peak for one-shots, linear full scale = 1.
/// </summary>
/// <param name="Profile">The profile key, e.g. "pickup".</param>
/// <param name="EngineThrottle">Engine loop on throttle, 2 s, RMS 0.2 (−14 dBFS), peak below 0.8.</param>
/// <param name="EngineNoThrottle">Engine loop off throttle (idle, overrun), 2 s, RMS 0.14 (−17 dBFS), peak below 0.7.</param>
/// <param name="Transmission">Transmission whine loop, 1 s, RMS 0.04 (−28 dBFS), peak below 0.12.</param>
/// <param name="Skid">Tire squeal loop, 2 s, RMS 0.25 (−12 dBFS), peak below 0.9.</param>
/// <param name="CrashHiSpeed">Heavy crash, 1.6 s, peak 0.95.</param>
/// <param name="CrashLowSpeed">Light crash, 0.6 s, peak 0.8.</param>
/// <param name="ScrapeNoise">Metal scrape loop, 2 s, RMS 0.2 (−14 dBFS), peak below 0.8 (also fine played once).</param>
/// <param name="ABSTrigger">ABS click, 30 ms, peak 0.5.</param>
/// <param name="ShiftTrigger">Gear-shift click, 150 ms, peak 0.5.</param>
/// <param name="Wind">Wind loop, 4 s, RMS 0.25 (−12 dBFS), peak below 0.9.</param>
/// <param name="RollingNoiseGrass">Rolling on grass, 2.5 s loop, RMS 0.09 (−21 dBFS), peak below 0.6.</param>
/// <param name="RollingNoiseSand">Rolling on sand, 2.5 s loop, RMS 0.09, peak below 0.6.</param>
/// <param name="RollingNoiseOffroad">Rolling on gravel and rough ground, 2.5 s loop, RMS 0.09, peak below 0.6.</param>
public sealed record VehicleSoundSet(
    string Profile,
    AudioClip EngineThrottle,
    AudioClip EngineNoThrottle,
    AudioClip Transmission,
    AudioClip Skid,
    AudioClip CrashHiSpeed,
    AudioClip CrashLowSpeed,
    AudioClip ScrapeNoise,
    AudioClip ABSTrigger,
    AudioClip ShiftTrigger,
    AudioClip Wind,
    AudioClip RollingNoiseGrass,
    AudioClip RollingNoiseSand,
    AudioClip RollingNoiseOffroad)
{
    /// <summary>The thirteen clips in slot order (each clip's name is its slot name, e.g. "engine_on_pickup").</summary>
    public IReadOnlyList<AudioClip> Clips =>
    [
        EngineThrottle, EngineNoThrottle, Transmission, Skid, CrashHiSpeed, CrashLowSpeed, ScrapeNoise,
        ABSTrigger, ShiftTrigger, Wind, RollingNoiseGrass, RollingNoiseSand, RollingNoiseOffroad,
    ];

    /// <summary>The clips made to loop seamlessly (engine, transmission, skid, scrape, wind, rolling).</summary>
    public IReadOnlyList<AudioClip> Loops =>
    [
        EngineThrottle, EngineNoThrottle, Transmission, Skid, ScrapeNoise, Wind,
        RollingNoiseGrass, RollingNoiseSand, RollingNoiseOffroad,
    ];

    /// <summary>The one-shots (crashes and clicks), each ending at exactly 0.</summary>
    public IReadOnlyList<AudioClip> OneShots => [CrashHiSpeed, CrashLowSpeed, ABSTrigger, ShiftTrigger];
}
