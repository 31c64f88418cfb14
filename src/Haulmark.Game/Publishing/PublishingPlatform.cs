namespace Haulmark.Game;

/// <summary>
/// The record of one store edition of the game. <see cref="PlatformConfig"/> holds the values of the edition that
/// was built; the running game reads only that.
/// </summary>
public sealed class PublishingPlatform
{
    public string platformName = "";
    public string? applicationName;
    public string? bundleID;
    public string? applicationID;
    public string? SKU;
    public string? familyPackageName;
    public string? applicationVersion;
    public string? bundleCodeVersion;

    /// <summary>The store-publishing key (no value in the game).</summary>
    public string? keystoreName;

    /// <summary>The store-publishing password (no value in the game).</summary>
    public string? keystorePassword;

    public string? applicationIconPath;
    public string? scriptingDefineSymbols;
    public string? sulfix;
    public PlatformFamily platformFamily;
    public PlatformType platformType;
    public bool commited;
}
