using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haulmark.Engine;

/// <summary>Where a settings file lives, which decides what the store may do with a file that does not read.</summary>
public enum SettingsLocation
{
    /// <summary>
    /// A path the user chose (<c>--settings PATH</c>): a file there that does not read as settings is never
    /// renamed or overwritten; the store runs in memory.
    /// </summary>
    ChosenPath,

    /// <summary>The game's own file in the user's config folder: a regular file that does not read is moved aside.</summary>
    ConfigFolder,
}

/// <summary>
/// Persisted integers and strings by key, kept in one JSON object (integer keys as JSON numbers, string keys
/// as JSON strings). Every write is durable at once: the whole object is written to <c>settings.json.tmp</c>
/// beside the file, flushed to disk and renamed over the file, so a crash leaves either the old or the new
/// file, never a torn one. Missing keys read as 0 or "". Nothing here throws to the game once constructed.
/// <para>
/// Loading never opens anything but a regular file of at most <see cref="MaxFileBytes"/> (a named pipe or a
/// device is looked at, not opened). A missing or empty file is a new store, written on the first change. A
/// file whose values are not all integers or strings keeps the keys that are, warns once naming the others,
/// and on the first change is moved to <c>settings.json.corrupt-yyyyMMddHHmmss</c> before the kept keys are
/// written. A file that is not a settings object at all (broken JSON, not an object, too large, not readable)
/// is moved aside the same way at load when it is the game's own file (<see cref="SettingsLocation.ConfigFolder"/>);
/// at a path the user chose, and whenever the path is not a regular file, it is left untouched and the store
/// runs in memory only (<see cref="IsInMemoryOnly"/>). A symbolic link is followed: its target is read and
/// written, the link itself stays. When the file cannot be written (disk full, read-only or missing folder) a
/// warning is logged once and values stay in memory. Thread-safe.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Largest settings file read, bytes; settings files are a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Lock gate = new();
    private readonly SortedDictionary<string, SettingsEntry> entries = new(StringComparer.Ordinal);
    private readonly SettingsLocation location;

    // Where reads and writes go: Path, or the final target when Path is a symbolic link.
    private string filePath;
    private bool writeFailureLogged;

    // Set when the file read with dropped keys: the first write moves the original aside before replacing it.
    private bool keepOriginalOnNextWrite;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, reading the file if there is one. <paramref name="location"/>
    /// says whether the file is the game's own (an unreadable one is moved aside) or one the user named.
    /// </summary>
    public SettingsStore(string path, SettingsLocation location = SettingsLocation.ChosenPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        filePath = Path;
        this.location = location;
        try
        {
            Load();
        }
        catch (Exception e)
        {
            // Last guard: whatever went wrong, the game starts, and a file we did not understand stays as it is.
            entries.Clear();
            IsInMemoryOnly = true;
            Log.Warning($"Settings file {Path} could not be read ({e.Message}); left it untouched, running with defaults in memory (changes are not saved).");
        }
    }

    /// <summary>Full path of the settings file.</summary>
    public string Path { get; }

    /// <summary>True when the file was left untouched at load: values live in memory and nothing is written.</summary>
    public bool IsInMemoryOnly { get; private set; }

    /// <summary>The integer stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out SettingsEntry e) && e.Text == null ? e.Number : defaultValue;
        }
    }

    /// <summary>Stores an integer at <paramref name="key"/> (replacing a string there) and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = new SettingsEntry(value, null);
            Persist();
        }
    }

    /// <summary>The string stored at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out SettingsEntry e) && e.Text != null ? e.Text : defaultValue;
        }
    }

    /// <summary>Stores a string at <paramref name="key"/> (replacing an integer there) and writes the file. Null is stored as "".</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = new SettingsEntry(0, value ?? string.Empty);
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
        FileKind kind = FileProbe.KindOf(Path);
        if (kind == FileKind.SymbolicLink)
        {
            try
            {
                filePath = File.ResolveLinkTarget(Path, returnFinalTarget: true)?.FullName ?? Path;
            }
            catch (IOException e)
            {
                LeaveUntouched($"a symbolic link that cannot be followed: {e.Message}", 0);
                return;
            }

            kind = FileProbe.KindOf(filePath);
        }

        if (kind == FileKind.Missing)
        {
            return;
        }

        if (kind != FileKind.Regular)
        {
            // Never opened, renamed or replaced: it is not a file we could have written.
            LeaveUntouched(FileProbe.Describe(kind) + ", not a regular file", 0);
            return;
        }

        byte[]? bytes = ReadCapped(out string? readProblem);
        if (bytes == null)
        {
            Unreadable(readProblem!, null);
            return;
        }

        SettingsReadResult read = SettingsReader.Read(bytes);
        switch (read.Content)
        {
            case SettingsContent.Fresh:
                return;
            case SettingsContent.Unreadable:
                Unreadable(read.Problem!, read.Entries);
                return;
        }

        foreach (KeyValuePair<string, SettingsEntry> pair in read.Entries)
        {
            entries[pair.Key] = pair.Value;
        }

        if (read.Dropped.Count > 0)
        {
            keepOriginalOnNextWrite = true;
            Log.Warning($"Settings file {Path}: dropped {Count(read.Dropped.Count, "setting")} that {(read.Dropped.Count == 1 ? "does" : "do")} not read as an integer or a string: {List(read.Dropped)}; kept the other {read.Entries.Count}. The original file is kept beside it when settings are next saved.");
        }
    }

    // The whole file, or null with the reason when it is larger than the cap or cannot be read.
    private byte[]? ReadCapped(out string? problem)
    {
        if (SmallTextFile.TryReadBytes(filePath, MaxFileBytes, out byte[] buffer, out int length, out string error))
        {
            problem = null;
            return buffer.Length == length ? buffer : buffer[..length];
        }

        problem = error;
        return null;
    }

    // The file is a regular file that did not read as settings. The game's own file is moved aside and the store
    // goes on with the keys read before the problem; a file the user named is left as it is.
    private void Unreadable(string problem, SortedDictionary<string, SettingsEntry>? salvaged)
    {
        if (salvaged != null)
        {
            foreach (KeyValuePair<string, SettingsEntry> pair in salvaged)
            {
                entries[pair.Key] = pair.Value;
            }
        }

        if (location != SettingsLocation.ConfigFolder)
        {
            LeaveUntouched(problem, entries.Count);
            return;
        }

        string aside = ChooseAsidePath(filePath, DateTime.UtcNow);
        try
        {
            File.Move(filePath, aside);
            Log.Warning($"Settings file {Path} is unreadable ({problem}); moved it to {aside}, starting with {StartingWith(entries.Count)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // Writing over it would lose the only copy.
            IsInMemoryOnly = true;
            Log.Warning($"Settings file {Path} is unreadable ({problem}) and could not be moved aside ({e.Message}); left it untouched, running with {StartingWith(entries.Count)} in memory (changes are not saved).");
        }
    }

    private void LeaveUntouched(string problem, int kept)
    {
        IsInMemoryOnly = true;
        Log.Warning($"Settings file {Path} is unreadable ({problem}); left it untouched, running with {StartingWith(kept)} in memory (changes are not saved).");
    }

    private static string StartingWith(int kept) =>
        kept == 0 ? "defaults" : $"the {Count(kept, "setting")} read before that and defaults for the rest";

    private static string Count(int n, string noun) => n == 1 ? "1 " + noun : $"{n} {noun}s";

    // At most ten names, so a file full of bad values still gives a readable line.
    private static string List(List<string> names)
    {
        const int shown = 10;
        return names.Count <= shown
            ? string.Join(", ", names)
            : string.Join(", ", names.Take(shown)) + $" and {names.Count - shown} more";
    }

    // Writes every entry to the temporary file, forces it to disk and renames it over the settings file.
    // Nothing that is not a regular file is ever replaced. Caller holds the lock.
    private void Persist()
    {
        if (IsInMemoryOnly)
        {
            return;
        }

        string temporary = filePath + ".tmp";
        bool temporaryCreated = false;
        try
        {
            FileKind existing = FileProbe.KindOf(filePath);
            if (existing is not (FileKind.Missing or FileKind.Regular))
            {
                throw new IOException($"{filePath} is {FileProbe.Describe(existing)}, not a regular file");
            }

            FileKind leftover = FileProbe.KindOf(temporary);
            if (leftover is not (FileKind.Missing or FileKind.Regular))
            {
                throw new IOException($"{temporary} is {FileProbe.Describe(leftover)}, not a regular file");
            }

            string? folder = System.IO.Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temporaryCreated = true;
                using (var json = new Utf8JsonWriter(file, writerOptions))
                {
                    json.WriteStartObject();
                    foreach (KeyValuePair<string, SettingsEntry> pair in entries)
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

            if (keepOriginalOnNextWrite && existing == FileKind.Regular)
            {
                string aside = ChooseAsidePath(filePath, DateTime.UtcNow);
                File.Move(filePath, aside);
                Log.Info($"Settings file {Path} is rewritten without the dropped settings; the original was moved to {aside}.");
            }

            keepOriginalOnNextWrite = false;
            File.Move(temporary, filePath, overwrite: true);
            writeFailureLogged = false;
        }
        catch (Exception e)
        {
            // Any failure (disk full, read-only folder, a name that cannot be written) leaves the values in
            // memory; the game never sees it.
            if (temporaryCreated)
            {
                TryDelete(temporary);
            }

            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Warning($"Settings could not be saved to {Path} ({e.Message}); changes are kept in memory only.");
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
}
