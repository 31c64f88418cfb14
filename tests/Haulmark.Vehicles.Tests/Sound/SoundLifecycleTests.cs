/*
 * Checks when the vehicle's sounds run, fall silent and come back: on a global pause, on disabling
 * the sound component, on StopRollingNoise and on deactivating the whole vehicle. A last test
 * checks that mixing frames allocate no memory. Drive writes one fixed driving state into the
 * rig's disabled components, where it stays until a test changes it, and a frame must follow
 * before the sources reflect it. Tests read source volumes for what was requested and Level for
 * what was really mixed.
 */
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles.Tests.Sound;

public class SoundLifecycleTests
{
    [Fact]
    public void The_mixer_output_is_heard_while_driving_and_silent_while_sound_is_paused()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Drive(rig);
        // Levels are measured on mixed output, so some frames must pass before they show the new
        // state.
        rig.Run(10);

        Assert.False(rig.Mixer.OutputLevel.IsSilent);
        Assert.True(rig.Mixer.OutputLevel.Rms > 0.05f, rig.Mixer.OutputLevel.ToString());
        Assert.True(rig.Sound.engineThrottleSource!.Level.Rms > 0.05f);
        Assert.True(rig.Sound.skidSource[0].Level.Rms > 0.01f);
        Assert.True(rig.Sound.rollingNoiseSource[3].Level.Rms > 0.01f);
        Assert.True(rig.Sound.windSource!.Level.Rms > 0.01f);
        Assert.True(rig.Sound.engineNoThrottleSource!.Level.IsSilent); // on throttle

        AudioListener.pause = true;
        rig.Run(3);
        Assert.True(rig.Mixer.OutputLevel.IsSilent);

        // The flag is static and not part of the rig, so disposing the rig would not clear it.
        AudioListener.pause = false;
        rig.Run(3);
        Assert.False(rig.Mixer.OutputLevel.IsSilent);
    }

    [Fact]
    public void A_parked_vehicle_falls_silent_and_sounds_again_when_switched_back_on()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Drive(rig);
        rig.Run(5);
        // Drive asks for 0.35 + 1 × 0.75 = 1.1, which plays as 1.
        float engine = rig.Sound.engineThrottleSource!.volume;
        Assert.True(rig.Sound.skidSource[0].volume > 0f);

        // What the roster does when it parks a truck that was sliding.
        rig.Sound.Enabled = false;
        // Comes after disabling, so no later mixing frame can raise the volumes again. It covers
        // the rolling sources only; the other loops must be silenced by the disabling itself.
        rig.Sound.StopRollingNoise();
        rig.Run(10);
        AudioSource[] loops =
        [
            rig.Sound.engineThrottleSource, rig.Sound.engineNoThrottleSource!, rig.Sound.transmissionSource!,
            rig.Sound.windSource!, .. rig.Sound.skidSource, .. rig.Sound.rollingNoiseSource,
        ];
        Assert.All(loops, s => Assert.Equal(0f, s.volume));
        Assert.True(rig.Mixer.OutputLevel.IsSilent);

        rig.Sound.Enabled = true;
        rig.Frame();
        Assert.Equal(engine, rig.Sound.engineThrottleSource.volume);
        Assert.True(rig.Sound.skidSource[0].volume > 0f);
    }

    [Fact]
    public void Stop_rolling_noise_silences_only_the_rolling_sources()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Drive(rig);
        rig.Frame();
        float skid = rig.Sound.skidSource[0].volume;
        Assert.True(rig.Sound.rollingNoiseSource[3].volume > 0f);

        // No frame runs between this call and the checks, since the next mixing frame would set
        // the rolling volumes anew.
        rig.Sound.StopRollingNoise();
        Assert.All(rig.Sound.rollingNoiseSource, s => Assert.Equal(0f, s.volume));
        Assert.Equal(skid, rig.Sound.skidSource[0].volume);
    }

    [Fact]
    public void Loops_stopped_by_switching_the_vehicle_off_and_on_play_again()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Drive(rig);
        rig.Frame();
        rig.Vehicle.SetActive(false);
        Assert.False(rig.Sound.engineThrottleSource!.isPlaying);

        rig.Vehicle.SetActive(true);
        rig.Run(3);
        // Of the rolling sources only number 3 is listed, as wheel 3 is the one Drive puts on
        // sand.
        AudioSource[] loops =
        [
            rig.Sound.engineThrottleSource, rig.Sound.engineNoThrottleSource!, rig.Sound.transmissionSource!,
            rig.Sound.windSource!, .. rig.Sound.skidSource, rig.Sound.rollingNoiseSource[3],
        ];
        Assert.All(loops, s => Assert.True(s.isPlaying));
        Assert.False(rig.Mixer.OutputLevel.IsSilent);
        Assert.False(rig.Sound.crashLowSpeedSource!.isPlaying); // one-shot sources are not started by this
    }

    [Fact]
    public void A_mixing_frame_allocates_nothing()
    {
        using var rig = new SoundRig();
        var backend = new NullRenderBackend();
        rig.Host.World.Renderer = new RenderPipeline(backend);
        rig.Sound.SetDebug(true);
        rig.Frame();
        Drive(rig);
        rig.Car.carcontroller = rig.Controller;
        rig.Controller.ABSTriggered = true;
        PhysicsMaterial[] surfaces = [rig.Track, rig.Grass, rig.Sand, rig.OffRoad];
        int round = 0;

        void Frames()
        {
            for (int n = 0; n < 50; n++)
            {
                rig.Drivetrain.shiftTriggered = n % 10 == 0;
                rig.Drivetrain.throttle = n % 2 == 0 ? 0.8f : 0f;
                rig.Drivetrain.clutchPosition = n % 3 == 0 ? 0f : 1f;
                // Throttle follows n % 2 and the surface n % 4, so without round the on-throttle
                // frames would meet only track and sand; the next round pairs them with grass and
                // offRoad.
                rig.Wheels[1].physicMaterial = surfaces[(n + round) % 4];
                rig.Frame();
            }
            round++;
        }

        Frames(); // warm-up: first use of every path
        Assert.Equal(0, SteadyStateAllocations(Frames));
    }

    // The least of a few rounds: per-frame allocations show in every round, one-off runtime work in one only.
    private static long SteadyStateAllocations(Action round)
    {
        long least = long.MaxValue;
        // Stops at the first round without allocations. Rounds of 512 and 0 bytes give 0, while 32
        // bytes in every frame would leave 1600 in each round and fail.
        for (int r = 0; r < 4 && least > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    // Full throttle at 4500 of 6000 rpm, 90 km/h, engaged clutch; wheel 0 skids on asphalt, wheel 3 rolls on sand.
    private static void Drive(SoundRig rig)
    {
        rig.Drivetrain.maxRPM = 6000f;
        rig.Drivetrain.rpm = 4500f;
        rig.Drivetrain.throttle = 1f;
        rig.Drivetrain.clutchPosition = 1f;
        rig.Car.velo = 25f;
        foreach (Wheel w in rig.Wheels)
        {
            w.onGroundDown = true;
            w.angularVelocity = 70f;
            w.physicMaterial = rig.Track;
        }
        rig.Wheels[0].slipVelo = 60f;
        // Must follow the loop, which puts every wheel on the track surface.
        rig.Wheels[3].physicMaterial = rig.Sand;
    }
}
