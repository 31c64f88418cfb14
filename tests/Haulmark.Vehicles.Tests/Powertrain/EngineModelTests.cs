/*
 * Checks the drivetrain's engine figures against hand-worked values: torque, friction, net power,
 * the torque peak and clutch size, idle throttle and inertia. Each test but one builds a
 * DrivetrainRig and runs its first frame, in which the start sequence derives the rated figures
 * that the formulas use. Settings the start must see go in through the configure callback, while
 * the automatic flag is set after it, because the start overwrites that flag with the stored
 * gearbox choice. Some tests then call a calculation directly; others set an engine speed, run one
 * more step and read what it left behind.
 */
namespace Haulmark.Vehicles.Tests.Powertrain;

public class EngineModelTests
{
    // Defaults: 210 CV at 5000 rpm → P = 154.518 kW, ω₁ = 523.599 rad/s, T(ω₁) = P/ω₁ = 295.107 N·m. With x = ω/ω₁ the
    // torque is P/ω₁ × (1 + x − x²) for petrol and P/ω₁ × (0.87 + 1.13x − x²) for diesel: the same at x = 1
    // (0.87 + 1.13 − 1 = 1), 0.13 (x − 1) lower for the diesel below the rated speed and higher above it.
    [Theory]
    [InlineData(Engine.Petrol, 5000f, 1.0)]
    [InlineData(Engine.Diesel, 5000f, 1.0)]
    [InlineData(Engine.Petrol, 1000f, 1.16)]
    [InlineData(Engine.Diesel, 1000f, 1.056)]
    [InlineData(Engine.Petrol, 2500f, 1.25)]
    [InlineData(Engine.Diesel, 2500f, 1.185)]
    [InlineData(Engine.Petrol, 5500f, 0.89)]
    [InlineData(Engine.Diesel, 5500f, 0.903)]
    public void Built_in_torque_follows_the_rated_power(Engine shape, float rpm, double shareOfRatedTorque)
    {
        using var rig = new DrivetrainRig(d => d.engine = shape).Started();

        // 210 CV × 0.7358 is 154.518 kW and 5000 rpm × 0.10471976 is 523.599 rad/s; the 1000 turns
        // kW into W. Working it out here, not reading it from the drivetrain, keeps a wrong rated
        // figure from hiding in the expectation.
        const double ratedTorque = 210 * 0.7358 / (5000 * 0.10471976) * 1000;
        Assert.Equal(295.107, ratedTorque, 0.01);
        Assert.Equal(ratedTorque * shareOfRatedTorque, rig.Drivetrain.CalcEngineTorque(1f, rpm), 0.05);
        Assert.Equal(2 * ratedTorque * shareOfRatedTorque, rig.Drivetrain.CalcEngineTorque(2f, rpm), 0.1);
    }

    [Fact]
    public void Before_the_start_the_built_in_model_gives_no_torque_rather_than_nan()
    {
        // The body's set-up may ask for the idle throttle before the drivetrain has derived its rated figures.
        var d = new Drivetrain();

        // No frame has run, so the rated power and speed are both still 0 and P/ω₁ would be 0/0.
        Assert.Equal(0f, d.CalcEngineTorqueInt(1f, 3000f));
        // Friction scales with the rated torque, which is 0 as well, so a throttle of 0 already
        // covers it.
        d.CalcIdleThrottle();
        Assert.Equal(0f, d.idlethrottleMinRPMDown);
    }

    [Fact]
    public void Built_in_torque_of_an_unknown_shape_is_only_the_falling_term()
    {
        using var rig = new DrivetrainRig(d => d.engine = (Engine)7).Started();

        // c1 = c2 = 0: T = −c3·ω², −P/ω₁ at ω₁.
        Assert.Equal(-295.107, rig.Drivetrain.CalcEngineTorqueInt(1f, 5000f), 0.05);
    }

    [Theory]
    [InlineData(5000f, 1.0)]
    [InlineData(5250f, 0.75)]
    [InlineData(5500f, 0.5)]
    [InlineData(6000f, 0.0)]
    [InlineData(7000f, 0.0)]
    public void Without_rev_limiter_torque_fades_above_the_rated_speed(float rpm, double fade)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        // Taken while the limiter is still on, since the fade applies only with it off.
        float unfaded = d.CalcEngineTorqueInt(1f, rpm);

        d.revLimiter = false;
        float faded = d.CalcEngineTorqueInt(1f, rpm);

        // The fade is 1 − (rpm − 5000) / 1000 held at 0 or above: 5250 rpm gives 0.75, and 7000
        // rpm gives 0, not −1.
        Assert.Equal(unfaded * fade, faded, 0.01);
        Assert.True(faded >= 0f);
    }

    [Fact]
    public void Friction_grows_linearly_from_a_tenth_to_all_of_its_scale()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        // 295.107 × 0.25 = 73.777 N·m. Friction is this times 0.1 + 0.9 × rpm / maxRPM, so half
        // the top speed gives 0.55 of it.
        float scale = d.maxPowerEngineTorque * d.engineFrictionFactor;

        Assert.Equal(0.1f * scale, d.CalcEngineFrictionTorque(1f, 0f), 0.001);
        Assert.Equal(scale, d.CalcEngineFrictionTorque(1f, d.maxRPM), 0.001);
        Assert.Equal(2f * 0.55f * scale, d.CalcEngineFrictionTorque(2f, d.maxRPM / 2f), 0.001);
    }

    [Fact]
    public void Start_derives_the_rated_figures_of_the_built_in_model()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;

        Assert.Equal(210f, d.maxPowerDriveShaft);
        Assert.Equal(154.518f, d.maxPowerKW, 0.001);
        Assert.Equal(523.599f, d.maxPowerAngVel, 0.001);
        Assert.Equal(295.107f, d.maxPowerEngineTorque, 0.01);

        // Net power at 5000 rpm: friction 295.107 × 0.25 × 0.85 = 62.710 N·m, 1.359 × 232.397 × 523.599 / 1000 CV.
        Assert.Equal(165.37f, d.maxPowerNet, 0.05);
        // With true the friction torque is taken off before the power is worked out; with false
        // the power is gross.
        Assert.Equal(165.37f, d.CalcEnginePower(5000f, true, 1f), 0.05);
        Assert.Equal(209.99f, d.CalcEnginePower(5000f, false, 1f), 0.05); // 1.359 × 0.7358 is a little below 1
    }

    [Fact]
    public void Torque_scan_finds_the_net_torque_peak_and_sizes_the_clutch()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;

        // d(net)/dn = 0 where 295.107 (1 − 2x) / 5000 = 73.777 × 0.9 / 6000, x = n / 5000 → n = 2031.25 rpm; the scan
        // records the last rpm of the rise. Net there: 295.107 × 1.24121 − 73.777 × 0.40469 = 336.43 N·m.
        Assert.Equal(2031f, d.maxTorqueRPM);
        Assert.Equal(336.43f, d.maxTorqueNet, 0.05);
        // The gross torque at the net peak, not the gross peak: 366.3 N·m at 2031 rpm, while the
        // built-in petrol curve tops out at 368.9 N·m at 2500 rpm.
        Assert.Equal(d.CalcEngineTorque(1f, 2031f), d.maxTorque);
        Assert.Equal(538f, d.clutchMaxTorque);
        Assert.Equal(538f, d.clutch.maxTorque);
        Assert.Equal(538f / (0.27f * 0.15f), d.clutch.maxPressure, 0.01);
    }

    [Fact]
    public void A_given_clutch_torque_is_kept()
    {
        // The start sizes the clutch only when no torque was given, so the value has to be in
        // place before the first frame.
        using var rig = new DrivetrainRig(d => d.clutchMaxTorque = 900f).Started();

        Assert.Equal(900f, rig.Drivetrain.clutchMaxTorque);
        Assert.Equal(900f, rig.Drivetrain.clutch.maxTorque);
    }

    [Theory]
    [InlineData(1f, 0.0539)]
    [InlineData(0.5f, 0.0539)] // torque and friction scale alike
    public void Idle_throttle_is_the_least_throttle_that_covers_friction_at_idle(float powerMultiplier, double expected)
    {
        // T(1000) = 295.107 × 1.16 = 342.324 N·m, friction 295.107 × 0.25 × 0.25 = 18.444 N·m: 0.05388 → 0.0539.
        using var rig = new DrivetrainRig().Started();
        // The start has already searched once with the default multiplier, so the search must be
        // run again to see this one.
        rig.Drivetrain.powerMultiplier = powerMultiplier;

        rig.Drivetrain.CalcIdleThrottle();

        // The search moves in steps of 0.0001 and rounds up to the first one that is enough; the
        // tolerance is fine enough to tell neighbouring steps apart.
        Assert.Equal(expected, rig.Drivetrain.idlethrottleMinRPMDown, 1e-6);
        Assert.Equal(expected, rig.Drivetrain.idlethrottle, 1e-6);
    }

    [Fact]
    public void Idle_throttle_search_stops_at_full_throttle()
    {
        // Friction at idle becomes 295.107 × 10 × 0.25 = 737.8 N·m against 342.3 N·m of torque, so
        // no throttle up to 1 can cover it.
        using var rig = new DrivetrainRig(d => d.engineFrictionFactor = 10f).Started();

        Assert.Equal(1f, rig.Drivetrain.idlethrottleMinRPMDown);
    }

    [Theory]
    [InlineData(1000f, 1.0)]
    [InlineData(1250f, 0.5)]
    [InlineData(1400f, 0.2)]
    [InlineData(1500f, 0.0)]
    [InlineData(3000f, 0.0)]
    public void Idle_throttle_fades_out_over_500_rpm_above_idle(float rpm, double shareOfIdleNeed)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        // Speed is held in two fields, rpm and rad/s, and both are set so that they agree when the
        // step begins.
        d.rpm = rpm;
        d.engineAngularVelo = rpm * d.RPM2angularVelo;

        rig.Step();

        // The share is 1 − (rpm − 1000) / 500, never below 0: 1400 rpm gives 0.2. It comes from
        // the speed set above, before the step moves the engine on.
        Assert.Equal(d.idlethrottleMinRPMDown * shareOfIdleNeed, d.idlethrottle, 1e-5);
    }

    [Fact]
    public void An_idling_engine_in_neutral_settles_at_idle_speed()
    {
        using var rig = new DrivetrainRig(d => d.gear = 1).Started();
        rig.Drivetrain.automatic = false;

        // Six seconds with the pedal at 0; Pedals raises the throttle to the idle throttle, which
        // alone keeps the engine turning.
        rig.Step(300);

        Assert.InRange(rig.Drivetrain.rpm, 1000f, 1010f);
        Assert.True(rig.Drivetrain.throttle > 0f);
    }

    [Theory]
    [InlineData(1000f, 1f, 0.5f)]
    [InlineData(6000f, 1f, 0.15f)]
    [InlineData(3500f, 1f, 0.325f)]
    [InlineData(1000f, 0.5f, 0.25f)]
    [InlineData(1000f, 2f, 0.5f)] // a stronger engine keeps its inertia
    public void Engine_inertia_falls_linearly_from_idle_to_the_top_speed(float rpm, float powerMultiplier, float expected)
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.automatic = false;
        d.powerMultiplier = powerMultiplier;
        d.rpm = rpm;
        d.engineAngularVelo = rpm * d.RPM2angularVelo;

        rig.Step();

        // 0.5 at 1000 rpm falls to 0.15 at 6000 rpm, so 3500 rpm, halfway, gives 0.325. The result
        // is scaled by the multiplier only up to 1: 0.5 halves it, 2 leaves it.
        Assert.Equal(expected, d.engineInertia, 1e-5);
    }

    [Fact]
    public void The_engine_starts_at_one_and_a_half_times_idle()
    {
        using var rig = new DrivetrainRig(d => d.automatic = false);
        rig.Drivetrain.automatic = false;

        rig.Step();

        // The frame also runs one step after the start, which moves the speed a little, hence the
        // wide tolerance. The direct StartEngine call below has no step after it and is checked
        // tightly.
        Assert.Equal(1500f, rig.Drivetrain.rpm, 20f);
        rig.Drivetrain.StartEngine();
        Assert.Equal(1500f * rig.Drivetrain.RPM2angularVelo, rig.Drivetrain.engineAngularVelo, 1e-4);
    }
}
