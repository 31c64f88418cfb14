using System.Runtime.CompilerServices;
using Haulmark.Engine;

namespace Haulmark.Testing;

internal static class TestEnvironment
{
    // Runs before any test of the assembly. Tests never write to the user's log file or settings file, and their
    // expected warnings stay off the console; tests that assert log lines attach a MemoryLogSink.
#pragma warning disable CA2255 // A module initializer in a test assembly is the intended use here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Log.Configure(toStderr: false, filePath: null);
        string assembly = typeof(TestEnvironment).Assembly.GetName().Name ?? "tests";
        string folder = Path.Combine(Path.GetTempPath(), "haulmark-" + assembly + "-" + Guid.NewGuid().ToString("N"));
        Settings.Open(Path.Combine(folder, "settings.json"));
    }
}
