namespace Haulmark.Engine.Raylib;

/// <summary>
/// Which OpenGL context GPU objects belong to. Engine objects (meshes, textures, shaders) outlive a window, and
/// a process may open a second one (tests do): objects made for an earlier context are made again rather than
/// used, and never freed in the new context, where their ids mean something else.
/// </summary>
internal static class GpuContext
{
    private static int _counter;

    /// <summary>The live context's number (0: none).</summary>
    public static int Current { get; private set; }

    public static void Open() => Current = ++_counter;

    public static void Close() => Current = 0;
}
