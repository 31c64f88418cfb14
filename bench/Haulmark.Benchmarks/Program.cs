using BenchmarkDotNet.Running;

namespace Haulmark.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the suites picked on the command line (e.g. <c>--filter '*Mixer*'</c>); <c>--breakdown</c> runs the
    /// Stopwatch harness that splits one vehicle step into its parts instead, <c>--yard-breakdown [--mix]</c> the one
    /// that splits the yard frame.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--breakdown") StepBreakdown.Run();
        else if (args.Length > 2 && args[0] == "--yard-breakdown" && args[1] == "--fleet") YardBreakdown.RunFleet(int.Parse(args[2]));
        else if (args.Length > 0 && args[0] == "--yard-breakdown") YardBreakdown.Run(mix: args.Contains("--mix"));
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
