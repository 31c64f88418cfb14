using BenchmarkDotNet.Running;

namespace Haulmark.Benchmarks;

public static class Program
{
    /// <summary>Runs the suites picked on the command line (e.g. <c>--filter '*Mixer*'</c>).</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
