using System.Runtime.InteropServices;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// The two OpenGL 1.1 entry points rlgl does not offer: drawing with 32-bit indices (rlgl draws 16-bit
/// ones only). They are looked up in the system OpenGL library, which the window's context already uses;
/// when it cannot be found meshes fall back to 16-bit indices.
/// </summary>
internal static unsafe class GlNative
{
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;

    private static delegate* unmanaged<int, int, int, void*, void> _drawElements;
    private static bool _loaded;

    /// <summary>True when 32-bit index drawing is available.</summary>
    public static bool HasDrawElements
    {
        get
        {
            Load();
            return _drawElements != null;
        }
    }

    /// <summary>glDrawElements(GL_TRIANGLES, count, GL_UNSIGNED_INT, offset) on the bound element buffer.</summary>
    public static void DrawElementsUInt(int count, int byteOffset) => _drawElements(Triangles, count, UnsignedInt, (void*)byteOffset);

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glDrawElements", out var fn))
            {
                _drawElements = (delegate* unmanaged<int, int, int, void*, void>)fn;
                return;
            }
        }
    }
}
