/*
 * Runs the settings store against a table of file contents and checks the loaded keys, the exact
 * warning text and the state of the disk afterwards. Each case builds something at the settings
 * path, and the theory loads it from both locations, makes one change and, where the store may
 * write, reopens the file to see that the change was saved. Two further tests cover a symbolic
 * link and a pipe that appears after loading. File types are made and inspected with external Unix
 * tools, so mkfifo, mknod and stat must be available.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Haulmark.Engine;
using Xunit.Sdk;

namespace Haulmark.Engine.Tests.Robustness;

/// <summary>
/// What the store makes of every kind of content at the settings path, in the game's own config folder and at a
/// path given with <c>--settings</c>: the keys it keeps, its warning lines, and what it does to the file.
/// </summary>
public class SettingsFileContentTests : IDisposable
{
    /// <summary>
    /// The three templates are filled in by Expand and compared with the whole log line, so a
    /// change to the store's wording must be repeated here.
    /// </summary>
    private const string Moved = "Settings file {path} is unreadable ({problem}); moved it to {aside}, starting with {start}.";
    private const string Untouched = "Settings file {path} is unreadable ({problem}); left it untouched, running with {start} in memory (changes are not saved).";
    private const string DroppedLine = "Settings file {path}: dropped {dropped}. The original file is kept beside it when settings are next saved.";

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so cases never
    /// see each other's files.
    /// </summary>
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>What a file at the settings path reads as.</summary>
    public enum Outcome
    {
        /// <summary>A new store: no warning, written normally on the first change.</summary>
        Fresh,

        /// <summary>Every key read: no warning.</summary>
        Read,

        /// <summary>Some keys dropped: one warning; the first change keeps the original beside the rewritten file.</summary>
        Dropped,

        /// <summary>A regular file that is not settings: moved aside in the config folder, left alone at a chosen path.</summary>
        Unreadable,

        /// <summary>Not a regular file: never opened, renamed or replaced, wherever it is.</summary>
        NotAFile,
    }

    /// <param name="Detail">Dropped keys for <see cref="Outcome.Dropped"/>, the problem for the unreadable outcomes.</param>
    /// <param name="Kept">Keys the store holds after loading, with their int or string values.</param>
    /// <param name="Absent">Keys in the file that must not be there.</param>
    public sealed record Case(string Name, Action<string> Make, Outcome Outcome, string Detail, (string Key, object Value)[] Kept, string[] Absent);

    /// <summary>
    /// Neither byte can occur anywhere in UTF-8, so the spliced text is invalid whatever stands
    /// around it.
    /// </summary>
    private static readonly byte[] Ff = [0xFF, 0xFE];

    /// <summary>
    /// Names must be unique, since rows are looked up by name. Kept also sets the "starting with"
    /// wording, even for unreadable files: the one cut off in a key keeps the two settings before
    /// the cut. Error positions count from 1: the second line of that file has 27 bytes, so the
    /// failure is at byte 28, just past the end, and in "text after the object" byte 20 is the "t"
    /// of "trailing". Among the bad values, 2147483648 is one above the int range and dropped,
    /// while -2147483648 just fits and is kept.
    /// </summary>
    private static readonly Case[] cases =
    [
        new("invalid UTF-8 in a string", p => Write(p, "{\"KEY_TRANSMISSION\": 1, \"NEXT_SCENE_NAME\": \"", Ff, "\"}"), Outcome.Dropped,
            "1 setting that does not read as an integer or a string: \"NEXT_SCENE_NAME\" (text that is not valid Unicode); kept the other 1",
            [("KEY_TRANSMISSION", 1)], ["NEXT_SCENE_NAME"]),
        new("invalid UTF-8 in a key", p => Write(p, "{\"COLOR_INDEX\": 2, \"", [0xC3], "\": 5}"), Outcome.Dropped,
            "1 setting that does not read as an integer or a string: \"\uFFFD\" (a name that is not valid Unicode); kept the other 1",
            [("COLOR_INDEX", 2)], []),
        new("lone surrogate in a string", p => Write(p, "{\"CURRENT_MISSION\": 4, \"NEXT_SCENE_NAME\": \"\\uD800\"}"), Outcome.Dropped,
            "1 setting that does not read as an integer or a string: \"NEXT_SCENE_NAME\" (text that is not valid Unicode); kept the other 1",
            [("CURRENT_MISSION", 4)], ["NEXT_SCENE_NAME"]),
        new("lone surrogate in a key", p => Write(p, "{\"k\\uDC00\": 1, \"COLOR_INDEX\": 3}"), Outcome.Dropped,
            "1 setting that does not read as an integer or a string: \"k\\uDC00\" (a name that is not valid Unicode); kept the other 1",
            [("COLOR_INDEX", 3)], []),
        new("bad values among good ones",
            p => Write(p, "{\"KEY_TRANSMISSION\": 1, \"COLOR_INDEX\": 1.5, \"sound\": true, \"name\": null, \"CURRENT_MISSION\": 1e999, " +
                          "\"nested\": {\"a\": [1, {}]}, \"list\": [1], \"coins\": 2147483648, \"NEXT_SCENE_NAME\": \"Garage\", \"low\": -2147483648}"),
            Outcome.Dropped,
            "7 settings that do not read as an integer or a string: \"COLOR_INDEX\" (1.5), \"sound\" (true), \"name\" (null), \"CURRENT_MISSION\" (1e999), " +
            "\"nested\" (an object), \"list\" (an array), \"coins\" (2147483648); kept the other 3",
            [("KEY_TRANSMISSION", 1), ("NEXT_SCENE_NAME", "Garage"), ("low", int.MinValue)],
            ["COLOR_INDEX", "sound", "name", "CURRENT_MISSION", "nested", "list", "coins"]),
        new("comments", p => Write(p, "// written by hand\n{\"KEY_TRANSMISSION\": 1, /* manual */ \"COLOR_INDEX\": 2}\n"), Outcome.Read, "",
            [("KEY_TRANSMISSION", 1), ("COLOR_INDEX", 2)], []),
        new("a trailing comma", p => Write(p, "{\"KEY_TRANSMISSION\": 1, \"NEXT_SCENE_NAME\": \"Garage\",}"), Outcome.Read, "",
            [("KEY_TRANSMISSION", 1), ("NEXT_SCENE_NAME", "Garage")], []),
        new("empty", p => Write(p, ""), Outcome.Fresh, "", [], []),
        new("exactly at the size cap", p => Write(p, Padded("{\"COLOR_INDEX\": 5}", SettingsStore.MaxFileBytes)), Outcome.Read, "",
            [("COLOR_INDEX", 5)], []),
        new("one byte over the size cap", p => Write(p, Padded("{\"COLOR_INDEX\": 5}", SettingsStore.MaxFileBytes + 1)), Outcome.Unreadable,
            "larger than 64 KiB", [], ["COLOR_INDEX"]),
        new("an array", p => Write(p, "[1,2]"), Outcome.Unreadable, "not a JSON object", [], []),
        new("a number", p => Write(p, "42"), Outcome.Unreadable, "not a JSON object", [], []),
        new("a string", p => Write(p, "\"just a string\""), Outcome.Unreadable, "not a JSON object", [], []),
        new("plain text", p => Write(p, "my notes\n"), Outcome.Unreadable, "invalid JSON at line 1, byte 1", [], []),
        new("cut off in a key", p => Write(p, "{\"KEY_TRANSMISSION\": 1,\n \"COLOR_INDEX\": 3, \"NEXT_SC"), Outcome.Unreadable,
            "invalid JSON at line 2, byte 28", [("KEY_TRANSMISSION", 1), ("COLOR_INDEX", 3)], []),
        new("text after the object", p => Write(p, "{\"COLOR_INDEX\": 5} trailing"), Outcome.Unreadable,
            "invalid JSON at line 1, byte 20", [("COLOR_INDEX", 5)], []),
        new("a directory", p => Directory.CreateDirectory(p), Outcome.NotAFile, "a directory, not a regular file", [], []),
        new("a named pipe", p => Run("mkfifo", p), Outcome.NotAFile, "a named pipe, not a regular file", [], []),
        new("a link to a named pipe", p => { Run("mkfifo", p + ".pipe"); File.CreateSymbolicLink(p, p + ".pipe"); }, Outcome.NotAFile,
            "a named pipe, not a regular file", [], []),
        new("a character device", p => Run("mknod", p, "c", "1", "3"), Outcome.NotAFile, "a character device, not a regular file", [], []),
    ];

    /// <summary>
    /// Must equal the name of the device case in the table: Rows leaves that case out and
    /// RootOnlyRow supplies it instead.
    /// </summary>
    private const string RootOnly = "a character device";

    /// <summary>
    /// Yields the case name and not the Case itself, because a row holding a delegate could not be
    /// serialized by the test runner. The 19 cases left after the filter, times two locations, give
    /// 38 rows.
    /// </summary>
    public static IEnumerable<object[]> Rows() =>
        from c in cases
        where c.Name != RootOnly
        from location in new[] { SettingsLocation.ConfigFolder, SettingsLocation.ChosenPath }
        select new object[] { c.Name, location };

    [Theory]
    [MemberData(nameof(Rows))]
    [RootOnlyRow(RootOnly)]
    public async Task ContentAtTheSettingsPath(string name, SettingsLocation location)
    {
        // Single fails the row if a name is missing from the table or used twice.
        Case c = cases.Single(x => x.Name == name);
        string path = dir.File("settings.json");
        c.Make(path);
        string typeBefore = TypeOf(path);
        // Contents are read only from regular files, because reading a pipe without a writer would
        // block. The prefix is matched because stat calls an empty file "regular empty file".
        byte[]? bytesBefore = typeBefore.StartsWith("regular", StringComparison.Ordinal) ? File.ReadAllBytes(path) : null;

        // Lines from any thread, so the load can run under a guard; only this test's folder is matched.
        using var log = MemoryLogSink.Attach(threadFilter: false);
        // Guard only: a load that opens the pipe would hang here instead of failing.
        SettingsStore store = await Task.Run(() => new SettingsStore(path, location)).WaitAsync(TimeSpan.FromMinutes(1));
        var lines = log.Entries.Where(e => e.Text.Contains(dir.Path, StringComparison.Ordinal)).ToList();

        AssertHolds(store, c.Kept);
        foreach (string key in c.Absent)
        {
            Assert.False(store.HasKey(key), key);
        }

        string full = Path.GetFullPath(path);
        // Mirrors the store's wording by number of kept keys: none gives "defaults", one takes the
        // singular, and the two of the cut-off file give "the 2 settings read before that and
        // defaults for the rest".
        string start = c.Kept.Length switch
        {
            0 => "defaults",
            1 => "the 1 setting read before that and defaults for the rest",
            int n => $"the {n} settings read before that and defaults for the rest",
        };
        // Detail fills both {problem} and {dropped}, which is harmless because no template
        // contains both.
        string Expand(string template, string aside = "") => template
            .Replace("{path}", full).Replace("{problem}", c.Detail).Replace("{start}", start)
            .Replace("{dropped}", c.Detail).Replace("{aside}", aside);

        // Location matters only for an unreadable regular file: it is moved away in the config
        // folder and left in place at a chosen path. Something that is not a regular file is left
        // alone in both.
        bool movedAtLoad = c.Outcome == Outcome.Unreadable && location == SettingsLocation.ConfigFolder;
        bool leftAlone = c.Outcome == Outcome.NotAFile || (c.Outcome == Outcome.Unreadable && location == SettingsLocation.ChosenPath);
        if (c.Outcome is Outcome.Fresh or Outcome.Read)
        {
            Assert.Empty(lines);
        }
        else if (c.Outcome == Outcome.Dropped)
        {
            Assert.Equal([(LogLevel.Warning, Expand(DroppedLine))], lines);
        }
        else if (movedAtLoad)
        {
            string aside = Assert.Single(Asides());
            // The move must preserve the bytes exactly and leave the settings path free for a new
            // file.
            Assert.Equal(bytesBefore, File.ReadAllBytes(aside));
            Assert.False(File.Exists(path));
            Assert.Equal([(LogLevel.Warning, Expand(Moved, aside))], lines);
        }
        else
        {
            Assert.Equal([(LogLevel.Warning, Expand(Untouched))], lines);
        }

        // A store that leaves the file alone must also say that it will not save.
        Assert.Equal(leftAlone, store.IsInMemoryOnly);

        // The first change: written unless the store runs in memory, the original of a file with dropped keys kept aside.
        store.SetInt("probe", 7);
        Assert.Equal(7, store.GetInt("probe"));
        // No temporary file may remain in the folder, whether or not the change was saved.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        if (leftAlone)
        {
            // An unchanged type shows that the write did not replace the pipe, link or directory
            // with a regular file.
            Assert.Equal(typeBefore, TypeOf(path));
            if (bytesBefore != null)
            {
                Assert.Equal(bytesBefore, File.ReadAllBytes(path));
            }

            Assert.Empty(Asides());
            // Nothing was saved, so there is no file to reopen.
            return;
        }

        if (c.Outcome == Outcome.Dropped)
        {
            // For dropped keys the change rewrites the file, and the single copy beside it must
            // hold the bytes from before the load.
            Assert.Equal(bytesBefore, File.ReadAllBytes(Assert.Single(Asides())));
        }
        else if (!movedAtLoad)
        {
            Assert.Empty(Asides());
        }

        // The rewritten file must load silently, which shows that the bad content is gone from it.
        using var reopenLog = MemoryLogSink.Attach();
        var reopened = new SettingsStore(path, location);
        Assert.Empty(reopenLog.Entries);
        // Settings rescued from a broken file are saved as well: the cut-off file in the config
        // folder comes back with KEY_TRANSMISSION 1, COLOR_INDEX 3 and probe 7.
        AssertHolds(reopened, [.. c.Kept, ("probe", 7)]);
    }

    [Fact]
    public void ALinkToTheSettingsFileIsReadAndWrittenThroughAndStaysALink()
    {
        string target = dir.File("dotfiles-settings.json");
        // The 1.5 is there to be dropped, so that the first write has to keep a copy of the
        // original as well as rewrite the file.
        File.WriteAllText(target, "{\"COLOR_INDEX\": 1.5, \"KEY_TRANSMISSION\": 1}");
        string link = dir.File("settings.json");
        File.CreateSymbolicLink(link, target);

        var store = new SettingsStore(link, SettingsLocation.ConfigFolder);
        store.SetInt("COLOR_INDEX", 2);

        // Renaming a new file over the link would turn it into a regular file and cut it off from
        // its target.
        Assert.Equal("symbolic link", TypeOf(link));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        var reopened = new SettingsStore(target);
        Assert.Equal(2, reopened.GetInt("COLOR_INDEX"));
        Assert.Equal(1, reopened.GetInt("KEY_TRANSMISSION"));
        // The copy takes its name from the link's target, not from the link.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "dotfiles-settings.json.corrupt-*"));
        Assert.Contains("1.5", File.ReadAllText(aside));
    }

    [Fact]
    public void APipeThatAppearsAfterLoadingIsNotReplacedByTheNextWrite()
    {
        string path = dir.File("settings.json");
        // Nothing exists at the path yet, so the store starts out able to save; the pipe is made
        // only afterwards, and the check at load cannot catch it.
        var store = new SettingsStore(path);
        Run("mkfifo", path);
        using var log = MemoryLogSink.Attach();

        store.SetInt("COLOR_INDEX", 4);
        // The second change shows that a repeated failure is not logged again: Assert.Single below
        // accepts one entry for both.
        store.SetInt("COLOR_INDEX", 5);

        Assert.Equal("fifo", TypeOf(path));
        Assert.Equal(5, store.GetInt("COLOR_INDEX"));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(
            (LogLevel.Warning, $"Settings could not be saved to {path} ({path} is a named pipe, not a regular file); changes are kept in memory only."),
            entry);
    }

    /// <summary>
    /// Matches copies of settings.json only, so it does not find the one named after the link's
    /// target.
    /// </summary>
    private string[] Asides() => Directory.GetFiles(dir.Path, "settings.json.corrupt-*");

    private static void AssertHolds(SettingsStore store, (string Key, object Value)[] kept)
    {
        foreach (var (key, value) in kept)
        {
            Assert.True(store.HasKey(key), key);
            if (value is int number)
            {
                // The fallback differs from the expected number, so a value that silently fell
                // back to its default cannot pass: for 5 the fallback is 6.
                Assert.Equal(number, store.GetInt(key, number + 1));
            }
            else
            {
                // The "?" plays the same part for strings, as no case expects that value.
                Assert.Equal((string)value, store.GetString(key, "?"));
            }
        }
    }

    /// <summary>
    /// Encoding.UTF8.GetBytes adds no byte order mark, so the file holds just the given text.
    /// </summary>
    private static void Write(string path, string text) => File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Splices raw bytes between two encoded pieces, since encoding a C# string to UTF-8 cannot
    /// produce invalid bytes.
    /// </summary>
    private static void Write(string path, string head, byte[] raw, string tail) =>
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(head), .. raw, .. Encoding.UTF8.GetBytes(tail)]);

    /// <summary>
    /// Trailing spaces are legal JSON whitespace, so only the size changes. Characters count as
    /// bytes here, so the JSON must be ASCII and no longer than the target: the 18 characters of
    /// {"COLOR_INDEX": 5} are followed by the cap minus 18 spaces.
    /// </summary>
    private static string Padded(string json, int bytes) => json + new string(' ', bytes - json.Length);

    // The file type as stat(1) reports it ("regular file", "fifo", "character special file", …): checked
    // independently of the store's own probe.
    private static string TypeOf(string path) => Run("stat", "-c", "%F", path);

    /// <summary>
    /// Runs a tool to its end and returns its output without the final newline, so callers can
    /// compare it with "fifo" directly. A non-zero exit code fails the test with the tool's error
    /// text.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            // ArgumentList passes each argument as it is, so paths need no quoting.
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
        return output.Trim();
    }

    /// <summary>One row of the table for both locations, skipped unless the tests run as root (mknod needs it).</summary>
    private sealed class RootOnlyRowAttribute : DataAttribute
    {
        private readonly string name;

        public RootOnlyRowAttribute(string name)
        {
            this.name = name;
            // Skip on a data attribute affects the rows of that attribute only; the MemberData
            // rows run with or without root.
            if (!Environment.IsPrivilegedProcess)
            {
                Skip = "making a device node needs root";
            }
        }

        /// <summary>
        /// Returns the same name and location pairs that Rows would have produced for this case.
        /// </summary>
        public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
            [[name, SettingsLocation.ConfigFolder], [name, SettingsLocation.ChosenPath]];
    }
}
