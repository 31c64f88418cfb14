/*
 * Checks that integer and string settings are kept in one JSON file and that the static Settings
 * facade works on whichever store was opened last. Tests usually write through one SettingsStore
 * and read through a second one on the same path, so the value has to come from disk and not from
 * memory. The files live in a temporary directory made for each test. Two tests also change the
 * XDG_CONFIG_HOME variable, which belongs to the whole process, and put it back in a finally
 * block.
 */
using System.Text.Json;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Behaviour;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and every data row, so no case sees a settings
    /// file written by another.
    /// </summary>
    private readonly TempDirectory dir = new();

    private string SettingsPath => dir.File("settings.json");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The rows take in both ends of the int range, a negative value and an empty key, which is a
    /// valid name here.
    /// </summary>
    [Theory]
    [InlineData("coins", 0)]
    [InlineData("coins", -2147483648)]
    [InlineData("coins", 2147483647)]
    [InlineData("level-unlocked", -17)]
    [InlineData("", 5)]
    public void IntegersRoundTripThroughANewStore(string key, int value)
    {
        // There is no separate save call: the write must have reached the file by the time SetInt
        // returns, because the next store reads it at once.
        new SettingsStore(SettingsPath).SetInt(key, value);

        var reopened = new SettingsStore(SettingsPath);

        Assert.True(reopened.HasKey(key));
        // The fallback 99 is none of the tested values, so a lost key cannot pass as a correct
        // read.
        Assert.Equal(value, reopened.GetInt(key, 99));
    }

    /// <summary>
    /// The rows cover an empty value, text outside ASCII in both key and value, an emoji that takes
    /// two UTF-16 units, and characters that JSON must escape.
    /// </summary>
    [Theory]
    [InlineData("player", "")]
    [InlineData("player", "Zoë Łukasiewicz")]
    [InlineData("truck", "卡车 🚚")]
    [InlineData("quote", "say \"hi\"\\ \n\t end")]
    [InlineData("ключ", "значение")]
    public void StringsRoundTripThroughANewStore(string key, string value)
    {
        new SettingsStore(SettingsPath).SetString(key, value);

        var reopened = new SettingsStore(SettingsPath);

        Assert.Equal(value, reopened.GetString(key, "default"));
    }

    [Fact]
    public void MissingKeysReadAsZeroEmptyOrTheGivenDefault()
    {
        var store = new SettingsStore(SettingsPath);

        Assert.False(store.HasKey("nope"));
        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal("", store.GetString("nope"));
        Assert.Equal(7, store.GetInt("nope", 7));
        Assert.Equal("x", store.GetString("nope", "x"));
        // Reading, even with a default, must not create the file; only a change does.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void AKeyHoldsOneKindAndTheOtherGetterReadsTheDefault()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("k", 3);
        // The second set replaces the integer under the same key, so after reopening the key holds
        // text and GetInt returns its default instead of converting or throwing.
        store.SetString("k", "three");

        var reopened = new SettingsStore(SettingsPath);
        Assert.Equal("three", reopened.GetString("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreDurable()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // A new store is opened after each deletion, which shows that the removal reached the file
        // and that "b" was left alone.
        Assert.False(new SettingsStore(SettingsPath).HasKey("a"));
        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("b"));

        store.DeleteAll();
        var reopened = new SettingsStore(SettingsPath);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
        // DeleteAll leaves an empty object and not a missing file. Trim lets the writer end with a
        // newline.
        Assert.Equal("{}", File.ReadAllText(SettingsPath).Trim());
    }

    [Fact]
    public void FileIsOneJsonObjectOfNumbersAndStringsWithNoTemporaryLeft()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("gear", -1);
        store.SetInt("coins", 1500);
        store.SetString("name", "Ångström");

        // Parsed with JsonDocument and not with the store, so an error shared by the store's own
        // reader and writer would still show.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        JsonElement root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        // Three keys were set, so exactly three properties means that the store adds no entries of
        // its own.
        Assert.Equal(3, root.EnumerateObject().Count());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("gear").ValueKind);
        Assert.Equal(-1, root.GetProperty("gear").GetInt32());
        Assert.Equal(1500, root.GetProperty("coins").GetInt32());
        Assert.Equal(JsonValueKind.String, root.GetProperty("name").ValueKind);
        Assert.Equal("Ångström", root.GetProperty("name").GetString());
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void HandWrittenFileWithBomIsRead()
    {
        // UTF8Encoding(true) makes WriteAllText put a byte order mark before the brace, as some
        // editors do. The mark is not JSON, so the store has to skip it.
        File.WriteAllText(SettingsPath, "{ \"coins\": 12, \"name\": \"Bo\" }", new System.Text.UTF8Encoding(true));

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(12, store.GetInt("coins"));
        Assert.Equal("Bo", store.GetString("name"));
    }

    [Fact]
    public void FacadeWorksOnTheStoreOpenedLast()
    {
        SettingsStore opened = Settings.Open(SettingsPath);
        Settings.SetInt("facade", 42);
        Settings.SetString("facadeText", "yes");

        Assert.Same(opened, Settings.Current);
        Assert.Equal(Path.GetFullPath(SettingsPath), Settings.Path);
        // Read through a separate store, which shows that the facade writes to the file and not
        // just to Settings.Current.
        Assert.Equal(42, new SettingsStore(SettingsPath).GetInt("facade"));
        Assert.Equal("yes", Settings.GetString("facadeText"));
        Assert.True(Settings.HasKey("facade"));
        Settings.DeleteKey("facade");
        Assert.False(Settings.HasKey("facade"));
        Settings.DeleteAll();
        Assert.False(Settings.HasKey("facadeText"));
    }

    [Fact]
    public void DefaultPathFollowsXdgConfigHome()
    {
        // May be null when the variable is not set; passing null back in the finally block removes
        // it again.
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir.Path);
            Assert.Equal(Path.Combine(dir.Path, "haulmark", "settings.json"), Settings.DefaultPath);

            // A relative value is ignored and the path falls back to .config under the home
            // directory. The changed result also shows that DefaultPath reads the variable anew on
            // access.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/ignored");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".config", "haulmark", "settings.json"), Settings.DefaultPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }

    [Fact]
    public void OnlyTheDefaultPathIsTheGamesOwnFileToMoveAside()
    {
        // In this class, not beside the other settings tests, because it sets XDG_CONFIG_HOME as the test above does.
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // Taken before the variable changes, so that the finally block can reopen the store that
        // was in use. The variable is restored first there.
        string previous = Settings.Path;
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(Settings.DefaultPath)!);
            // Valid JSON but not an object, so a store cannot use it as settings.
            File.WriteAllText(Settings.DefaultPath, "[1, 2]");
            File.WriteAllText(SettingsPath, "[1, 2]");

            // At the default path the unusable file is renamed to a settings.json.corrupt- name
            // and the store can still write to disk.
            Assert.False(Settings.Open(Settings.DefaultPath).IsInMemoryOnly);
            Assert.False(File.Exists(Settings.DefaultPath));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Settings.DefaultPath)!, "settings.json.corrupt-*"));

            // At any other path the file may belong to someone else: its content stays as it was
            // and the store keeps its changes in memory only.
            Assert.True(Settings.Open(SettingsPath).IsInMemoryOnly);
            Assert.Equal("[1, 2]", File.ReadAllText(SettingsPath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
            Settings.Open(previous);
        }
    }
}
