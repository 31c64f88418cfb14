using System.Numerics;
using Haulmark.Engine;
using Haulmark.Scenes;
using Haulmark.Vehicles;

namespace Haulmark.Sim;

/// <summary>
/// Runs one scenario on the proving ground on a headless host: fixed step 0.02 s (as the level's roster sets it),
/// one fixed step per frame, time scale 1. The pickup is switched on as on the track, the options are applied,
/// the scenario driver (or the input script) drives, the telemetry records every step.
/// </summary>
internal static class SimRunner
{
    /// <summary>Fixed physics step, s.</summary>
    public const float Step = 0.02f;

    /// <summary>Quiet time before a scenario starts, s.</summary>
    public const float SettleSeconds = 1.5f;

    private const string SceneName = "ProvingGround (sim)";

    /// <summary>Length of a scenario, s.</summary>
    public static float DurationOf(SimOptions o) => o.Scenario switch
    {
        Scenario.slope => 12f,
        Scenario.script => o.ScriptSeconds,
        Scenario.brake => 40f,
        Scenario.coast => 60f,
        _ => 60f,
    };

    /// <summary>Where the pickup starts for <paramref name="scenario"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(Scenario scenario)
    {
        switch (scenario)
        {
            case Scenario.skidpad:
            {
                var c = ProvingGroundScene.PadCentre;
                return (new Vector3(c.X + ProvingGroundScene.PadRadius, ProvingGroundScene.StartPosition.Y, c.Y), Quaternion.Identity);
            }
            case Scenario.slope:
            {
                const float x = -115f;
                var p = new Vector3(x, ProvingGroundScene.SlopeHeight(x) + ProvingGroundScene.StartPosition.Y, 30f);
                return (p, MathEx.Euler(new Vector3(0f, 0f, -ProvingGroundScene.SlopeDegrees)));
            }
            default:
                return (ProvingGroundScene.StartPosition, Quaternion.Identity);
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
        ProvingGround? ground = null;
        var pose = StartPose(options.Scenario);
        world.Scenes.Register(SceneName, _ => ground = ProvingGroundScene.Build(false, pose.Position, pose.Rotation));
        world.Scenes.LoadNow(SceneName);
        var pickup = ground!.Pickup;

        float duration = DurationOf(options);
        int capacity = (int)MathF.Ceiling((SettleSeconds + duration) / Step) + 8;
        var recorder = pickup.AddComponent<TelemetryRecorder>();
        recorder.Prepare(capacity, ground.Surfaces);
        var driver = pickup.AddComponent<ScenarioDriver>();
        driver.scenario = options.Scenario;
        driver.manual = options.Manual;
        driver.settleSeconds = SettleSeconds;
        driver.duration = duration;
        if (script != null) driver.ScenarioStarted += () => world.GetInput().PlayScript(script);

        host.Frame();
        Apply(pickup, options);

        for (int frame = 1; frame < capacity - 4 && !driver.Finished; frame++) host.Frame();

        var samples = recorder.Samples.ToArray();
        var figures = SimFigures.Compute(options.Scenario, samples, SettleSeconds, Step);
        return new SimRun(options, figures, samples, Step);
    }

    /// <summary>Preset, tires, gearbox and ABS choices, applied once the vehicle is switched on.</summary>
    private static void Apply(Node pickup, SimOptions o)
    {
        var car = pickup.GetComponent<CarDynamics>()!;
        var drivetrain = pickup.GetComponent<Drivetrain>()!;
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
