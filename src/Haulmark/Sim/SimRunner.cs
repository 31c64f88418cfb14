using System.Numerics;
using Haulmark.Engine;
using Haulmark.Content.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>
/// Runs one scenario on the proving ground on a headless host: fixed step 0.02 s (as the level's roster sets it),
/// one fixed step per frame, time scale 1. The vehicle is switched on as the roster wakes it, the options are
/// applied, the scenario driver (or the input script) drives, the telemetry records every step.
/// </summary>
internal static class SimRunner
{
    /// <summary>Fixed physics step, s.</summary>
    public const float Step = 0.02f;

    /// <summary>Quiet time before a scenario starts, s.</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>Longest run to top speed, s.</summary>
    public const float TopSpeedMaxSeconds = 180f;

    private const string SceneName = "ProvingGround (sim)";

    /// <summary>Longest a scenario runs, s (most end earlier, when their manoeuvre is done).</summary>
    public static float DurationOf(SimOptions o) => o.Scenario switch
    {
        Scenario.slope => 12f,
        Scenario.script => o.ScriptSeconds,
        Scenario.brake => 60f,
        Scenario.launch or Scenario.straight => TopSpeedMaxSeconds,
        // Up to top speed, 30 s, back up to speed, 30 s.
        Scenario.coast => 2f * TopSpeedMaxSeconds + 2f * ScenarioDriver.CoastSeconds,
        Scenario.stepsteer => 120f,
        Scenario.circle => 160f,
        _ => 60f,
    };

    /// <summary>Where the vehicle's body origin starts for <paramref name="scenario"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(Scenario scenario, SimVehicle vehicle = SimVehicle.pickup)
    {
        float h = SimScene.StartHeight(vehicle);
        switch (scenario)
        {
            case Scenario.skidpad:
            case Scenario.circle:
            {
                var c = ProvingGroundScene.PadCentre;
                return (new Vector3(c.X + ProvingGroundScene.PadRadius, h, c.Y), Quaternion.Identity);
            }
            case Scenario.slope:
            {
                const float x = -115f;
                var p = new Vector3(x, ProvingGroundScene.SlopeHeight(x) + h, 30f);
                return (p, MathEx.Euler(new Vector3(0f, 0f, -ProvingGroundScene.SlopeDegrees)));
            }
            default:
                return (new Vector3(ProvingGroundScene.StartPosition.X, h, ProvingGroundScene.StartPosition.Z), Quaternion.Identity);
        }
    }

    /// <summary>Runs <paramref name="options"/>; null with <paramref name="error"/> when the input script cannot be used.</summary>
    public static SimRun? Run(SimOptions options, out string? error)
    {
        error = null;
        InputScript? script = null;
        if (options.Scenario == Scenario.script)
        {
            string path = options.InputScriptPath ?? "";
            if (!File.Exists(path))
            {
                error = $"Input script \"{path}\" was not found.";
                return null;
            }
            script = InputScript.Load(path);
            if (script.Errors.Count > 0)
            {
                error = $"Input script \"{path}\" has {script.Errors.Count} bad line(s); see the log above.";
                return null;
            }
        }

        using var host = new HeadlessHost(Step);
        var world = host.World;
        world.Time.FixedDeltaTime = Step;
        world.Time.TimeScale = 1f;
        SimScene? scene = null;
        var pose = StartPose(options.Scenario, options.Vehicle);
        world.Scenes.Register(SceneName, _ => scene = SimScene.Build(options.Vehicle, pose.Position, pose.Rotation));
        world.Scenes.LoadNow(SceneName);
        var vehicle = scene!.Vehicle;

        float duration = DurationOf(options);
        int capacity = (int)MathF.Ceiling((SettleSeconds + duration) / Step) + 8;
        var driver = vehicle.AddComponent<ScenarioDriver>();
        driver.scenario = options.Scenario;
        driver.manual = options.Manual;
        driver.settleSeconds = SettleSeconds;
        driver.duration = duration;
        driver.trailer = scene.Trailer;
        driver.brakingSpeed = SimVehicles.BrakingSpeed(options.Vehicle);
        driver.coastSpeed = SimVehicles.CoastSpeed(options.Vehicle) ?? 0f;
        var recorder = vehicle.AddComponent<TelemetryRecorder>();
        recorder.Prepare(capacity, scene.Surfaces);
        if (script != null) driver.ScenarioStarted += () => world.GetInput().PlayScript(script);

        host.Frame();
        Apply(vehicle, options);

        for (int frame = 1; frame < capacity - 4 && !driver.Finished; frame++) host.Frame();

        var samples = recorder.Samples.ToArray();
        var facts = driver.Facts;
        var figures = SimFigures.Compute(options.Scenario, samples, SettleSeconds, Step, options.Vehicle, facts, driver.brakingSpeed);
        return new SimRun(options, figures, samples, Step, facts);
    }

    /// <summary>Preset, tires, gearbox and ABS choices, applied once the vehicle is switched on.</summary>
    private static void Apply(Node vehicle, SimOptions o)
    {
        var car = vehicle.GetComponent<CarDynamics>()!;
        var drivetrain = vehicle.GetComponent<Drivetrain>()!;
        if (o.Preset is { } preset) car.LoadSetUp(preset.ToString());
        if (o.Tires is { } tires)
        {
            car.tires = tires;
            car.SetTires(tires);
        }
        drivetrain.automatic = !o.Manual;
        if (car.carcontroller != null) car.carcontroller.ABS = !o.NoAbs;
    }
}
