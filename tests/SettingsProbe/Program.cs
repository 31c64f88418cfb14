using Haulmark.Engine;

namespace SettingsProbe;

/// <summary>
/// Writes settings and then waits to be killed, so a test can check that a write survives the process dying.
/// Usage: SettingsProbe PATH INT_KEY INT_VALUE STRING_KEY STRING_VALUE
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 5 || !int.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            Console.Error.WriteLine("usage: SettingsProbe PATH INT_KEY INT_VALUE STRING_KEY STRING_VALUE");
            return 2;
        }

        // Keep the user's log file out of it; errors still reach stderr.
        Log.Configure(toStderr: true, filePath: null);
        var store = new SettingsStore(args[0]);
        store.SetInt(args[1], number);
        store.SetString(args[3], args[4]);

        Console.Out.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
