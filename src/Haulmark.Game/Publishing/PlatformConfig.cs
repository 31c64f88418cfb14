namespace Haulmark.Game;

/// <summary>The build configuration of this edition: the store, the title, the identifiers and the version.</summary>
public static class PlatformConfig
{
    public const string platformFamily = "Google_Play";
    public const string platformType = "Free";
    public const string platformName = "Google_Play Free";
    public const string applicationName = "Haulmark";
    public const string bundleID = "com.haulmark.game";
    public const string applicationID = "";
    public const string sku = "";

    /// <summary>The version the garage shows ("v" + this).</summary>
    public const string applicationVersion = "1.43";

    public const string bundleCodeVersion = "1430";
}
