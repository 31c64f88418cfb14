/*
 * Checks the debug text of the axis input source: what its rows say, that they are drawn only
 * while debug is switched on, and that formatting them allocates nothing. The rows are read either
 * straight from DebugLine or from a backend that records the drawn texts.
 */
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Input;

public class ReadoutTests
{
    [Fact]
    public void Axis_source_debug_rows_show_its_values()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        var axis = (AxisCarController)rig.Controller!;
        rig.Keys.SetKey(Key.Down, true);
        rig.Run();
        // Set after Run, because another frame would write its own values over these.
        axis.throttle = 0.25f;
        axis.fVelo = 12.5f;
        axis.steering = -0.125f;
        axis.steerInput = 1f;

        string[] rows = Enumerable.Range(0, AxisCarController.DEBUG_ROWS).Select(r => Row(axis, r)).ToArray();

        // Down is held while accelKey is false, so the two disagree and the first row says True.
        // With no key pressed it says False.
        Assert.Equal(
            ["down arrow disagrees with accelKey: True", "throttle: 0.25", "m/s: 12.5", "steering:   -0.125", "steerInput: 1"],
            rows);
    }

    [Fact]
    public void The_rows_are_drawn_only_while_debug_is_set()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        var backend = new TextRecordingBackend();
        rig.Host.World.Renderer = new RenderPipeline(backend);
        rig.Run();
        Assert.Empty(backend.Texts);

        rig.Vehicle.SendMessage("SetDebug", true);
        rig.Run();

        Assert.Equal(AxisCarController.DEBUG_ROWS, backend.Texts.Count);
        Assert.Equal("down arrow disagrees with accelKey: False", backend.Texts[0]);
        Assert.StartsWith("throttle: ", backend.Texts[1]);
        Assert.StartsWith("steerInput: ", backend.Texts[4]);

        // The recorder keeps earlier texts, so they must go before an empty list can show that
        // drawing has stopped.
        backend.Texts.Clear();
        rig.Vehicle.SendMessage("SetDebug", false);
        rig.Run();
        Assert.Empty(backend.Texts);
    }

    [Fact]
    public void Formatting_a_row_makes_no_string()
    {
        using var rig = new VehicleRig("Axis", drivetrain: false);
        var axis = (AxisCarController)rig.Controller!;
        char[] text = new char[96];
        int n = 0;
        long allocated = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 1000; i++, n++)
            {
                // The value keeps changing, so text of varying length is formatted into the same
                // buffer.
                axis.fVelo = n * 0.37f;
                for (int r = 0; r < AxisCarController.DEBUG_ROWS; r++) axis.DebugLine(r, text);
            }
        });

        Assert.Equal(0, allocated);
    }

    private static string Row(AxisCarController axis, int row)
    {
        Span<char> text = stackalloc char[96];
        // DebugLine fills the buffer and returns the length used; only that part becomes the
        // string.
        return new string(text[..axis.DebugLine(row, text)]);
    }
}
