/*
 * Tests the drivetrain's debug text along two paths. One switches it on and off by message and
 * counts what a recording backend receives from the render pipeline; the other calls
 * FormatDebugLine directly and checks the wording of the lines.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Powertrain;

public class DebugReadoutTests
{
    [Fact]
    public void The_read_out_is_drawn_only_while_debug_is_set()
    {
        using var rig = new DrivetrainRig();
        var backend = new TextRecordingBackend();
        rig.Host.World.Renderer = new RenderPipeline(backend);
        rig.Step();
        Assert.Empty(backend.Texts);

        rig.Node.SendMessage("SetDebug", true);
        rig.Step();

        Assert.True(rig.Drivetrain.debug);
        Assert.Equal(9, backend.Texts.Count); // ten lines, the empty one draws nothing
        Assert.StartsWith("clutch.GetClutchPosition: ", backend.Texts[0]);
        // Index 8 holds the tenth line, because the empty ninth one never reaches the backend.
        Assert.StartsWith("% loss power: ", backend.Texts[8]);

        // The backend keeps adding to its list, so it is emptied before checking that nothing more
        // is drawn.
        backend.Texts.Clear();
        rig.Node.SendMessage("SetDebug", false);
        rig.Step();
        Assert.Empty(backend.Texts);
    }

    [Fact]
    public void The_lines_list_the_clutch_engine_and_gearbox_figures()
    {
        using var rig = new DrivetrainRig().Started();
        Drivetrain d = rig.Drivetrain;
        d.clutchPosition = 0.5f;
        d.currentPower = 120.6f;
        d.gear = 3;

        var lines = new List<string>();
        Span<char> buffer = stackalloc char[256];
        // FormatDebugLine returns the number of characters written; ToString copies them out
        // before the next line overwrites the shared buffer.
        for (int i = 0; i < Drivetrain.DEBUG_LINE_COUNT; i++) lines.Add(buffer[..d.FormatDebugLine(i, buffer)].ToString());

        Assert.Equal("clutch.GetClutchPosition: 0.5", lines[0]);
        // 120.6 is shown rounded to a whole number.
        Assert.Equal("currentPower: 121", lines[1]);
        Assert.StartsWith("engFricTorq: ", lines[2]);
        Assert.StartsWith("clutchDrag: ", lines[3]);
        Assert.Equal("CanShiftAgain: True", lines[4]);
        Assert.StartsWith("(clutch.IsLocked()): False ", lines[5]);
        Assert.Equal("gear: 3 0.3", lines[6]);
        Assert.StartsWith("maxPowerDriveShaft: 210 maxPowerNet: ", lines[7]);
        Assert.Contains(" maxTorque: ", lines[7]);
        Assert.Equal("", lines[8]);
        Assert.StartsWith("% loss power: 21.2", lines[9]);
        Assert.EndsWith("%", lines[9]);
        Assert.Equal(5, d.FormatDebugLine(0, buffer[..5])); // cut at the end of a short buffer
    }
}
