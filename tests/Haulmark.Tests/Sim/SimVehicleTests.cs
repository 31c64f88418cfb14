/*
 * Puts each named vehicle through the sim and checks the result at three depths: a full
 * SimRunner.Run steered by an input script, a SimScene built by hand in a HeadlessHost, and the
 * command line through GameCommand.Invoke. The runs share no simulation state. xUnit makes a new
 * instance for each case, so the constructor gives each one its own temporary folder and Dispose
 * deletes it together with the script written there.
 */
using System.CommandLine;
using System.Numerics;
using System.Text.Json;
using Haulmark.Cli;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Sim;
using Haulmark.Vehicles;

namespace Haulmark.Tests.Sim;

/// <summary><c>haulmark sim --vehicle</c>: every vehicle is built, woken and driven, and measured as itself.</summary>
public sealed class SimVehicleTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases and parallel test runs out of each other's folders, which matters
    /// because Dispose deletes recursively.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haulmark-simv-" + Guid.NewGuid().ToString("N"));

    public SimVehicleTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Vehicle, its wheelbase (m) and front-wheel lock (degrees) as its template builds them.</summary>
    [Theory]
    [InlineData("pickup", 3.2f, 33f)]
    [InlineData("pickup-trailer", 3.2f, 33f)]
    [InlineData("sand", 4.2f, 30f)]
    [InlineData("brick", 4.4f, 30f)]
    [InlineData("sweeper", 3.4f, 35f)]
    public void KeyDownWInAScriptDrivesEveryVehicleWithoutANaN(string name, float wheelbase, float lockDegrees)
    {
        Assert.True(SimVehicles.TryParse(name, out var vehicle));
        string script = Path.Combine(_dir, "w.txt");
        // Only keys: the settle time's axis overrides must be gone when the script starts.
        File.WriteAllText(script, "0 key down W\n");

        var run = SimRunner.Run(new SimOptions { Vehicle = vehicle, Scenario = Scenario.script, InputScriptPath = script, ScriptSeconds = 6f }, out string? error);

        Assert.Null(error);
        Assert.NotNull(run);
        var f = run!.Figures;
        Assert.Equal(0, f.NanCount);
        Assert.Contains(1, f.GearsUsed);
        // The limit is in m/s while the message prints km/h: 3 m/s is 10.8 km/h.
        var last = run.Samples[^1];
        Assert.True(last.Speed > 3f, $"{name} is not driving: {last.Speed * 3.6f:0.0} km/h after 6 s on W");
        // Compared with the first sample, because the start pose need not lie at Z = 0.
        Assert.True(last.Position.Z - run.Samples[0].Position.Z > 5f, $"{name} did not move down the straight");
        Assert.Equal(wheelbase, run.Facts.Wheelbase, 0.01f);
        Assert.Equal(lockDegrees, run.Facts.MaxSteerDegrees, 0.01f);
        Assert.Equal(6, run.Facts.ForwardGears);
        // Closes the circle: the name parsed at the top must come back unchanged in the JSON.
        Assert.Equal(name, JsonDocument.Parse(SimJson.Write(run)).RootElement.GetProperty("vehicle").GetString());
    }

    [Theory]
    [InlineData("pickup-trailer")]
    [InlineData("sand")]
    public void TheSimSceneWakesTheVehicleOnTheKeyboardSourceAndItsTrailerWithIt(string name)
    {
        SimVehicles.TryParse(name, out var vehicle);
        using var host = new HeadlessHost(SimRunner.Step);
        host.World.Time.FixedDeltaTime = SimRunner.Step;
        SimScene? scene = null;
        var pose = SimRunner.StartPose(Scenario.launch, vehicle);
        // The loader body runs only at LoadNow and hands the scene out through the captured
        // variable, so scene stays null until then.
        host.World.Scenes.Register("Wake", _ => scene = SimScene.Build(vehicle, pose.Position, pose.Rotation));
        host.World.Scenes.LoadNow("Wake");
        host.Advance(2.0);

        var car = scene!.Vehicle.GetComponent<CarDynamics>()!;
        Assert.IsType<AxisCarController>(car.carcontroller);
        Assert.True(car.carcontroller!.Enabled);
        var touch = scene.Vehicle.GetComponent<MobileCarController>();
        // A vehicle without a touch controller passes too; what matters is that two sources never
        // drive it at once.
        Assert.True(touch == null || !touch.Enabled, "the touch source is still on");
        Assert.False(scene.Vehicle.GetComponent<Rigidbody>()!.IsKinematic);
        if (scene.Trailer is { } trailer)
        {
            Assert.False(trailer.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.All(trailer.GetComponent<Wheels>()!.allWheels, w => Assert.True(w.onGroundDown));
            // Standing on its wheels with the eye still on the pickup's ball.
            Vector3 eye = trailer.Position + Vector3.Transform(Haulmark.Content.Vehicles.PickupTrailerTemplate.HitchPoint, trailer.Rotation);
            var hitch = trailer.GetComponent<BallJoint>()!;
            Assert.Same(scene.Vehicle.GetComponent<Rigidbody>(), hitch.ConnectedBody);
            // Measured to the pickup's own position, not to its ball, so the 4 m limit has to
            // cover the offset between the two.
            Assert.True(Vector3.Distance(eye, scene.Vehicle.Position) < 4f);
        }
        foreach (var w in car.allWheels) Assert.True(w.onGroundDown, name + " " + w.wheelPos + " has no ground");
    }

    /// <summary>
    /// "Pickup" differs from an accepted name only in its capital, so names are matched
    /// case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("truck")]
    [InlineData("Pickup")]
    [InlineData("")]
    public void AnUnknownVehicleIsOneErrorLineListingTheChoices(string name)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = GameCommand.Invoke(["sim", "--vehicle", name, "--scenario", "slope", "--json"],
            new InvocationConfiguration { Output = output, Error = error });

        Assert.Equal(Usage.ExitCode, exit);
        Assert.Equal("", output.ToString());
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting on the line feed leaves a carriage return at the end on Windows, hence the
        // trim before the exact comparison.
        Assert.Equal($"haulmark sim: --vehicle \"{name}\": unknown vehicle; choose pickup, pickup-trailer, sand, brick or sweeper; see --help", Assert.Single(lines).TrimEnd('\r'));
    }
}
