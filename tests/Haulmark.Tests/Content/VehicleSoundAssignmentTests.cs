/*
 * Checks that a clip set lands in the right slots of a SoundController, and that the controller's
 * mixed output follows the vehicle's state. The second test writes that state by hand into a
 * disabled Drivetrain and CarDynamics, runs frames with audio captured, and compares the mixer's
 * RMS level between idle, full throttle and pause.
 */
using Haulmark.Content.Sounds;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Content;

/// <summary>The synthesized clip sets in a vehicle's sound component, played through the mixer.</summary>
public class VehicleSoundAssignmentTests
{
    [Fact]
    public void Every_slot_gets_the_clip_of_its_name()
    {
        using var host = new HeadlessHost();
        VehicleSoundSet set = VehicleSounds.Get(VehicleSounds.DieselTruck);
        var sound = new Node("Truck").AddComponent<SoundController>();
        Assert.Same(sound, set.AssignTo(sound));

        // The order matters: the comparison with set.Clips goes position by position.
        AudioClip?[] slots =
        [
            sound.engineThrottle, sound.engineNoThrottle, sound.transmission, sound.skid, sound.crashHiSpeed,
            sound.crashLowSpeed, sound.scrapeNoise, sound.ABSTrigger, sound.shiftTrigger, sound.wind,
            sound.rollingNoiseGrass, sound.rollingNoiseSand, sound.rollingNoiseOffroad,
        ];
        Assert.Equal<AudioClip?>(set.Clips, slots);
        Assert.Equal(0.35f, sound.engineThrottleVolume); // settings untouched
    }

    [Fact]
    public void A_truck_revving_up_is_louder_than_at_idle_and_silent_when_sound_is_paused()
    {
        using var host = new HeadlessHost(1f / 50f);
        var truck = new Node("Truck");
        // Inactive while it is put together, so it wakes with its clips assigned and both
        // simulation components disabled.
        truck.SetActive(false);
        var drivetrain = truck.AddComponent<Drivetrain>();
        drivetrain.Enabled = false;
        var body = truck.AddComponent<CarDynamics>();
        body.Enabled = false;
        var sound = truck.AddComponent<SoundController>();
        VehicleSounds.Get(VehicleSounds.Pickup).AssignTo(sound);
        truck.SetActive(true);
        body.allWheels = [];
        host.CaptureAudio();
        Mixer mixer = host.World.GetAudio().Mixer;

        // Idle: off throttle at 1000 of 6000 rpm, standing.
        drivetrain.maxRPM = 6000f;
        drivetrain.rpm = 1000f;
        drivetrain.throttle = drivetrain.idlethrottle = 0.05f;
        drivetrain.clutchPosition = 0f;
        host.RunFrames(25);
        float idle = mixer.OutputLevel.Rms;

        // Full throttle near the top of the range at 100 km/h, clutch engaged, shifting up.
        drivetrain.rpm = 5500f;
        drivetrain.throttle = 1f;
        drivetrain.clutchPosition = 1f;
        drivetrain.shiftTriggered = true;
        // 28 m/s is 100.8 km/h.
        body.velo = 28f;
        host.RunFrames(25);
        float full = mixer.OutputLevel.Rms;

        Assert.True(idle > 0.02f, $"idle {idle}");
        Assert.True(full > 1.5f * idle, $"idle {idle}, full {full}");
        Assert.Equal(0, mixer.ClippedSamples);
        // The test itself only ever sets this flag, so false means the shift was consumed during
        // the frames run.
        Assert.False(drivetrain.shiftTriggered);

        AudioListener.pause = true;
        host.RunFrames(2);
        Assert.True(mixer.OutputLevel.IsSilent);
        // The pause is static and would outlast this host, so it is put back for later tests.
        AudioListener.pause = false;
    }
}
