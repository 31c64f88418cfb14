using Haulmark.Cli;

namespace Haulmark;

/// <summary>Entry point: parse the command line, then hand over to a host.</summary>
internal static class Program
{
    private static int Main(string[] args) => GameCommand.Invoke(args);
}
