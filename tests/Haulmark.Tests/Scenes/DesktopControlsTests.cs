/*
 * Feeds keys and pad buttons into the virtual input device of a headless host, then reads the
 * gearbox or the application's quit flag to see what they did. The constructor clears that static
 * flag and registers the scenes; each test loads the scene it needs, steps frames and asserts, and
 * Dispose clears the flag again so that no quit request leaks into the next test. The last test
 * uses none of this: it starts the game as a process of its own and checks the exit code and both
 * output streams.
 */
using Haulmark.Content.Scenes;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Tests.Roster;
using Haulmark.Tests.Support;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Scenes;

/// <summary>The desktop's gear keys and back key on the scenes the game registers, headless with the real physics.</summary>
[Collection(RosterCollection.NAME)]
public sealed class DesktopControlsTests : IDisposable
{
    private readonly TempSettings settings = new();
    private readonly HeadlessHost host = new(0.02f);

    public DesktopControlsTests()
    {
        App.ClearQuitRequest();
        host.World.Time.FixedDeltaTime = 0.02f;
        GameScenes.RegisterAll(host.World);
    }

    private VirtualInputDevice Keys => host.World.GetInput().Virtual;

    public static TheoryData<string, int> GearControls => new()
    {
        { "key X", 1 },
        { "key PageUp", 1 },
        { "pad RightBumper", 1 },
        { "key Z", -1 },
        { "key PageDown", -1 },
        { "pad LeftBumper", -1 },
    };

    /// <summary>A gear key shifts the driven truck's manual gearbox once, the same way the on-screen gear buttons do.</summary>
    [Theory]
    [MemberData(nameof(GearControls))]
    public void A_gear_key_or_bumper_shifts_the_driven_truck_once(string control, int step)
    {
        Assert.True(host.World.Scenes.LoadNow(ProvingGroundScene.Name));
        host.Frame();
        var drivetrain = VehicleController.instance!.selectedCar!.GetComponent<Drivetrain>()!;
        // With the automatic on, the box could change gear by itself and the count would no longer
        // show what the key did.
        drivetrain.automatic = false;
        host.Advance(1.0);
        if (step < 0)
        {
            // Downshifts begin three gears above neutral, so one step down ends at neutral + 2,
            // still a forward gear.
            drivetrain.Shift(drivetrain.neutral + 3);
            host.Advance(1.5);
        }
        int gear = drivetrain.gear;

        string[] c = control.Split(' ');
        if (c[0] == "key")
        {
            // A tap that begins and ends between two frames.
            Keys.TapKey(Enum.Parse<Key>(c[1]));
        }
        else
        {
            Keys.SetGamepadConnected(0, true);
            Keys.SetGamepadButton(0, Enum.Parse<GamepadButton>(c[1]), true);
        }
        host.Advance(1.5); // a bumper held this long still shifts once
        Assert.Equal(gear + step, drivetrain.gear);
    }

    [Theory]
    [InlineData(ProvingGroundScene.Name)]
    [InlineData(SandboxScene.Name)]
    public void Escape_quits_the_test_track_and_the_sandbox(string scene)
    {
        Assert.True(host.World.Scenes.LoadNow(scene));
        host.RunFrames(3);
        // Checked before the tap, so the request seen afterwards can only come from Escape.
        Assert.False(App.QuitRequested);
        Keys.TapKey(Key.Escape);
        host.Frame();
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void Sim_without_dev_writes_only_its_figures_and_nothing_on_stderr()
    {
        string home = Path.Combine(Path.GetTempPath(), "haulmark-sim-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, output, error) = GameProcess.Run(home, "sim", "--scenario", "launch");
            Assert.Equal(0, exit);
            Assert.Contains("0-100 km/h", output);
            Assert.Equal("", error);
        }
        finally
        {
            // The run may not have created the directory, and Delete throws on a missing one.
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    public void Dispose()
    {
        App.ClearQuitRequest();
        host.Dispose();
        settings.Dispose();
    }
}
