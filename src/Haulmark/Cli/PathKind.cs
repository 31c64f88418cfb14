namespace Haulmark.Cli;

/// <summary>What an existing path names once symbolic links are followed.</summary>
internal enum PathKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file (or, where the kind cannot be asked, any file).</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A device, pipe or socket: written straight through, never replaced.</summary>
    Special,
}
