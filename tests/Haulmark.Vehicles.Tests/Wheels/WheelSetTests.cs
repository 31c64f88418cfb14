/*
 * Checks how Rebuild turns the wheels assigned to a set into corner names and the front, rear and
 * full arrays. It covers a complete set with two extra wheels, repeated rebuilds, and a set with
 * corners missing.
 */
namespace Haulmark.Vehicles.Tests;

public class WheelSetTests
{
    [Fact]
    public void Rebuild_names_the_corners_and_groups_front_rear_and_extra_wheels()
    {
        Wheel fl = new(), fr = new(), rl = new(), rr = new(), x1 = new(), x2 = new();
        var set = new Wheels { frontLeftWheel = fl, frontRightWheel = fr, rearLeftWheel = rl, rearRightWheel = rr, otherWheels = [x1, x2] };

        set.Rebuild();

        Assert.Equal([WheelPos.FRONT_LEFT, WheelPos.FRONT_RIGHT, WheelPos.REAR_LEFT, WheelPos.REAR_RIGHT], new[] { fl.wheelPos, fr.wheelPos, rl.wheelPos, rr.wheelPos });
        Assert.Equal(WheelPos.SELECT_WHEEL_POSITION, x1.wheelPos);
        Assert.Equal([fl, fr], set.frontWheels);
        Assert.Equal([rl, rr], set.rearWheels);
        Assert.Equal([fl, fr, rl, rr, x1, x2], set.allWheels);

        // Kept to show that later rebuilds fill the same array, so code holding a reference to it
        // stays up to date.
        Wheel[] all = set.allWheels;
        long allocated = WheelRigTests.SteadyStateAllocation(() =>
        {
            for (int i = 0; i < 100; i++) set.Rebuild();
        });
        Assert.Equal(0, allocated); // the per-frame rebuild in development
        Assert.Same(all, set.allWheels);
    }

    [Fact]
    public void Incomplete_set_keeps_no_derived_arrays_but_names_the_wheels_it_has()
    {
        Wheel fl = new(), rr = new();
        var set = new Wheels { frontLeftWheel = fl, rearRightWheel = rr };

        set.Rebuild();

        Assert.Equal(WheelPos.FRONT_LEFT, fl.wheelPos);
        Assert.Equal(WheelPos.REAR_RIGHT, rr.wheelPos);
        // With two of four corners missing the arrays stay empty, even though the front left wheel
        // is there and gets its name.
        Assert.Empty(set.allWheels);
        Assert.Empty(set.frontWheels);
    }
}
