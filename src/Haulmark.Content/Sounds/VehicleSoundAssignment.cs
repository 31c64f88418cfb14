using Haulmark.Vehicles;

namespace Haulmark.Content.Sounds;

/// <summary>Puts a clip set into the clip slots of a vehicle's sound component (templates do this when they build a truck).</summary>
public static class VehicleSoundAssignment
{
    /// <summary>
    /// Assigns every clip of <paramref name="set"/> to the slot of the same name on <paramref name="sound"/>
    /// (<see cref="VehicleSoundSet.EngineThrottle"/> to <c>engineThrottle</c>, and so on). The volume and pitch
    /// settings are left as they are. Call it before the component starts: it creates its sources from the slots then.
    /// </summary>
    /// <returns><paramref name="sound"/>.</returns>
    public static SoundController AssignTo(this VehicleSoundSet set, SoundController sound)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(sound);
        sound.engineThrottle = set.EngineThrottle;
        sound.engineNoThrottle = set.EngineNoThrottle;
        sound.transmission = set.Transmission;
        sound.skid = set.Skid;
        sound.crashHiSpeed = set.CrashHiSpeed;
        sound.crashLowSpeed = set.CrashLowSpeed;
        sound.scrapeNoise = set.ScrapeNoise;
        sound.ABSTrigger = set.ABSTrigger;
        sound.shiftTrigger = set.ShiftTrigger;
        sound.wind = set.Wind;
        sound.rollingNoiseGrass = set.RollingNoiseGrass;
        sound.rollingNoiseSand = set.RollingNoiseSand;
        sound.rollingNoiseOffroad = set.RollingNoiseOffroad;
        return sound;
    }
}
