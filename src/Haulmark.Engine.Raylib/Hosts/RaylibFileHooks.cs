using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// raylib saves a screenshot of its own ("screenshot000.png" in the working directory) when F12 is pressed, and
/// a recording on Ctrl+F12. The game has its own F12 screenshot, so raylib's file writes go through this hook,
/// which drops those two kinds of file and writes every other file (the game's screenshots) as asked. A file the
/// game itself exports (<see cref="Export"/>) is always written, even when the player named it "screenshot000.png".
/// </summary>
internal static unsafe partial class RaylibFileHooks
{
    private static bool _installed;

    // The file the game is exporting on this thread right now, if any; raylib writes through the hook synchronously.
    [ThreadStatic]
    private static string? _ownFile;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetSaveFileDataCallback(&SaveFileData);
    }

    /// <summary>True for the file names raylib's own capture keys write.</summary>
    internal static bool IsBuiltInCapture(string path) => BuiltInCapture().IsMatch(Path.GetFileName(path));

    /// <summary>
    /// True when a write raylib asks for is one of its own captures, to be dropped: a capture's name, and not the
    /// file the game is exporting (<paramref name="ownFile"/>).
    /// </summary>
    internal static bool Drops(string path, string? ownFile) => path != ownFile && IsBuiltInCapture(path);

    /// <summary>Exports <paramref name="image"/> to <paramref name="path"/> as the game's own file, whatever its name.</summary>
    internal static bool Export(Image image, string path)
    {
        _ownFile = path;
        try
        {
            return RL.ExportImage(image, path);
        }
        finally
        {
            _ownFile = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool SaveFileData(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
            if (Drops(path, _ownFile)) return true;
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
