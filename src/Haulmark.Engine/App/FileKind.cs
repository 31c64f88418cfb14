namespace Haulmark.Engine;

/// <summary>What a directory entry is, read without opening it.</summary>
public enum FileKind
{
    /// <summary>Nothing at the path (or the path cannot be looked up at all).</summary>
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}
