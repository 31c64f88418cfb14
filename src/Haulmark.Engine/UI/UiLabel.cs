namespace Haulmark.Engine;

/// <summary>
/// A text label in its rectangle. <see cref="SetText(ReadOnlySpan{char})"/> copies into a buffer the label owns,
/// so labels updated every frame (counters) need not allocate strings.
/// </summary>
public sealed class UiLabel : UiElement
{
    private char[] _buffer = new char[32];
    private int _length;
    private string? _text = "";

    public UiLabel() => RaycastTarget = false;

    /// <summary>The text (reading it after <see cref="SetText(ReadOnlySpan{char})"/> makes a string once).</summary>
    public string Text
    {
        get => _text ??= new string(_buffer, 0, _length);
        set => _text = value ?? "";
    }

    /// <summary>Sets the text from characters without keeping a string (no allocation once the buffer is large enough).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        _text = null;
        if (_buffer.Length < text.Length) _buffer = new char[Math.Max(text.Length, _buffer.Length * 2)];
        text.CopyTo(_buffer);
        _length = text.Length;
    }

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Glyph height, reference px.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Placement in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool WordWrap { get; set; } = true;

    private ReadOnlyMemory<char> Chars => _text != null ? _text.AsMemory() : new ReadOnlyMemory<char>(_buffer, 0, _length);

    internal override void Record(ScreenCommandList commands, Rect rect)
    {
        if (Color.A <= 0f) return;
        commands.Text(rect, Chars, FontSize * World.Ui.Scale, Color, Alignment, WordWrap, Depth);
    }
}
