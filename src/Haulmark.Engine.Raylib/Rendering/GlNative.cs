using System.Runtime.InteropServices;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// The OpenGL 1.1 entry points rlgl does not offer: drawing with 32-bit indices (rlgl draws 16-bit ones only) and
/// choosing the depth comparison. They are looked up in the system OpenGL library, which the window's context already uses;
/// when it cannot be found meshes fall back to 16-bit indices.
/// </summary>
internal static unsafe class GlNative
{
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;
    public const int LessOrEqual = 0x0203;

    private static delegate* unmanaged<int, int, int, void*, void> _drawElements;
    private static delegate* unmanaged<int, void> _depthFunc;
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

    /// <summary>
    /// glDepthFunc(GL_LEQUAL): a fragment passes the depth test where it is nearer than or as near as what is there,
    /// so the sky on the far plane (depth 1) still fills the pixels left at the cleared depth 1. Nothing when the
    /// entry point could not be found.
    /// </summary>
    public static void DepthLessOrEqual()
    {
        Load();
        if (_depthFunc != null) _depthFunc(LessOrEqual);
    }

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
                if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var depth)) _depthFunc = (delegate* unmanaged<int, void>)depth;
                return;
            }
        }
    }
}
