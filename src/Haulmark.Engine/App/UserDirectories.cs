namespace Haulmark.Engine;

/// <summary>The per-user base folders of the XDG base directory convention, with their usual fallbacks.</summary>
internal static class UserDirectories
{
    /// <summary><c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>.</summary>
    public static string ConfigHome => FromEnvironment("XDG_CONFIG_HOME", ".config");

    /// <summary><c>$XDG_STATE_HOME</c>, else <c>~/.local/state</c>.</summary>
    public static string StateHome => FromEnvironment("XDG_STATE_HOME", System.IO.Path.Combine(".local", "state"));

    private static string FromEnvironment(string variable, string fallbackBelowHome)
    {
        // The convention says relative values are invalid and must be ignored.
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && System.IO.Path.IsPathRooted(value))
        {
            return value;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        }

        return System.IO.Path.Combine(home, fallbackBelowHome);
    }
}
