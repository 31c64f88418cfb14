using BenchmarkDotNet.Running;

namespace Haulmark.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the suites picked on the command line (e.g. <c>--filter '*Mixer*'</c>). Instead, <c>--breakdown [N]</c>
    /// runs the Stopwatch harness that splits a vehicle step (of N pickups) into its parts, and
    /// <c>--yard-breakdown [--mix]</c> / <c>--yard-breakdown --fleet N</c> the one that splits the yard's or a parked
    /// fleet's frame.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--breakdown")
        {
            if (args.Length > 1) StepBreakdown.Trucks = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            StepBreakdown.Run();
        }
        else if (args.Length > 2 && args[0] == "--yard-breakdown" && args[1] == "--fleet") YardBreakdown.RunFleet(int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        else if (args.Length > 0 && args[0] == "--yard-breakdown") YardBreakdown.Run(mix: args.Contains("--mix"));
        else if (args.Length > 0 && args[0] == "--level-breakdown") YardBreakdown.RunLevel();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
