namespace Haulmark.Engine;

/// <summary>
/// The game's persisted settings: a facade over the current <see cref="SettingsStore"/>. The store at
/// <see cref="DefaultPath"/> is opened on first use unless a host opened another with <see cref="Open"/>
/// (the <c>--settings PATH</c> option). Missing keys read as 0 or "".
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
                return current ??= new SettingsStore(DefaultPath);
            }
        }
    }

    /// <summary>Full path of the current settings file.</summary>
    public static string Path => Current.Path;

    /// <summary>Opens the store at <paramref name="path"/> and makes it <see cref="Current"/>.</summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(path);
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
