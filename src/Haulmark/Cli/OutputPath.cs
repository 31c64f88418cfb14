using Haulmark.Engine;

namespace Haulmark.Cli;

/// <summary>
/// Checks, before a run, that what the run writes can be written: a file written at its end (<c>--csv</c>,
/// <c>--dump-state</c>, <c>--screenshot</c>) names no folder and its folder exists or can be made; a folder
/// written into (<c>audio --export</c>) is not a file and exists or can be made. The nearest existing folder must
/// take a new file. Nothing is left behind: the one probe file deletes itself, and no folder is made.
/// </summary>
internal static class OutputPath
{
    /// <summary>Why <paramref name="path"/> cannot take the file, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (FullPath(path, out string full) is { } bad) return bad;
        if (Path.EndsInDirectorySeparator(path) || FileProbe.KindOfTarget(full) == FileKind.Directory) return "that is a folder, not a file";
        return FolderProblem(Path.GetDirectoryName(full), "its folder");
    }

    /// <summary>Why <paramref name="path"/> cannot be (or become) a folder files are written into, or null when it can.</summary>
    public static string? FolderProblem(string path)
    {
        if (FullPath(path, out string full) is { } bad) return bad;
        if (File.Exists(full)) return "that is a file, not a folder";
        return FolderProblem(full, "the folder");
    }

    /// <summary>Makes the folder of <paramref name="path"/> when it is missing (the writers call this first).</summary>
    public static void MakeFolder(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

    private static string? FullPath(string path, out string full)
    {
        full = "";
        if (path.Length == 0) return "the path is empty";
        try
        {
            full = Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable path (" + e.Message + ")";
        }
    }

    // The nearest existing folder at or above the one wanted must take a new file; a file in the way means the
    // folder can never be made.
    private static string? FolderProblem(string? folder, string what)
    {
        while (folder != null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"{what} cannot be made: \"{folder}\" is a file";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder == null) return $"{what} cannot be made";
        return CanCreateFileIn(folder) ? null : $"cannot write into the folder \"{folder}\"";
    }

    private static bool CanCreateFileIn(string folder)
    {
        string probe = Path.Combine(folder, ".haulmark-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
