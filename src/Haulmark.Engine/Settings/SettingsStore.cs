using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haulmark.Engine;

/// <summary>
/// Persisted integers and strings by key, kept in one JSON object (integer keys as JSON numbers, string keys
/// as JSON strings). Every write is durable at once: the whole object is written to <c>settings.json.tmp</c>
/// beside the file, flushed to disk and renamed over the file, so a crash leaves either the old or the new
/// file, never a torn one. Missing keys read as 0 or "".
/// <para>
/// A file that cannot be read or parsed is moved aside to <c>settings.json.corrupt-yyyyMMddHHmmss</c>, a warning
/// is logged and the store starts empty. When the file cannot be written (read-only or missing folder) an error
/// is logged once and values stay in memory. Thread-safe.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Lock gate = new();
    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool writeFailureLogged;

    /// <summary>Opens the store at <paramref name="path"/>, reading the file if it exists.</summary>
    public SettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string Path { get; }

    /// <summary>The integer stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out Entry e) && e.Text == null ? e.Number : defaultValue;
        }
    }

    /// <summary>Stores an integer at <paramref name="key"/> (replacing a string there) and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = new Entry(value, null);
            Persist();
        }
    }

    /// <summary>The string stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out Entry e) && e.Text != null ? e.Text : defaultValue;
        }
    }

    /// <summary>Stores a string at <paramref name="key"/> (replacing an integer there) and writes the file. Null is stored as "".</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = new Entry(0, value ?? string.Empty);
            Persist();
        }
    }

    /// <summary>True when <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and writes the file (nothing is written if it was missing).</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.Remove(key))
            {
                Persist();
            }
        }
    }

    /// <summary>Removes every key and writes the (empty) file.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            entries.Clear();
            Persist();
        }
    }

    /// <summary>Does nothing: every change is already on disk when its setter returns.</summary>
    public void Save()
    {
    }

    /// <summary>
    /// The path a corrupt file at <paramref name="path"/> is moved to: <c>path.corrupt-yyyyMMddHHmmss</c> for
    /// the given UTC time, with <c>-1</c>, <c>-2</c>, … appended while that name is taken.
    /// </summary>
    internal static string ChooseAsidePath(string path, DateTime utc)
    {
        string stem = path + ".corrupt-" + utc.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }

            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            MoveAside();
            return;
        }

        if (!TryParse(bytes, entries))
        {
            entries.Clear();
            MoveAside();
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> bytes, SortedDictionary<string, Entry> into)
    {
        // A byte order mark from a text editor is not part of the JSON.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (JsonProperty property in doc.RootElement.EnumerateObject())
            {
                JsonElement value = property.Value;
                if (value.ValueKind == JsonValueKind.String)
                {
                    into[property.Name] = new Entry(0, value.GetString() ?? string.Empty);
                }
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
                {
                    into[property.Name] = new Entry(number, null);
                }
                else
                {
                    return false;
                }
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void MoveAside()
    {
        string aside = ChooseAsidePath(Path, DateTime.UtcNow);
        try
        {
            File.Move(Path, aside);
            Log.Warning($"Settings file {Path} was unreadable and was moved to {aside}; starting with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"Settings file {Path} was unreadable and could not be moved aside ({e.Message}); starting with defaults.");
        }
    }

    // Writes every entry to the temporary file, forces it to disk and renames it over the settings file.
    // Caller holds the lock.
    private void Persist()
    {
        string temporary = Path + ".tmp";
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(file, writerOptions))
                {
                    json.WriteStartObject();
                    foreach (KeyValuePair<string, Entry> pair in entries)
                    {
                        if (pair.Value.Text != null)
                        {
                            json.WriteString(pair.Key, pair.Value.Text);
                        }
                        else
                        {
                            json.WriteNumber(pair.Key, pair.Value.Number);
                        }
                    }

                    json.WriteEndObject();
                }

                file.WriteByte((byte)'\n');
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or InvalidOperationException)
        {
            TryDelete(temporary);
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Error($"Settings could not be saved to {Path} ({e.Message}); changes are kept in memory only.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
        }
    }

    /// <summary>One stored value: a string when <see cref="Text"/> is not null, otherwise <see cref="Number"/>.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
