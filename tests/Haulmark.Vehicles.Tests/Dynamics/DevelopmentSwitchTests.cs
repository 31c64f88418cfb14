/*
 * Checks what depends on the development flag: Root passing its debug switch down to the car,
 * controller, drivetrain and wheels, and the pause after a failed wheel check. Each test sets the
 * flag with App.Configure before building its rig, because the effects already show once the rig
 * is constructed, and Dispose puts the old state back.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Dynamics;

/// <summary>Tests that switch the process-wide development flag run alone.</summary>
[CollectionDefinition(nameof(DevelopmentFlag), DisableParallelization = true)]
public sealed class DevelopmentFlag
{
}

[Collection(nameof(DevelopmentFlag))]
public sealed class DevelopmentSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so both fields are read before the test body changes
    /// the flag.
    /// </summary>
    private readonly bool wasDevelopment = App.IsDevelopment;
    private readonly string dataDirectory = App.DataDirectory;

    public void Dispose() => App.Configure(wasDevelopment, dataDirectory);

    [Fact]
    public void Root_forwards_its_debug_switch_to_everything_below_it_in_development()
    {
        App.Configure(true, dataDirectory);
        using var rig = new VehicleRig(controller: "Mobile", drivetrain: true, configure: r => r.Vehicle.AddComponent<Root>().debug = true);

        Assert.True(rig.Car.debug);
        Assert.True(rig.Controller!.debug);
        Assert.True(rig.Drivetrain!.debug);
        Assert.All(rig.All, w => Assert.True(w.debug));

        // Root must forward false as well as true, and on a running frame as well as at the start.
        rig.Vehicle.GetComponent<Root>()!.debug = false;
        rig.Car.ok = false; // keep the frame to the message
        rig.Controller.ok = false;
        rig.Run();

        Assert.False(rig.Car.debug);
        Assert.False(rig.Controller.debug);
        Assert.All(rig.All, w => Assert.False(w.debug));
    }

    [Fact]
    public void Root_does_nothing_in_a_release_run()
    {
        App.Configure(false, dataDirectory);
        using var rig = new VehicleRig(controller: "Mobile", drivetrain: false, configure: r => r.Vehicle.AddComponent<Root>().debug = true);
        rig.Run();

        Assert.False(rig.Car.debug);
        Assert.False(rig.Controller!.debug);
    }

    /// <summary>
    /// The check fails in both rows; only development also sets the time scale to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void A_failed_wheel_check_pauses_the_game_only_in_development(bool dev, float timeScale)
    {
        App.Configure(dev, dataDirectory);
        using var rig = new VehicleRig(controller: null, drivetrain: false, configure: r => r.Wheels.rearLeftWheel = null);

        Assert.False(rig.Car.ok);
        Assert.Equal(timeScale, rig.Host.World.Time.TimeScale);
    }
}
