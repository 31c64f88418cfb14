using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles;

// The per-frame mixing pass: engine, transmission, clicks, wind and tires. Allocates nothing.
public sealed partial class SoundController
{
    /// <summary>Throttle margin above the idle throttle that still counts as off throttle.</summary>
    public const float OFF_THROTTLE_MARGIN = 0.001f;

    /// <summary>How much quieter the on-throttle loop plays while off throttle.</summary>
    public const float OFF_THROTTLE_ATTENUATION = 0.4f;

    /// <summary>Least throttle weight of the on-throttle loop and transmission loudness.</summary>
    public const float MIN_THROTTLE_WEIGHT = 0.7f;

    /// <summary>Least throttle weight of the off-throttle loop loudness.</summary>
    public const float MIN_NO_THROTTLE_WEIGHT = 0.5f;

    /// <summary>Pitch of the engine and transmission loops with the engine stopped (it rises by the factor × rpm / maxRPM).</summary>
    public const float BASE_PITCH = 0.5f;

    /// <summary>Speed of full wind volume, km/h.</summary>
    public const float WIND_FULL_SPEED_KMH = 600f;

    /// <summary>Skid volume per m/s of slip speed.</summary>
    public const float SKID_VOLUME_PER_SLIP = 0.00875f;

    /// <summary>Rolling-noise volume per rad/s of wheel spin.</summary>
    public const float ROLLING_VOLUME_PER_SPIN = 1f / 120f;

    /// <summary>Rolling-noise volume per m/s of slip speed.</summary>
    public const float ROLLING_VOLUME_PER_SLIP = 0.035f;

    /// <summary>Tire loops at or below this volume are silenced.</summary>
    public const float TIRE_SILENCE_VOLUME = 0.01f;

    private const float MsToKmh = 3.6f;

    // Fixed-step count at the last mixing pass: the ABS flag is only fresh when a step ran since.
    private long lastFixedStep;

    /// <summary>The mixing pass, each frame while enabled.</summary>
    protected override void Update()
    {
        if (drivetrain != null)
        {
            UpdateEngine(drivetrain);
            UpdateTransmission(drivetrain);
            if (drivetrain.shiftTriggered)
            {
                shiftTriggerSource?.PlayOneShot(shiftTrigger);
                drivetrain.shiftTriggered = false;
            }
        }

        // The body's active controller: the body switches input sources (touch, axis, mouse) after this component
        // started, and the one found at start may be a disabled source whose flag never changes.
        CarController? controller = cardynamics?.carcontroller ?? carcontroller;
        long step = World.Time.FixedStepCount;
        // The flag is written by the controller's step; with no step since the last frame (time frozen, or frames
        // faster than steps) it is the same report, not a new release, so it clicks once per step at most.
        if (controller != null && controller.ABSTriggered && step != lastFixedStep)
            ABSTriggerSource?.PlayOneShot(ABSTrigger);
        lastFixedStep = step;

        if (cardynamics != null)
        {
            if (windSource != null)
            {
                KeepPlaying(windSource);
                windSource.volume = MathF.Min(MathF.Abs(cardynamics.velo * MsToKmh / WIND_FULL_SPEED_KMH), 1f);
            }
            UpdateTires(cardynamics.allWheels);
        }
    }

    /// <summary>Engine speed as a fraction of <c>maxRPM</c>; 0 for a drivetrain without a valid maximum.</summary>
    private static float RpmFraction(Drivetrain d) => d.maxRPM > 0f ? d.rpm / d.maxRPM : 0f;

    private void UpdateEngine(Drivetrain d)
    {
        float r = RpmFraction(d);
        float t = d.throttle;
        AudioSource? on = engineThrottleSource;
        AudioSource? off = engineNoThrottleSource;
        if (t <= d.idlethrottle + OFF_THROTTLE_MARGIN)
        {
            if (off != null)
            {
                off.volume = engineNoThrottleVolume + MathF.Max(t, MIN_NO_THROTTLE_WEIGHT) * r;
                off.pitch = engineNoThrottlePitchFactor * r + BASE_PITCH;
            }
            if (on != null)
                on.volume = engineThrottleVolume - OFF_THROTTLE_ATTENUATION + MathF.Max(t, MIN_THROTTLE_WEIGHT) * r;
        }
        else
        {
            if (off != null) off.volume = 0f;
            if (on != null) on.volume = engineThrottleVolume + MathF.Max(t, MIN_THROTTLE_WEIGHT) * r;
        }
        if (on != null) on.pitch = engineThrottlePitchFactor * r + BASE_PITCH;
        KeepPlaying(on);
        KeepPlaying(off);
    }

    private void UpdateTransmission(Drivetrain d)
    {
        AudioSource? s = transmissionSource;
        if (s == null) return;
        KeepPlaying(s);
        // With the clutch fully open the gearbox is not driven: silent, pitch kept for the next engagement.
        if (d.clutchPosition == 0f)
        {
            s.volume = 0f;
            return;
        }
        float r = RpmFraction(d);
        s.volume = transmissionVolume + MathF.Max(d.throttle, MIN_THROTTLE_WEIGHT) * r;
        s.pitch = transmissionPitchFactor * r + BASE_PITCH;
    }

    private void UpdateTires(Wheel[] wheels)
    {
        int count = Math.Min(wheels.Length, skidSource.Length);
        bool surfaces = physicMaterials != null && rollingNoiseSource.Length >= count;
        for (k = 0; k < count; k++)
        {
            Wheel? w = wheels[k];
            if (w == null) continue;
            AudioSource skidK = skidSource[k];
            KeepPlaying(skidK);
            skidK.pitch = skidPitchFactor;
            skidK.volume = MathF.Min(MathF.Abs(w.slipVelo) * SKID_VOLUME_PER_SLIP, skidVolume);
            if (skidK.volume <= TIRE_SILENCE_VOLUME) skidK.volume = 0f;

            if (surfaces) UpdateRolling(physicMaterials!, w, skidK, rollingNoiseSource[k]);
        }
    }

    // Soft surfaces (grass, sand, off road) rumble instead of squealing. On asphalt the wheel keeps its skid and
    // makes no rumble; so does a wheel on a surface that is not in the table (left alone, the rumble of the last
    // soft surface would stay on there) and one with no material under it, which matches no surface, not even a
    // slot of the table that was left unassigned.
    private void UpdateRolling(PhysicMaterials table, Wheel w, AudioSource skidK, AudioSource rolling)
    {
        AudioClip? clip = RollingClip(table, w.physicMaterial, out bool soft);
        if (!soft)
        {
            rolling.volume = 0f;
            return;
        }
        rolling.clip = clip;
        rolling.volume = MathF.Min(MathF.Abs(w.angularVelocity) * ROLLING_VOLUME_PER_SPIN
                                   + MathF.Abs(w.slipVelo) * ROLLING_VOLUME_PER_SLIP, 1f);
        KeepPlaying(rolling);
        if (rolling.volume <= TIRE_SILENCE_VOLUME || !w.onGroundDown) rolling.volume = 0f;
        skidK.volume = 0f;
    }

    // The rolling clip of a material, compared with the table's surfaces in order (track, grass, sand, off road).
    private AudioClip? RollingClip(PhysicMaterials table, PhysicsMaterial? m, out bool soft)
    {
        soft = false;
        if (m == null || ReferenceEquals(m, table.track)) return null;
        soft = true;
        if (ReferenceEquals(m, table.grass)) return rollingNoiseGrass;
        if (ReferenceEquals(m, table.sand)) return rollingNoiseSand;
        if (ReferenceEquals(m, table.offRoad)) return rollingNoiseOffroad;
        soft = false;
        return null;
    }

    // The loops play all the time; one stopped from outside (its node was switched off and on again) starts again.
    private static void KeepPlaying(AudioSource? source)
    {
        if (source != null && source.IsActiveAndEnabled && !source.isPlaying) source.Play();
    }
}
