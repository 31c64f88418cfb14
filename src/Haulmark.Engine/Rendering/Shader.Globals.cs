using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class Shader
{
    private static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> GlobalTextures = new(StringComparer.Ordinal);

    /// <summary>Enables a keyword for every shader that declares it.</summary>
    public static void EnableKeyword(string keyword) => GlobalKeywords.Add(keyword);

    /// <summary>Disables a global keyword.</summary>
    public static void DisableKeyword(string keyword) => GlobalKeywords.Remove(keyword);

    /// <summary>True while the keyword is enabled globally.</summary>
    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);

    /// <summary>Sets a global vector read by every shader uniform of that name that no material sets.</summary>
    public static void SetGlobalVector(string name, Vector4 value)
    {
        GlobalVectors[name] = value;
        GlobalsVersion++;
    }

    /// <summary>Sets a global float (stored as the x of a vector).</summary>
    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(name, new Vector4(value, 0, 0, 0));

    /// <summary>Sets a global colour.</summary>
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value);

    /// <summary>Sets a global texture.</summary>
    public static void SetGlobalTexture(string name, Texture? value)
    {
        if (value == null) GlobalTextures.Remove(name);
        else GlobalTextures[name] = value;
        GlobalsVersion++;
    }

    /// <summary>Goes up with every change of a global vector or texture (see <see cref="Material.Version"/>).</summary>
    internal static int GlobalsVersion { get; private set; }

    /// <summary>The global vector of that name (zero when never set).</summary>
    public static Vector4 GetGlobalVector(string name) => GlobalVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    internal static bool TryGetGlobalVector(string name, out Vector4 value) => GlobalVectors.TryGetValue(name, out value);

    internal static bool TryGetGlobalTexture(string name, out Texture? value)
    {
        var ok = GlobalTextures.TryGetValue(name, out var t);
        value = t;
        return ok;
    }
}
