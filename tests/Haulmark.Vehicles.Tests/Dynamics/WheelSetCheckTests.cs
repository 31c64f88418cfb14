/*
 * Checks how the car body and its controller react to a wheel set that lacks parts. Each case
 * builds a vehicle through the rig with pieces removed, runs two frames, then compares the log
 * with the fixed messages and confirms that neither component gathered wheels. The second test
 * builds the full set and expects both components to hold the same wheels in the same order.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Dynamics;

public class WheelSetCheckTests
{
    /// <summary>
    /// Indexed by the `missing` argument and compared as whole strings, so order and wording must
    /// match what the components log.
    /// </summary>
    private static readonly string[] Messages =
    [
        "Wheels Script is needed in order to use Torqlane",
        "wheels.frontLeftWheel must be assigned to the front left car wheel",
        "wheels.frontRightWheel must be assigned to the right left car wheel",
        "wheels.rearLeftWheel must be assigned to the rear left car wheel",
        "wheels.rearRightWheel must be assigned to the rear right car wheel",
    ];

    [Theory]
    [InlineData(0)] // no wheel set
    [InlineData(1)] // no front-left wheel (and nothing else either: the first missing piece is reported)
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void First_missing_piece_is_logged_by_body_and_controller_and_both_stay_inert(int missing)
    {
        using var log = MemoryLogSink.Attach();
        using var rig = new VehicleRig(controller: "Mobile", drivetrain: false, wheelSet: missing != 0, configure: r =>
        {
            if (missing == 0) return;
            // The cases cascade: `missing` = 3 clears both rear wheels, yet only message 3, rear
            // left, may appear, because checking stops at the first gap.
            if (missing <= 1) r.Wheels.frontLeftWheel = null;
            if (missing <= 2) r.Wheels.frontRightWheel = null;
            if (missing <= 3) r.Wheels.rearLeftWheel = null;
            r.Wheels.rearRightWheel = null;
        });
        rig.Run(2);

        Assert.False(rig.Car.ok);
        Assert.False(rig.Controller!.ok);
        Assert.Empty(rig.Car.allWheels);
        Assert.Empty(rig.Controller.allWheels);
        var reported = log.Entries.Where(e => Messages.Contains(e.Text)).ToArray();
        // One entry each from body and controller; a check repeated in the second frame would add
        // more and fail here.
        Assert.Equal([(LogLevel.Error, Messages[missing]), (LogLevel.Error, Messages[missing])], reported);
    }

    [Fact]
    public void A_complete_set_passes_and_the_arrays_are_copied()
    {
        using var rig = new VehicleRig(controller: "Mobile", drivetrain: false);
        rig.Run();

        Assert.True(rig.Car.ok);
        Assert.True(rig.Controller!.ok);
        Assert.Equal(rig.All, rig.Car.allWheels);
        Assert.Equal([rig.FL, rig.FR], rig.Car.frontWheels);
        Assert.Equal([rig.RL, rig.RR], rig.Car.rearWheels);
        Assert.Equal(rig.All, rig.Controller.allWheels);
        Assert.Equal(1f, rig.Controller.maxSteer);
    }
}
