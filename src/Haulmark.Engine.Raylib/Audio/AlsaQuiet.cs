using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haulmark.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error chatter (a dozen "cannot find card" lines when a machine has no sound card)
/// off the player's terminal; the audio system reports a missing device in one warning of its own.
/// </summary>
internal static class AlsaQuiet
{
    private static bool _done;

    public static unsafe void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }

    // ALSA's handler is variadic; with the C calling convention the caller removes the arguments,
    // so a handler that ignores the trailing ones is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
