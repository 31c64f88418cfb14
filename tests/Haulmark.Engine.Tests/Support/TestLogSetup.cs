using System.Runtime.CompilerServices;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests;

internal static class TestLogSetup
{
    // Runs before any test: tests never write to the user's log file, and their expected warnings stay off
    // the console. Tests that assert log lines attach a MemoryLogSink.
#pragma warning disable CA2255 // Module initializer in a test assembly is the intended use here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void SilenceBuiltInSinks() => Log.Configure(toStderr: false, filePath: null);
}
