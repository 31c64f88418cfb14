using System.Runtime.CompilerServices;
using Haulmark.Engine;

namespace Haulmark.Game.Tests;

internal static class TestEnvironment
{
    // Runs before any test: tests never write to the user's log or settings files, and expected warnings stay off
    // the console; tests that assert log lines attach a MemoryLogSink.
#pragma warning disable CA2255 // A module initializer in a test assembly is the intended use here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Log.Configure(toStderr: false, filePath: null);
        string folder = Path.Combine(Path.GetTempPath(), "haulmark-game-tests-" + Guid.NewGuid().ToString("N"));
        Settings.Open(Path.Combine(folder, "settings.json"));
    }
}
