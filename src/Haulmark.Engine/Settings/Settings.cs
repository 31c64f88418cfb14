namespace Haulmark.Engine;

/// <summary>
/// The game's persisted settings: a facade over the current <see cref="SettingsStore"/>. The store at
/// <see cref="DefaultPath"/> is opened on first use unless a host opened another with <see cref="Open(string)"/>
/// (the <c>--settings PATH</c> option). Missing keys read as 0 or "". Only the file at <see cref="DefaultPath"/> is
/// the game's own (<see cref="SettingsLocation.ConfigFolder"/>): an unreadable one is moved aside, while an
/// unreadable file at any other path is left untouched and the store runs in memory.
/// </summary>
public static class Settings
{
    private static readonly Lock gate = new();
    private static SettingsStore? current;

    /// <summary>
    /// <c>$XDG_CONFIG_HOME/haulmark/settings.json</c>, or <c>~/.config/haulmark/settings.json</c> when that
    /// variable is unset or not absolute.
    /// </summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(UserDirectories.ConfigHome, "haulmark", "settings.json");

    /// <summary>The store the facade works on; opened at <see cref="DefaultPath"/> on first use.</summary>
    public static SettingsStore Current
    {
        get
        {
            lock (gate)
            {
                return current ??= new SettingsStore(DefaultPath, SettingsLocation.ConfigFolder);
            }
        }
    }

    /// <summary>Full path of the current settings file.</summary>
    public static string Path => Current.Path;

    /// <summary>
    /// Opens the store at <paramref name="path"/> and makes it <see cref="Current"/>. The path is the game's own
    /// file when it is <see cref="DefaultPath"/>, otherwise a path the user chose.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bool isDefault = string.Equals(
            System.IO.Path.GetFullPath(path), System.IO.Path.GetFullPath(DefaultPath), StringComparison.Ordinal);
        return Open(path, isDefault ? SettingsLocation.ConfigFolder : SettingsLocation.ChosenPath);
    }

    /// <summary>Opens the store at <paramref name="path"/> as a file of the given kind and makes it <see cref="Current"/>.</summary>
    public static SettingsStore Open(string path, SettingsLocation location)
    {
        var store = new SettingsStore(path, location);
        lock (gate)
        {
            current = store;
        }

        return store;
    }

    /// <inheritdoc cref="SettingsStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <inheritdoc cref="SettingsStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <inheritdoc cref="SettingsStore.SetString"/>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <inheritdoc cref="SettingsStore.HasKey"/>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <inheritdoc cref="SettingsStore.DeleteKey"/>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <inheritdoc cref="SettingsStore.DeleteAll"/>
    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="SettingsStore.Save"/>
    public static void Save() => Current.Save();
}
