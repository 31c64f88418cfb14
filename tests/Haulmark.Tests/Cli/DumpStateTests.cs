/*
 * Each test runs a headless game for a fixed number of frames or seconds, then parses the JSON
 * that --dump-state wrote and checks it against what that scene must hold. The proving ground
 * gives a roster of trucks and the sandbox gives none, which covers both the filled and the null
 * form of properties such as selectedCar. Settings files and scripts are written before the run
 * because the child process reads them from disk.
 */
using System.Text.Json;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Cli;

/// <summary><c>--dump-state PATH</c> on a headless run of the real program.</summary>
public sealed class DumpStateTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "haulmark-dump-" + Guid.NewGuid().ToString("N"));

    public DumpStateTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void AHeadlessRunOfTheProvingGroundWritesTheRosterTheTimeAndTheSettings()
    {
        // A manual gearbox and a paint colour chosen in the garage; the proving ground does not repaint its trucks.
        string settings = Path.Combine(_home, "settings.json");
        // CURRENT_MISSION is left out, so the dump has to supply its default, checked at the end
        // as 0.
        File.WriteAllText(settings, """{ "KEY_TRANSMISSION": 1, "COLOR_INDEX": 3, "NEXT_SCENE_NAME": "Garage" }""");
        string dump = Path.Combine(_home, "out", "state.json");

        var (exit, _, error) = GameProcess.Run(_home, "--headless", "--scene", "ProvingGround", "--frames", "30", "--settings", settings, "--dump-state", dump);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // The out folder did not exist, so the run had to make it; the dump must be the only file
        // there, with no temporary one left beside it.
        Assert.Equal([dump], Directory.GetFiles(Path.GetDirectoryName(dump)!));
        JsonElement state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal("ProvingGround", state.GetProperty("scene").GetString());
        // 30 frames make 0.5 s, so a headless frame is 1/60 s at time scale 1.
        Assert.Equal(0.5, state.GetProperty("time").GetDouble(), 4);
        Assert.Equal(1.0, state.GetProperty("timeScale").GetDouble());
        Assert.Equal(0, state.GetProperty("selectedCar").GetInt32());

        // The roster's trucks in slot order; the trailer is towed, not a roster vehicle.
        JsonElement[] vehicles = state.GetProperty("vehicles").EnumerateArray().ToArray();
        Assert.Equal(["Pick-Up HALDRO", "TruckSand", "BrickTruck", "TruckSweeper"], vehicles.Select(v => v.GetProperty("name").GetString()));
        foreach (JsonElement v in vehicles)
        {
            double[] p = v.GetProperty("position").EnumerateArray().Select(c => c.GetDouble()).ToArray();
            Assert.Equal(3, p.Length);
            Assert.All(p, c => Assert.True(double.IsFinite(c)));
            // A small speed is let through, as a parked truck need not be at a perfect standstill.
            Assert.InRange(v.GetProperty("speed").GetDouble(), 0, 0.5);
            Assert.False(v.GetProperty("automatic").GetBoolean());
        }
        // Parked where the yard put them; the pickup stands on the start line.
        Assert.Equal(40, vehicles[1].GetProperty("position")[2].GetDouble(), 3);
        Assert.InRange(vehicles[0].GetProperty("position")[2].GetDouble(), -0.1, 0.1);
        // Counted as the dashboard counts (0 neutral): the manual boxes wait in neutral, the drivetrain's index 1.
        Assert.Equal([0, 0, 0, 0], vehicles.Select(v => v.GetProperty("gear").GetInt32()));

        // The saved COLOR_INDEX is 3, yet the index in use stays 0 here; the saved value is
        // checked separately below.
        Assert.Equal(0, state.GetProperty("paintIndex").GetInt32());
        Assert.Equal(JsonValueKind.Null, state.GetProperty("currentMission").ValueKind);
        JsonElement saved = state.GetProperty("settings");
        Assert.Equal(1, saved.GetProperty("KEY_TRANSMISSION").GetInt32());
        Assert.Equal(3, saved.GetProperty("COLOR_INDEX").GetInt32());
        Assert.Equal("Garage", saved.GetProperty("NEXT_SCENE_NAME").GetString());
        Assert.Equal(0, saved.GetProperty("CURRENT_MISSION").GetInt32());
    }

    [Fact]
    public void APickupDrivenOnFullThrottleIsInAForwardGearAtSpeedDownTheStraight()
    {
        string script = Path.Combine(_home, "gas.txt");
        // The line gives the time 0, the axis and its value; no later line changes it, so the
        // throttle is held to the end.
        File.WriteAllText(script, "0 axis Vertical 1\n");
        string dump = Path.Combine(_home, "state.json");

        var (exit, _, error) = GameProcess.Run(_home, "--headless", "--scene", "ProvingGround", "--seconds", "4", "--input-script", script,
            "--settings", Path.Combine(_home, "settings.json"), "--dump-state", dump);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        JsonElement state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(4.0, state.GetProperty("time").GetDouble(), 3);
        JsonElement pickup = state.GetProperty("vehicles")[0];
        // No settings file was written, so the gearbox is the automatic one and the script needs
        // no shift key to reach a forward gear.
        Assert.True(pickup.GetProperty("automatic").GetBoolean());
        Assert.InRange(pickup.GetProperty("gear").GetInt32(), 1, 6);
        Assert.InRange(pickup.GetProperty("speed").GetDouble(), 5, 30);
        Assert.InRange(pickup.GetProperty("position")[2].GetDouble(), 5, 60);
    }

    [Fact]
    public void TheSandboxHasNoRosterAndTheDumpReplacesAnOldFile()
    {
        string dump = Path.Combine(_home, "state.json");
        File.WriteAllText(dump, "old");

        var (exit, _, error) = GameProcess.Run(_home, "--headless", "--scene", "Sandbox", "--frames", "3", "--dump-state", dump);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        // GetFiles leaves folders out, so this says that no second file was put beside the dump;
        // folders the run makes do not count.
        Assert.Equal([dump], Directory.GetFiles(_home));
        JsonElement state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal("Sandbox", state.GetProperty("scene").GetString());
        // Null rather than 0, which would name the first roster slot.
        Assert.Equal(JsonValueKind.Null, state.GetProperty("selectedCar").ValueKind);
        Assert.Equal(0, state.GetProperty("vehicles").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, state.GetProperty("paintIndex").ValueKind);
        Assert.Equal(0, state.GetProperty("settings").GetProperty("KEY_TRANSMISSION").GetInt32());
    }
}
