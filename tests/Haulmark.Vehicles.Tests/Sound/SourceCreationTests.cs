/*
 * Checks what a vehicle's sound component builds on its first frame and how it copes when its
 * surroundings are incomplete. Each test builds a rig, or a bare node for the case without other
 * components, and runs a frame so that the component's start code creates the sources. The source
 * fields stay empty until then, so settings and wheel lists that creation must see are put in
 * place before that first frame. The tests then compare the source fields with the "audio" child
 * nodes, or change an input and run another frame to read the resulting volumes.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles.Tests.Sound;

public class SourceCreationTests
{
    [Fact]
    public void Start_creates_the_sources_in_order_as_audio_children_with_their_clips_loops_and_blends()
    {
        using var rig = new SoundRig();
        rig.Frame();
        SoundController s = rig.Sound;
        TestClips c = SoundRig.Clips;

        // Same-instance checks: the component must have found the rig's own parts, because later
        // frames read their live fields.
        Assert.Same(rig.Drivetrain, s.drivetrain);
        Assert.Same(rig.Controller, s.carcontroller);
        Assert.Same(rig.Car, s.cardynamics);
        Assert.Same(rig.Surfaces, s.physicMaterials);

        // Creation order: engine on, engine off, transmission, four skids, heavy crash, light crash, scrape, ABS,
        // shift, wind, four rolling.
        AudioSource[] expected =
        [
            s.engineThrottleSource!, s.engineNoThrottleSource!, s.transmissionSource!, .. s.skidSource,
            s.crashHiSpeedSource!, s.crashLowSpeedSource!, s.scrapeNoiseSource!, s.ABSTriggerSource!,
            s.shiftTriggerSource!, s.windSource!, .. s.rollingNoiseSource,
        ];
        Assert.Equal(4, s.skidSource.Length);
        Assert.Equal(4, s.rollingNoiseSource.Length);
        // The vehicle can have other children, so they are filtered by name. The filtered list
        // keeps child order, which is creation order, so comparing index by index below checks
        // both the order and which node each source sits on.
        Node[] audio = rig.Vehicle.Children.Where(n => n.Name == "audio").ToArray();
        // Equal lengths also rule out an extra audio node that no field refers to: 3 + 4 + 5 + 1 +
        // 4 = 17.
        Assert.Equal(expected.Length, audio.Length);
        for (int n = 0; n < expected.Length; n++)
        {
            Assert.Same(audio[n], expected[n].Node);
            Assert.Equal(Quaternion.Identity, audio[n].LocalRotation);
            Assert.False(expected[n].playOnAwake);
        }

        // (source, clip, loop, playing, 2D/3D blend)
        (AudioSource, AudioClip, bool, bool, float)[] table =
        [
            (s.engineThrottleSource!, c.EngineThrottle, true, true, 0.95f),
            (s.engineNoThrottleSource!, c.EngineNoThrottle, true, true, 0.95f),
            (s.transmissionSource!, c.Transmission, true, true, 0.95f),
            (s.skidSource[2], c.Skid, true, true, 0f),
            (s.crashHiSpeedSource!, c.CrashHiSpeed, false, false, 0f),
            (s.crashLowSpeedSource!, c.CrashLowSpeed, false, false, 0f),
            (s.scrapeNoiseSource!, c.ScrapeNoise, false, false, 0.95f),
            (s.ABSTriggerSource!, c.ABSTrigger, false, false, 0f),
            (s.shiftTriggerSource!, c.ShiftTrigger, false, false, 0.95f),
            (s.windSource!, c.Wind, true, true, 0.95f),
            (s.rollingNoiseSource[1], c.RollingNoiseGrass, true, false, 0f),
        ];
        // One skid source and one rolling source stand in for their groups of four. The rolling
        // source has a clip and loops but is not playing yet, since it is started only when its
        // wheel meets a soft surface.
        foreach (var (source, clip, loop, playing, blend) in table)
        {
            Assert.Same(clip, source.clip);
            Assert.Equal(loop, source.loop);
            Assert.Equal(playing, source.isPlaying);
            Assert.Equal(blend, source.spatialBlend);
        }
        // One-shot sources start at an audible volume, unlike loops, which start at 0 and are
        // raised by the per-frame update.
        Assert.Equal(0.5f, s.ABSTriggerSource!.volume);
        Assert.Equal(1f, s.shiftTriggerSource!.volume);
        Assert.Equal(1f, s.crashHiSpeedSource!.volume);
        Assert.Equal(Vector3.Zero, s.engineThrottleSource!.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, s.windSource!.Node.LocalPosition);
    }

    [Fact]
    public void Wheel_sources_sit_at_their_wheel_even_below_an_offset_wheels_node()
    {
        using var rig = new SoundRig();
        rig.Frame();
        for (int n = 0; n < 4; n++)
        {
            // The skid and rolling sources hang directly under the vehicle, while the wheels hang
            // under a node with an offset of its own. The local position must therefore include
            // that offset, and the world positions must agree. Using the wheel's local position
            // alone would misplace the sound by WheelsOffset.
            Vector3 wheel = rig.Wheels[n].Node.Position;
            Assert.Equal(SoundRig.WheelsOffset + SoundRig.WheelPositions[n], rig.Sound.skidSource[n].Node.LocalPosition);
            Assert.True(Vector3.Distance(wheel, rig.Sound.skidSource[n].Node.Position) < 1e-5f);
            Assert.True(Vector3.Distance(wheel, rig.Sound.rollingNoiseSource[n].Node.Position) < 1e-5f);
        }
    }

    [Fact]
    public void Create_audio_source_starts_loops_silent_and_plays_only_when_asked()
    {
        using var rig = new SoundRig();
        rig.Frame();
        // Counted after the first frame, when the start code has already added its own sources, so
        // the three calls below account for exactly three more children.
        int children = rig.Vehicle.ChildCount;
        AudioClip clip = SoundRig.Clips.Wind;

        // The position is not zero, so the test can tell that it is applied as a local position
        // under the vehicle.
        AudioSource loopPlaying = rig.Sound.CreateAudioSource(clip, true, true, new Vector3(1f, 2f, 3f));
        AudioSource oneShot = rig.Sound.CreateAudioSource(clip, false, false, Vector3.Zero);
        // Asks for a playing loop without a clip; the node is still created and counted.
        AudioSource none = rig.Sound.CreateAudioSource(null, true, true, Vector3.Zero);

        Assert.Equal(children + 3, rig.Vehicle.ChildCount);
        Assert.Equal("audio", loopPlaying.Node.Name);
        Assert.Same(rig.Vehicle, loopPlaying.Node.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), loopPlaying.Node.LocalPosition);
        Assert.True(loopPlaying.isPlaying);
        Assert.Equal(0f, loopPlaying.volume);
        Assert.False(oneShot.isPlaying);
        Assert.Equal(1f, oneShot.volume);
        Assert.False(none.isPlaying); // no clip: silent, and no failure
    }

    [Fact]
    public void Blend_level_applies_to_the_engine_transmission_scrape_shift_and_wind_sources_only()
    {
        using var rig = new SoundRig();
        rig.Frame();
        SoundController s = rig.Sound;
        // 0.4 differs both from the 0.95 set at start and from the 0 of the unblended sources, so
        // a source that was missed, or wrongly included, shows up.
        s.sound2Dto3DLevel = 0.4f;
        s.Set2Dto3DLevel();

        // The two lists together cover all 17 sources, so a new source has to be put in one of
        // them to be checked here.
        AudioSource[] blended = [s.engineThrottleSource!, s.engineNoThrottleSource!, s.transmissionSource!, s.scrapeNoiseSource!, s.shiftTriggerSource!, s.windSource!];
        AudioSource[] kept = [.. s.skidSource, .. s.rollingNoiseSource, s.crashHiSpeedSource!, s.crashLowSpeedSource!, s.ABSTriggerSource!];
        Assert.All(blended, a => Assert.Equal(0.4f, a.spatialBlend));
        Assert.All(kept, a => Assert.Equal(0f, a.spatialBlend));
    }

    [Fact]
    public void Shift_click_volume_is_taken_from_the_setting_at_start()
    {
        // The setting is given through configure so that it is in place when the start code reads
        // it in the first frame.
        using var rig = new SoundRig(configure: s => s.shiftTriggerVolume = 0.3f);
        rig.Frame();
        Assert.Equal(0.3f, rig.Sound.shiftTriggerSource!.volume);
    }

    [Fact]
    public void Without_surface_settings_there_are_no_rolling_sources_and_stopping_them_does_nothing()
    {
        using var rig = new SoundRig(surfaces: false);
        rig.Frame();
        Assert.Null(rig.Sound.physicMaterials);
        Assert.Empty(rig.Sound.rollingNoiseSource);
        // Three engine and transmission loops, four skids, five crash, scrape, ABS and shift
        // sources, and one wind loop. The four rolling sources are missing because there is no
        // surface table to choose their clips.
        Assert.Equal(3 + 4 + 5 + 1, rig.Vehicle.Children.Count(n => n.Name == "audio"));
        // Nothing is asserted after this: the test passes if stopping an empty set, and a further
        // frame, throw nothing.
        rig.Sound.StopRollingNoise();
        rig.Frame();
    }

    [Fact]
    public void A_gap_in_the_wheel_list_gets_a_silent_source_and_no_failure()
    {
        using var rig = new SoundRig();
        // Replaced before the first frame, so both source creation and the per-frame update meet
        // the null entry.
        rig.Car.allWheels = [rig.Wheels[0], null!, rig.Wheels[2], rig.Wheels[3]];
        // Attached before the first frame so that errors logged during creation are counted as
        // well as those from the update.
        using var log = MemoryLogSink.Attach();
        rig.Frame();
        // This loops over the rig's own wheels, so wheel 1 slips too. Its source staying silent
        // therefore comes from the gap in the list and not from a lack of slip.
        foreach (Wheel w in rig.Wheels) w.slipVelo = 40f;
        rig.Frame();

        Assert.Equal(0, log.CountOf(LogLevel.Error));
        // The gap keeps its slot, so source indices still match wheel indices: source 2 follows
        // wheel 2 at 40 × 0.00875 = 0.35.
        Assert.Equal(4, rig.Sound.skidSource.Length);
        Assert.Equal(Vector3.Zero, rig.Sound.skidSource[1].Node.LocalPosition);
        Assert.Equal(0f, rig.Sound.skidSource[1].volume);
        Assert.Equal(0.35f, rig.Sound.skidSource[2].volume, 1e-5f);
    }

    [Fact]
    public void A_vehicle_with_none_of_the_other_components_still_gets_its_fixed_sources_and_runs()
    {
        using var host = new HeadlessHost();
        var trailer = new Node("Trailer");
        SoundController s = trailer.AddComponent<SoundController>();
        // No rig is used here, so the clips have to be assigned by hand before the frames run.
        SoundRig.Clips.AssignTo(s);
        host.RunFrames(3);

        Assert.Null(s.drivetrain);
        Assert.Null(s.cardynamics);
        Assert.Empty(s.skidSource);
        Assert.Empty(s.rollingNoiseSource);
        // Three engine and transmission loops, five crash, scrape, ABS and shift sources, and
        // wind. Skid and rolling sources need wheels, and there are none.
        Assert.Equal(9, trailer.ChildCount);
        Assert.Equal(0f, s.engineThrottleSource!.volume); // nothing drives the loops: they stay silent
        Assert.Equal(0f, s.windSource!.volume);
    }

    [Fact]
    public void The_set_debug_message_switches_the_labels_which_show_the_two_volumes()
    {
        using var rig = new SoundRig();
        var backend = new TextRecordingBackend();
        // Labels go through the render pipeline to this backend, which records each piece of text
        // it is told to draw.
        rig.Host.World.Renderer = new RenderPipeline(backend);
        rig.Frame();
        Assert.Empty(backend.Texts);

        rig.Vehicle.BroadcastMessage("SetDebug", true);
        // Full throttle at the rev limit brings the throttle loop to volume 1, which gives the
        // label a known number to show.
        rig.Drivetrain.maxRPM = 6000f;
        rig.Drivetrain.rpm = 6000f;
        rig.Drivetrain.throttle = 1f;
        rig.Frame();
        Assert.True(rig.Sound.debug);
        // The second label's 200 px box is narrower than its text, so the pipeline wraps it at its space.
        Assert.Equal("crashLowSpeedSource.volume: 1 engineThrottleSource.volume : 1", string.Join(" ", backend.Texts));

        // The backend only appends, so the labels of the previous frame must be cleared before
        // checking that none are drawn.
        backend.Texts.Clear();
        rig.Vehicle.BroadcastMessage("SetDebug", false);
        rig.Frame();
        Assert.Empty(backend.Texts);
    }
}
