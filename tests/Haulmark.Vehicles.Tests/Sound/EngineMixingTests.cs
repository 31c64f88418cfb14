namespace Haulmark.Vehicles.Tests.Sound;

public class EngineMixingTests
{
    private const float Tolerance = 1e-5f;

    public static TheoryData<float, float, float, float, float, float, float, float> EngineCases => new()
    {
        // rpm, maxRPM, throttle, idle throttle → throttle loop volume, pitch; no-throttle loop volume, pitch
        { 6000f, 6000f, 1f, 0.1f, 1f, 1.5f, 0f, 1.5f },                       // asks 1.35, plays 1; off loop silent
        { 1200f, 6000f, 0.1f, 0.1f, 0.09f, 0.7f, 0.45f, 0.7f },                // idle: −0.05 + 0.7 × 0.2, 0.35 + 0.5 × 0.2
        { 1200f, 6000f, 0.101f, 0.1f, 0.09f, 0.7f, 0.45f, 0.7f },              // 0.001 above idle is still off throttle
        { 3000f, 6000f, 0.5f, 0.1f, 0.35f + 0.35f, 1f, 0f, 1.5f },               // on throttle: 0.35 + max(0.5, 0.7) × 0.5
        { 3000f, 6000f, 0.9f, 0.1f, 0.35f + 0.45f, 1f, 0f, 1.5f },               // 0.35 + 0.9 × 0.5
        { 3000f, 6000f, 0.8f, 0.9f, -0.05f + 0.4f, 1f, 0.35f + 0.4f, 1f },     // below a high idle throttle: off, t weighs in
        { 0f, 6000f, 0f, 0f, 0f, 0.5f, 0.35f, 0.5f },                          // engine stopped: −0.05 reads as 0
        { 3000f, 0f, 1f, 0f, 0.35f, 0.5f, 0f, 1.5f },                          // no valid maximum: r = 0, no NaN
    };

    [Theory]
    [MemberData(nameof(EngineCases))]
    public void Engine_loops_crossfade_by_throttle(float rpm, float maxRpm, float throttle, float idle,
        float onVolume, float onPitch, float offVolume, float offPitch)
    {
        using var rig = new SoundRig();
        rig.Frame();
        // A first frame at full revs off throttle gives the no-throttle loop a known pitch (1.5), which an
        // on-throttle frame then leaves alone.
        Drive(rig, 6000f, 6000f, 0f, 0f);
        Drive(rig, rpm, maxRpm, throttle, idle);

        Assert.Equal(onVolume, rig.Sound.engineThrottleSource!.volume, Tolerance);
        Assert.Equal(onPitch, rig.Sound.engineThrottleSource.pitch, Tolerance);
        Assert.Equal(offVolume, rig.Sound.engineNoThrottleSource!.volume, Tolerance);
        Assert.Equal(offPitch, rig.Sound.engineNoThrottleSource.pitch, Tolerance);
        Assert.True(rig.Sound.engineThrottleSource.isPlaying);
        Assert.True(rig.Sound.engineNoThrottleSource.isPlaying); // the switch is by volume alone
    }

    [Fact]
    public void Pitch_factors_and_base_volumes_come_from_the_settings()
    {
        using var rig = new SoundRig(configure: s =>
        {
            s.engineThrottleVolume = 0.2f;
            s.engineThrottlePitchFactor = 2f;
            s.engineNoThrottleVolume = 0.1f;
            s.engineNoThrottlePitchFactor = 0.5f;
            s.transmissionVolume = 0.05f;
            s.transmissionPitchFactor = 3f;
        });
        rig.Frame();
        rig.Drivetrain.clutchPosition = 1f;
        Drive(rig, 3000f, 6000f, 0f, 0f); // off throttle, r = 0.5

        Assert.Equal(-0.2f + 0.7f * 0.5f, rig.Sound.engineThrottleSource!.volume, Tolerance);
        Assert.Equal(2f * 0.5f + 0.5f, rig.Sound.engineThrottleSource.pitch, Tolerance);
        Assert.Equal(0.1f + 0.5f * 0.5f, rig.Sound.engineNoThrottleSource!.volume, Tolerance);
        Assert.Equal(0.5f * 0.5f + 0.5f, rig.Sound.engineNoThrottleSource.pitch, Tolerance);
        Assert.Equal(0.05f + 0.7f * 0.5f, rig.Sound.transmissionSource!.volume, Tolerance);
        Assert.Equal(3f * 0.5f + 0.5f, rig.Sound.transmissionSource.pitch, Tolerance);
    }

    public static TheoryData<float, float, float, float, float> TransmissionCases => new()
    {
        // clutch position, rpm (of 6000), throttle → volume, pitch
        { 1f, 3000f, 0.2f, 0.5f + 0.35f, 1f },
        { 0.3f, 3000f, 1f, 1f, 1f },              // asks 1.0
        { 1f, 6000f, 1f, 1f, 1.5f },              // asks 1.5, plays 1
        { 0.001f, 600f, 0f, 0.5f + 0.07f, 0.6f }, // barely engaged still whines
        { 0f, 600f, 1f, 0f, 1.5f },               // fully open: silent, last pitch (1.5) kept
    };

    [Theory]
    [MemberData(nameof(TransmissionCases))]
    public void Transmission_whines_with_the_engine_unless_the_clutch_is_fully_open(float clutch, float rpm,
        float throttle, float volume, float pitch)
    {
        using var rig = new SoundRig();
        rig.Frame();
        rig.Drivetrain.clutchPosition = 1f;
        Drive(rig, 6000f, 6000f, 1f, 0f); // pitch 1.5 first
        rig.Drivetrain.clutchPosition = clutch;
        Drive(rig, rpm, 6000f, throttle, 0f);

        Assert.Equal(volume, rig.Sound.transmissionSource!.volume, Tolerance);
        Assert.Equal(pitch, rig.Sound.transmissionSource.pitch, Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.3f)]          // 180 km/h
    [InlineData(-50f, 0.3f)]
    [InlineData(166.6667f, 1f)]      // 600 km/h
    [InlineData(400f, 1f)]
    public void Wind_grows_with_speed_to_full_at_600_kmh(float velo, float volume)
    {
        using var rig = new SoundRig();
        rig.Frame();
        float pitch = rig.Sound.windSource!.pitch;
        rig.Car.velo = velo;
        rig.Frame();
        Assert.Equal(volume, rig.Sound.windSource.volume, 1e-4f);
        Assert.Equal(pitch, rig.Sound.windSource.pitch); // wind pitch is never changed
    }

    private static void Drive(SoundRig rig, float rpm, float maxRpm, float throttle, float idle)
    {
        rig.Drivetrain.rpm = rpm;
        rig.Drivetrain.maxRPM = maxRpm;
        rig.Drivetrain.throttle = throttle;
        rig.Drivetrain.idlethrottle = idle;
        rig.Frame();
    }
}
