/*
 * Checks how a wheel turns a tire name and its corner into curve coefficients. Each test loads a
 * set into a Wheel, then compares the wheel's arrays with the sets from TireSets or evaluates the
 * force curves. The log sink is attached before loading so that it captures the line each load
 * writes. Every named load must also leave peak-slip tables of 20 entries.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class TireLoadTests
{
    [Theory]
    [InlineData("truck", WheelPos.FRONT_LEFT, "A1", "B1")]
    [InlineData("offroad", WheelPos.REAR_RIGHT, "A2", "B2")]
    [InlineData("competition", WheelPos.FRONT_RIGHT, "A3", "B3")]
    [InlineData("competition", WheelPos.REAR_LEFT, "A4", "B4")]
    [InlineData("competition", WheelPos.SELECT_WHEEL_POSITION, "A4", "B4")] // no corner counts as rear
    [InlineData("superSport", WheelPos.FRONT_LEFT, "A5", "B5")]
    [InlineData("superSport", WheelPos.REAR_RIGHT, "A6", "B6")]
    [InlineData("sport", WheelPos.FRONT_LEFT, "A7", "B7")]
    [InlineData("touring", WheelPos.REAR_LEFT, "A8", "B8")]
    public void Named_set_is_copied_by_corner_and_logged(string name, WheelPos pos, string lateral, string longitudinal)
    {
        using var log = MemoryLogSink.Attach();
        var wheel = new Wheel { wheelPos = pos };
        // Holding the array from before the load lets the check below tell copying into it from
        // replacing it.
        float[] ownA = wheel.a;

        wheel.LoadTiresData(name);

        Assert.Same(ownA, wheel.a); // copied into the wheel's own arrays
        Assert.Equal(TireSets.Get(lateral), wheel.a);
        Assert.Equal(TireSets.Get(longitudinal).AsSpan(0, 11).ToArray(), wheel.b); // B7's two extra values stay behind
        Assert.True(log.Contains(LogLevel.Info, pos + " Tire data loaded: " + name));
        Assert.Equal(20, wheel.slipRatio_hat.Length);
        Assert.Equal(20, wheel.slipAngle_hat.Length);
    }

    [Theory]
    [InlineData("standard", LogLevel.Info, "Using defalut tires data")]
    [InlineData("slicks", LogLevel.Error, "Tire data not found. tires = slicks")]
    [InlineData("Truck", LogLevel.Error, "Tire data not found. tires = Truck")]
    public void Standard_or_unknown_name_keeps_the_coefficients_and_still_builds_the_tables(string name, LogLevel level, string line)
    {
        using var log = MemoryLogSink.Attach();
        var wheel = new Wheel { wheelPos = WheelPos.FRONT_LEFT };
        // Loading a known set first puts A1 and B1 in place, so the checks can tell kept
        // coefficients from overwritten ones. The "Truck" case shows that names are matched by
        // case.
        wheel.LoadTiresData("truck");

        wheel.LoadTiresData(name);

        Assert.Equal(TireSets.Get("A1"), wheel.a);
        Assert.Equal(TireSets.Get("B1"), wheel.b);
        Assert.True(log.Contains(level, line));
        Assert.Equal(20, wheel.slipRatio_hat.Length);
    }

    [Fact]
    public void Truck_curves_at_5_kN_and_zero_slip()
    {
        var wheel = new Wheel { wheelPos = WheelPos.REAR_LEFT };
        wheel.LoadTiresData("truck");

        // The force methods take the load in newtons: 5000 here is the 5 kN of the shift worked
        // out below.
        Assert.Equal(0f, wheel.CalcLongitudinalForce(5000f, 0f));
        Assert.Equal(16.35f, wheel.CalcLateralForce(5000f, 0f), 3); // the vertical shift −0.29 × 5 + 17.8
    }
}
