using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The screen pass of one frame: quads and text lines recorded by the UI and the overlay with their depth and
/// 2D transform, drawn sorted by depth (higher first, so lower depths end up on top), ties in recording order.
/// Storage is reused from frame to frame.
/// </summary>
internal sealed class ScreenCommandList
{
    private Command[] _items = new Command[256];
    private int[] _order = new int[256];
    private int _count;
    private char[] _arena = new char[1024];
    private int _arenaUsed;
    private readonly Comparison<int> _compare;
    private IRenderBackend? _measure;

    public ScreenCommandList() => _compare = CompareOrder;

    /// <summary>Transform applied to what is recorded next (the overlay's matrix).</summary>
    public Matrix3x2 Transform = Matrix3x2.Identity;

    public int Count => _count;

    public void Begin(IRenderBackend? measure)
    {
        _count = 0;
        _arenaUsed = 0;
        _measure = measure;
        Transform = Matrix3x2.Identity;
    }

    public void Quad(Rect rect, Texture? texture, Rect uv, Color color, int depth)
    {
        ref var c = ref Next();
        c.IsText = false;
        c.Rect = rect;
        c.Texture = texture;
        c.Uv = uv;
        c.Color = color;
        c.Depth = depth;
        c.Transform = Transform;
    }

    /// <summary>Copies characters into this frame's arena (for text given as a span).</summary>
    public ReadOnlyMemory<char> Keep(ReadOnlySpan<char> text)
    {
        if (_arenaUsed + text.Length > _arena.Length)
        {
            // Earlier commands keep referring to the old arena; only new text goes to the bigger one.
            _arena = new char[Math.Max(_arena.Length * 2, text.Length + 256)];
            _arenaUsed = 0;
        }
        text.CopyTo(_arena.AsSpan(_arenaUsed));
        var m = new ReadOnlyMemory<char>(_arena, _arenaUsed, text.Length);
        _arenaUsed += text.Length;
        return m;
    }

    /// <summary>Lays text out in <paramref name="box"/> (newlines, optional word wrap, alignment) as one command per line.</summary>
    public void Text(Rect box, ReadOnlyMemory<char> text, float size, Color color, TextAnchor align, bool wrap, int depth)
    {
        if (text.Length == 0 || size <= 0f) return;
        var lineHeight = size * 1.15f;
        var start = _count;
        var span = text.Span;
        var lineStart = 0;
        var lines = 0;
        while (lineStart <= span.Length)
        {
            var nl = span[lineStart..].IndexOf('\n');
            var lineEnd = nl < 0 ? span.Length : lineStart + nl;
            var s = lineStart;
            // Greedy wrap: take as many words as fit, always at least one.
            while (true)
            {
                var end = lineEnd;
                if (wrap && box.Width > 0 && Measure(span[s..end], size).X > box.Width)
                {
                    var fit = -1;
                    for (var i = s + 1; i < lineEnd; i++)
                    {
                        if (span[i] != ' ') continue;
                        if (Measure(span[s..i], size).X > box.Width) break;
                        fit = i;
                    }
                    if (fit < 0) fit = span[(s + 1)..lineEnd].IndexOf(' ') is var sp and >= 0 ? s + 1 + sp : -1;
                    if (fit > 0) end = fit;
                }
                AddLine(text.Slice(s, end - s), size, color, depth, lines++);
                if (end >= lineEnd) break;
                s = end + 1;
            }
            if (nl < 0) break;
            lineStart = lineEnd + 1;
        }
        // Align the block and each line now that the line count is known.
        var total = lines * lineHeight - (lineHeight - size);
        var top = align switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => box.Y + (box.Height - total) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.YMax - total,
            _ => box.Y,
        };
        var hx = align switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        for (var i = start; i < _count; i++)
        {
            ref var c = ref _items[i];
            var w = Measure(c.Chars.Span, size).X;
            c.Rect = new Rect(box.X + (box.Width - w) * hx, top + c.Line * lineHeight, w, size);
        }
    }

    private void AddLine(ReadOnlyMemory<char> chars, float size, Color color, int depth, int line)
    {
        ref var c = ref Next();
        c.IsText = true;
        c.Chars = chars;
        c.Size = size;
        c.Color = color;
        c.Depth = depth;
        c.Line = line;
        c.Texture = null;
        c.Transform = Transform;
    }

    private Vector2 Measure(ReadOnlySpan<char> text, float size) =>
        _measure?.MeasureText(text, size) ?? new Vector2(text.Length * size * 0.5f, size);

    private ref Command Next()
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        _order[_count] = _count;
        return ref _items[_count++];
    }

    /// <summary>Draws every command through <paramref name="backend"/>, depth-sorted, with <paramref name="screenToClip"/>.</summary>
    public void Submit(IRenderBackend backend, in Matrix4x4 screenToClip)
    {
        _order.AsSpan(0, _count).Sort(_compare);
        for (var k = 0; k < _count; k++)
        {
            ref var c = ref _items[_order[k]];
            var toClip = Projection.From2D(c.Transform) * screenToClip;
            if (c.IsText)
            {
                var m = Matrix4x4.CreateTranslation(c.Rect.X, c.Rect.Y, 0) * toClip;
                backend.DrawText(c.Chars.Span, c.Size, c.Color, m);
            }
            else
            {
                backend.DrawQuad(c.Rect, c.Texture, c.Uv, c.Color, toClip);
            }
        }
    }

    /// <summary>The text of command <paramref name="i"/> in recording order, or null for a quad (tests).</summary>
    internal string? TextAt(int i) => _items[i].IsText ? _items[i].Chars.ToString() : null;

    /// <summary>Rectangle of command <paramref name="i"/> (tests).</summary>
    internal Rect RectAt(int i) => _items[i].Rect;

    private struct Command
    {
        public bool IsText;
        public Rect Rect;
        public Texture? Texture;
        public Rect Uv;
        public Color Color;
        public int Depth;
        public Matrix3x2 Transform;
        public ReadOnlyMemory<char> Chars;
        public float Size;
        public int Line;
    }

    /// <summary>Higher depth first; ties keep recording order.</summary>
    private int CompareOrder(int a, int b)
    {
        var c = _items[b].Depth.CompareTo(_items[a].Depth);
        return c != 0 ? c : a.CompareTo(b);
    }
}
