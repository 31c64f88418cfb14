using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The immediate-mode overlay, used from <see cref="Component.OnOverlay"/>: labels and textures in window pixels
/// (origin top-left, y down) under a 2D transform that code can read, change and put back (save/restore),
/// e.g. to rotate a gauge needle about its pivot. <see cref="Depth"/> orders whole components: lower depths draw
/// on top (of the UI too). Each component starts with depth 0, the identity transform and a white tint.
/// </summary>
public static class Overlay
{
    [ThreadStatic] private static ScreenCommandList? _target;
    [ThreadStatic] private static int _depth;
    [ThreadStatic] private static Color _tint;

    /// <summary>Drawing depth of what follows (lower is on top).</summary>
    public static int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Tint multiplied into textures and text that follow.</summary>
    public static Color Color
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>The 2D transform (row vectors, window pixels) applied to what follows. Save it, change it, set it back.</summary>
    public static Matrix3x2 Matrix
    {
        get => _target?.Transform ?? Matrix3x2.Identity;
        set
        {
            if (_target != null) _target.Transform = value;
        }
    }

    /// <summary>Rotates what follows by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivot"/> (window px).</summary>
    public static void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix = Matrix * Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f), pivot);

    /// <summary>Draws text in <paramref name="position"/> with <paramref name="style"/> (the default style when null).</summary>
    public static void Label(Rect position, string text, TextStyle? style = null)
    {
        if (_target == null || string.IsNullOrEmpty(text)) return;
        style ??= TextStyle.Default;
        _target.Text(position, text.AsMemory(), style.FontSize, style.Color * _tint, style.Alignment, style.WordWrap, _depth);
    }

    /// <summary>Draws text given as characters (copied into the frame's buffer: no string needed).</summary>
    public static void Label(Rect position, ReadOnlySpan<char> text, TextStyle? style = null)
    {
        if (_target == null || text.IsEmpty) return;
        style ??= TextStyle.Default;
        _target.Text(position, _target.Keep(text), style.FontSize, style.Color * _tint, style.Alignment, style.WordWrap, _depth);
    }

    /// <summary>Draws <paramref name="texture"/> stretched over <paramref name="position"/> (null: nothing).</summary>
    public static void DrawTexture(Rect position, Texture? texture)
    {
        if (_target == null || texture == null) return;
        _target.Quad(position, texture, Rect.Unit, _tint, _depth);
    }

    /// <summary>Draws the <paramref name="uv"/> part (texture coordinates, origin bottom-left) of <paramref name="texture"/> over <paramref name="position"/>.</summary>
    public static void DrawTexture(Rect position, Texture? texture, Rect uv)
    {
        if (_target == null || texture == null) return;
        _target.Quad(position, texture, uv, _tint, _depth);
    }

    /// <summary>Fills <paramref name="position"/> with a colour (multiplied by the tint).</summary>
    public static void DrawRect(Rect position, Color color)
    {
        if (_target == null) return;
        _target.Quad(position, null, Rect.Unit, color * _tint, _depth);
    }

    /// <summary>Size of <paramref name="text"/> drawn with <paramref name="style"/>, px.</summary>
    public static Vector2 MeasureText(ReadOnlySpan<char> text, TextStyle? style = null)
    {
        var size = (style ?? TextStyle.Default).FontSize;
        var backend = World.Current?.RenderPipeline?.Backend;
        return backend?.MeasureText(text, size) ?? new Vector2(text.Length * size * 0.5f, size);
    }

    internal static void BeginComponent(ScreenCommandList target)
    {
        _target = target;
        _depth = 0;
        _tint = Color.White;
        target.Transform = Matrix3x2.Identity;
    }

    internal static void EndComponent() => _target = null;
}
