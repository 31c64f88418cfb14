using System.Globalization;
using System.Text;

namespace Haulmark.Engine;

/// <summary>
/// Makes text from a user's file safe to print in a log line: control characters (ESC, CR, BEL, ... and the C1
/// range) become escapes such as <c>\x1b</c>, and Unicode bidirectional and line-separator controls become
/// <c>\u202e</c>-style escapes, so a script or data file cannot move the terminal's cursor, recolour it or split
/// one warning into several lines. Everything else is kept as it is; escaping twice changes nothing more.
/// </summary>
public static class PrintableText
{
    /// <summary><paramref name="text"/> with every control character written as an escape.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c < 0x100) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029' // line and paragraph separators
        || c is >= '\u202a' and <= '\u202e' // bidirectional embeddings and overrides
        || c is >= '\u2066' and <= '\u2069' // bidirectional isolates
        || c is '\u200e' or '\u200f' or '\u061c'; // direction marks
}
