using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Benchmarks;

/// <summary>
/// One drivetrain step of a rear-driven vehicle in third gear with the clutch closed, on the built-in torque model
/// and on a torque-curve table; and the parse of the pickup's torque-curve file. The step must report 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class DrivetrainBenchmarks
{
    private const string PICKUP_CURVE = "; pickup\n[engine]\ntorque-curve=800,235\ntorque-curve=1000,258\n"
        + "torque-curve=1500,287\ntorque-curve=2000,310\ntorque-curve=2500,324\ntorque-curve=3000,334\n"
        + "torque-curve=3500,338\ntorque-curve=4000,334\ntorque-curve=4500,320\ntorque-curve=5000,296\n"
        + "torque-curve=5500,268\ntorque-curve=6000,235\ntorque-curve=6300,0\n";

    private HeadlessHost host = null!;
    private Drivetrain builtIn = null!;
    private Drivetrain table = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        builtIn = Vehicle("Built-in");
        table = Vehicle("Table");
        host.Frame();

        // The table is handed over after the start, as a loaded file would leave it.
        TorqueCurveFile.Parse(PICKUP_CURVE, out float[,] points, out _);
        table.torqueRPMValues = points;
        table.torqueRPMValuesLen = points.GetLength(0);
        table.loadExternalTorqueData = true;
        foreach (Drivetrain d in new[] { builtIn, table })
        {
            d.automatic = false;
            d.autoClutch = false;
            d.gear = 4;
            d.clutchPosition = 1f;
            d.clutch.clutch_position = 1f;
            d.throttle = 0.7f;
            foreach (Wheel w in d.poweredWheels) w.angularVelocity = 3000f * d.RPM2angularVelo / (d.gearRatios[4] * d.finalDriveRatio);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float StepBuiltInModel()
    {
        builtIn.Step();
        return builtIn.rpm;
    }

    [Benchmark]
    public float StepTorqueTable()
    {
        table.Step();
        return table.rpm;
    }

    [Benchmark]
    public int ParseTorqueCurve()
    {
        TorqueCurveFile.Parse(PICKUP_CURVE, out float[,] points, out _);
        return points.Length;
    }

    private static Drivetrain Vehicle(string name)
    {
        var node = new Node(name);
        Wheels set = node.AddComponent<Wheels>();
        Wheel[] all = [new Wheel(), new Wheel(), new Wheel(), new Wheel()];
        set.frontLeftWheel = all[0];
        set.frontRightWheel = all[1];
        set.rearLeftWheel = all[2];
        set.rearRightWheel = all[3];
        set.frontWheels = [all[0], all[1]];
        set.rearWheels = [all[2], all[3]];
        set.allWheels = all;
        foreach (Wheel w in all)
        {
            w.onGroundDown = true;
            w.idealSlipRatio = 0.1f;
        }

        return node.AddComponent<Drivetrain>();
    }
}
