using System.Runtime.CompilerServices;

namespace Haulmark.Engine;

/// <summary>
/// An interpolated log message (<c>Log.Info($"Camera index: {index}")</c>) formatted into a character buffer that
/// each thread keeps and reuses, so a line with numbers and names allocates nothing once the buffer has grown to
/// the longest line. The text is what the same interpolation would make as a string: values that format into
/// spans (numbers, <see cref="DateTime"/>, <see cref="Guid"/>, vectors, …) are written with the current culture,
/// as string interpolation does, alignment pads with spaces, and other values use their <c>ToString</c> (an enum
/// boxes here: pass its name as a string where the line is logged during play).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    /// <summary>Characters a new buffer starts with; lines are seldom longer.</summary>
    private const int INITIAL_CAPACITY = 256;

    // The thread's buffer while no message holds it. A message formatted while another is being formatted on the
    // same thread (a value's ToString that logs) finds none and makes its own.
    [ThreadStatic] private static char[]? spare;

    private char[] buffer;
    private int length;

    /// <summary>Takes the thread's buffer (called by the compiler with the sizes of the interpolation).</summary>
    public LogText(int literalLength, int formattedCount)
    {
        char[]? b = spare;
        spare = null;
        int wanted = literalLength + formattedCount * 11;
        buffer = b != null && b.Length >= wanted ? b : new char[Math.Max(INITIAL_CAPACITY, wanted)];
        length = 0;
    }

    /// <summary>The formatted text so far.</summary>
    public readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    /// <summary>Appends literal text.</summary>
    public void AppendLiteral(string value) => Append(value.AsSpan());

    /// <summary>Appends text.</summary>
    public void AppendFormatted(string? value) => Append(value.AsSpan());

    /// <summary>Appends text, padded to <paramref name="alignment"/> (negative: left-aligned).</summary>
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => AppendAligned(value.AsSpan(), alignment);

    /// <summary>Appends characters.</summary>
    public void AppendFormatted(scoped ReadOnlySpan<char> value) => Append(value);

    /// <summary>Appends characters, padded to <paramref name="alignment"/> (negative: left-aligned).</summary>
    public void AppendFormatted(scoped ReadOnlySpan<char> value, int alignment = 0, string? format = null) => AppendAligned(value, alignment);

    /// <summary>Appends a value formatted with the current culture.</summary>
    public void AppendFormatted<T>(T value) => AppendFormatted(value, 0, null);

    /// <summary>Appends a value formatted with <paramref name="format"/> and the current culture.</summary>
    public void AppendFormatted<T>(T value, string? format) => AppendFormatted(value, 0, format);

    /// <summary>Appends a value padded to <paramref name="alignment"/> (negative: left-aligned).</summary>
    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    /// <summary>Appends a value formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    // Optimised from its first call: unoptimised code would box a value type for the interface tests.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        int start = length;
        if (value is ISpanFormattable && !typeof(T).IsEnum)
        {
            // For a value type the JIT calls TryFormat on the value itself: no box.
            int written;
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, null)) Grow(buffer.Length);
            length += written;
        }
        else if (value is IFormattable formattable)
        {
            Append(formattable.ToString(format, null).AsSpan());
        }
        else if (value is not null)
        {
            Append(value.ToString().AsSpan());
        }
        if (alignment != 0) Pad(start, alignment);
    }

    // The common number types have their own overloads (the compiler prefers them to the generic ones): they format
    // through a constrained call, which boxes nothing even where the code is not optimised (a Debug build), while the
    // generic path's interface tests box a value type there.

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(int value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(int value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(int value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(int value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(long value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(long value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(long value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(long value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(uint value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(uint value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(uint value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(uint value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(ulong value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(ulong value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(ulong value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(ulong value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(short value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(short value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(short value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(short value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(ushort value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(ushort value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(ushort value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(ushort value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(byte value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(byte value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(byte value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(byte value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(float value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(float value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(float value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(float value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(double value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(double value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(double value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(double value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>Appends a number.</summary>
    public void AppendFormatted(decimal value) => AppendNumber(value, 0, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>.</summary>
    public void AppendFormatted(decimal value, string? format) => AppendNumber(value, 0, format);

    /// <summary>Appends a number padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(decimal value, int alignment) => AppendNumber(value, alignment, null);

    /// <summary>Appends a number formatted with <paramref name="format"/>, padded to <paramref name="alignment"/>.</summary>
    public void AppendFormatted(decimal value, int alignment, string? format) => AppendNumber(value, alignment, format);

    private void AppendNumber<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        int start = length;
        int written;
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, null)) Grow(buffer.Length);
        length += written;
        if (alignment != 0) Pad(start, alignment);
    }

    /// <summary>Hands the buffer back to the thread for its next message.</summary>
    internal void Release()
    {
        char[]? current = spare;
        if (current == null || current.Length < buffer.Length) spare = buffer;
        length = 0;
    }

    private void Append(scoped ReadOnlySpan<char> value)
    {
        if (buffer.Length - length < value.Length) Grow(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    private void AppendAligned(scoped ReadOnlySpan<char> value, int alignment)
    {
        int start = length;
        Append(value);
        Pad(start, alignment);
    }

    // Pads the text appended since start with spaces to |alignment| characters: before it when alignment is positive.
    private void Pad(int start, int alignment)
    {
        int width = Math.Abs(alignment);
        int written = length - start;
        int padding = width - written;
        if (padding <= 0) return;
        if (buffer.Length - length < padding) Grow(padding);
        if (alignment > 0)
        {
            Array.Copy(buffer, start, buffer, start + padding, written);
            buffer.AsSpan(start, padding).Fill(' ');
        }
        else
        {
            buffer.AsSpan(length, padding).Fill(' ');
        }
        length += padding;
    }

    private void Grow(int more)
    {
        var bigger = new char[Math.Max(buffer.Length * 2, length + more)];
        buffer.AsSpan(0, length).CopyTo(bigger);
        buffer = bigger;
    }
}
