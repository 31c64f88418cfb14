using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Haulmark.Engine;

/// <summary>One stored value: a string when <see cref="Text"/> is not null, otherwise <see cref="Number"/>.</summary>
internal readonly record struct SettingsEntry(int Number, string? Text);

/// <summary>How the content of a settings file read.</summary>
internal enum SettingsContent
{
    /// <summary>No content (0 bytes, or only a byte order mark and white space): a new store.</summary>
    Fresh,

    /// <summary>One JSON object; every key that holds an integer or a string was kept, others are in <see cref="SettingsReadResult.Dropped"/>.</summary>
    Settings,

    /// <summary>
    /// Not one JSON object (no object at all, or broken JSON). Keys read before the break are kept in
    /// <see cref="SettingsReadResult.Entries"/>.
    /// </summary>
    Unreadable,
}

/// <summary>What <see cref="SettingsReader.Read"/> made of the bytes of a settings file.</summary>
internal sealed class SettingsReadResult
{
    public SettingsContent Content { get; set; }

    /// <summary>Keys read as an integer or a string.</summary>
    public SortedDictionary<string, SettingsEntry> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Each dropped key as the warning names it, e.g. <c>"speed" (1.5)</c>.</summary>
    public List<string> Dropped { get; } = new();

    /// <summary>Why the content is <see cref="SettingsContent.Unreadable"/>, e.g. "invalid JSON at line 2, byte 5".</summary>
    public string? Problem { get; set; }
}

/// <summary>
/// Reads the settings file format: one JSON object whose values are 32-bit integers or strings. The reader is
/// tolerant where that loses nothing: a byte order mark, <c>//</c> and <c>/* */</c> comments and trailing
/// commas are accepted. A value of another kind (a fraction, an exponent, an integer outside 32 bits, true,
/// false, null, an array, an object) or text that is not valid Unicode (invalid UTF-8, a lone surrogate
/// escape) drops only its own key. Never throws.
/// </summary>
internal static class SettingsReader
{
    private const int MaxShownKeyChars = 40;
    private const int MaxShownValueChars = 24;

    private static readonly JsonReaderOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static SettingsReadResult Read(ReadOnlySpan<byte> bytes)
    {
        var result = new SettingsReadResult();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        if (IsBlank(bytes))
        {
            result.Content = SettingsContent.Fresh;
            return result;
        }

        try
        {
            ReadObject(bytes, result);
        }
        catch (JsonException e)
        {
            result.Content = SettingsContent.Unreadable;
            result.Problem = e.LineNumber is long line && e.BytePositionInLine is long column
                ? string.Create(CultureInfo.InvariantCulture, $"invalid JSON at line {line + 1}, byte {column + 1}")
                : "invalid JSON";
        }
        catch (Exception e)
        {
            // Not expected from the reader; whatever it is, the file did not read as settings.
            result.Content = SettingsContent.Unreadable;
            result.Problem = "unreadable content: " + e.Message;
        }

        return result;
    }

    private static void ReadObject(ReadOnlySpan<byte> bytes, SettingsReadResult result)
    {
        var reader = new Utf8JsonReader(bytes, options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            result.Content = SettingsContent.Unreadable;
            result.Problem = "not a JSON object";
            return;
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryGetString(ref reader);
            // A name that is not valid text is shown as written in the file (escapes as written, bad bytes as U+FFFD).
            string shownKey = Quote(key ?? Encoding.UTF8.GetString(reader.ValueSpan), MaxShownKeyChars);
            reader.Read();

            string? problem = null;
            SettingsEntry entry = default;
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    string? text = TryGetString(ref reader);
                    if (text == null)
                    {
                        problem = "text that is not valid Unicode";
                    }
                    else
                    {
                        entry = new SettingsEntry(0, text);
                    }

                    break;
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out int number))
                    {
                        entry = new SettingsEntry(number, null);
                    }
                    else
                    {
                        problem = Encoding.UTF8.GetString(reader.ValueSpan);
                        if (problem.Length > MaxShownValueChars)
                        {
                            problem = problem[..MaxShownValueChars] + "…";
                        }
                    }

                    break;
                case JsonTokenType.True:
                    problem = "true";
                    break;
                case JsonTokenType.False:
                    problem = "false";
                    break;
                case JsonTokenType.Null:
                    problem = "null";
                    break;
                case JsonTokenType.StartObject:
                    reader.Skip();
                    problem = "an object";
                    break;
                case JsonTokenType.StartArray:
                    reader.Skip();
                    problem = "an array";
                    break;
                default:
                    throw new JsonException("unexpected token " + reader.TokenType);
            }

            if (key == null)
            {
                result.Dropped.Add(shownKey + " (a name that is not valid Unicode)");
            }
            else if (problem != null)
            {
                result.Dropped.Add(shownKey + " (" + problem + ")");
            }
            else
            {
                result.Entries[key] = entry;
            }
        }

        // The loop ends on the closing brace; anything but comments and white space after it throws here.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("the object does not end");
        }

        result.Content = SettingsContent.Settings;
    }

    // The token as a string, or null when it is not valid UTF-8 or escapes a lone surrogate.
    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// <paramref name="key"/> in double quotes for a one-line warning: control and line-separator characters as
    /// <c>\uXXXX</c>, shortened to <paramref name="maxChars"/>.
    /// </summary>
    internal static string Quote(string key, int maxChars = MaxShownKeyChars)
    {
        var text = new StringBuilder(key.Length + 2);
        text.Append('"');
        foreach (char c in key)
        {
            if (text.Length > maxChars && !char.IsLowSurrogate(c))
            {
                text.Append('…');
                break;
            }

            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                text.Append(c);
            }
        }

        return text.Append('"').ToString();
    }
}
