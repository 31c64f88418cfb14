using System.Runtime.InteropServices;

namespace Haulmark.Testing;

/// <summary>
/// A named pipe (FIFO) with no writer, for checking that file readers refuse it rather than block on it, and a
/// watchdog that runs such a reader on its own thread so a reader that does block fails the test instead of hanging
/// the run.
/// </summary>
internal static class NamedPipe
{
    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Makes a FIFO at <paramref name="path"/> (Linux and other Unix systems).</summary>
    public static void Make(string path)
    {
        if (MkFifo(path, 0x180 /* 0600 */) != 0)
            throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// Runs <paramref name="read"/> on a thread of its own and returns its result; fails when it has not returned
    /// within <paramref name="seconds"/>. A reader stuck opening <paramref name="pipe"/> is then released by opening
    /// the pipe's writing end, so no thread stays blocked after the test.
    /// </summary>
    public static T WithinSeconds<T>(string pipe, double seconds, Func<T> read)
    {
        var task = Task.Factory.StartNew(read, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (task.Wait(TimeSpan.FromSeconds(seconds))) return task.Result;

        using (new FileStream(pipe, FileMode.Open, FileAccess.Write))
        {
        }
        task.Wait(TimeSpan.FromSeconds(seconds));
        throw new Xunit.Sdk.XunitException($"reading {pipe} did not return within {seconds} s: it blocked on the named pipe");
    }
}
