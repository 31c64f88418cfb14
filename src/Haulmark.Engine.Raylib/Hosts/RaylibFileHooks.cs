using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// raylib saves a screenshot of its own ("screenshot000.png" in the working directory) when F12 is pressed, and
/// a recording on Ctrl+F12. The game has its own F12 screenshot, so raylib's file writes go through this hook,
/// which drops those two kinds of file and writes every other file (the game's screenshots) as asked.
/// </summary>
internal static unsafe partial class RaylibFileHooks
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetSaveFileDataCallback(&SaveFileData);
    }

    /// <summary>True for the file names raylib's own capture keys write.</summary>
    internal static bool IsBuiltInCapture(string path) => BuiltInCapture().IsMatch(Path.GetFileName(path));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool SaveFileData(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
            if (IsBuiltInCapture(path)) return true;
            using var f = File.Create(path);
            f.Write(new ReadOnlySpan<byte>(data, dataSize));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(screenshot\d{3}\.png|screenrec\d{3}\.gif)$")]
    private static partial Regex BuiltInCapture();
}
