/*
 * Tests the development panels: when they show, and what text their lines hold. Visibility depends
 * on the car's switches, its master switch and the process-wide development flag, so each test
 * configures that flag before building the rig, and disposal restores it. Text is produced line by
 * line into a caller's buffer, which `Lines` joins for searching and the last check reuses to show
 * that formatting allocates nothing.
 */
using Haulmark.Engine;
using Haulmark.Vehicles.Tests.Dynamics;

namespace Haulmark.Vehicles.Tests.Input;

[Collection(nameof(DevelopmentFlag))]
public sealed class DevelopmentPanelsTests : IDisposable
{
    private readonly bool wasDevelopment = App.IsDevelopment;
    private readonly string dataDirectory = App.DataDirectory;

    public void Dispose() => App.Configure(wasDevelopment, dataDirectory);

    private static string Lines(DevelopmentPanels p, bool help)
    {
        var buffer = new char[128];
        var text = new System.Text.StringBuilder();
        int count = help ? DevelopmentPanels.HELP_LINES : DevelopmentPanels.VALUE_LINES;
        for (int i = 0; i < count; i++)
        {
            // The return value is the length written; the buffer still holds leftovers of longer
            // earlier lines beyond it, so only `n` characters are taken.
            int n = help ? p.HelpLine(i, buffer) : p.ValueLine(i, buffer);
            text.Append(buffer, 0, n).Append('\n');
        }
        return text.ToString();
    }

    [Fact]
    public void H_and_B_show_and_hide_the_help_and_values_panels_in_development_only()
    {
        App.Configure(true, dataDirectory);
        using var rig = new VehicleRig("Axis");
        // Both switches are forced off first, so each tap below has a known result.
        rig.Car.showHelpGUI = false;
        rig.Car.showSlidersGUI = false;
        rig.Run();
        var panels = rig.Vehicle.GetComponent<DevelopmentPanels>()!;
        Assert.Same(rig.Controller, panels.controller);
        Assert.False(panels.HelpShown || panels.ValuesShown);

        rig.Tap(Key.H);
        Assert.True(panels.HelpShown);
        rig.Tap(Key.B);
        Assert.True(panels.ValuesShown);
        rig.Tap(Key.H);
        Assert.False(panels.HelpShown);
        Assert.True(panels.ValuesShown);

        // The master switch hides both; a frozen vehicle (body off) or a release run shows none.
        rig.Car.disableAllGUI = true;
        Assert.False(panels.ValuesShown);
        rig.Car.disableAllGUI = false;
        // Both switches are now on, so only the development flag can hide the panels. No frame
        // runs in between, so the properties must work out their answer when read.
        rig.Car.showHelpGUI = true;
        App.Configure(false, dataDirectory);
        Assert.False(panels.HelpShown || panels.ValuesShown);
    }

    [Fact]
    public void The_help_panel_names_every_debug_key_with_the_state_it_switches_and_the_values_are_live()
    {
        App.Configure(true, dataDirectory);
        using var rig = new VehicleRig("Axis");
        rig.Run();
        var panels = rig.Vehicle.GetComponent<DevelopmentPanels>()!;
        rig.Controller!.ABS = false;
        rig.Controller.steerAssistance = true;

        string help = Lines(panels, help: true);
        Assert.Contains("Q  ABS: off", help);
        Assert.Contains("K  steering assistance: on", help);
        // The trailing spaces tie a match to the key column, so a letter inside a word does not
        // count.
        foreach (string key in new[] { "T  ", "E  ", "G  ", "O  ", "Left Shift", "R  ", "B  ", "N  " }) Assert.Contains(key, help);
        Assert.DoesNotContain("S  ", help);

        // Set with no frame afterwards, so the text must come from the current field; 2345.4 is
        // shown as 2345.
        rig.Drivetrain!.rpm = 2345.4f;
        string values = Lines(panels, help: false);
        Assert.Contains("engine: 2345 of ", values);
        Assert.Contains("mass: ", values);

        // Allocated outside the measured action, so that only the line methods count.
        var buffer = new char[128];
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            for (int i = 0; i < DevelopmentPanels.HELP_LINES; i++) panels.HelpLine(i, buffer);
            for (int i = 0; i < DevelopmentPanels.VALUE_LINES; i++) panels.ValueLine(i, buffer);
        }));
    }
}
