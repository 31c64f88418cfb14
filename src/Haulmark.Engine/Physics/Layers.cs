namespace Haulmark.Engine;

/// <summary>
/// The 32 named layers of nodes (physics filtering, casts, camera culling). Layers 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI" and 8 "Wheel" are named from the start;
/// a game may name the others during set-up with <see cref="SetName"/>.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>Layer of new nodes.</summary>
    public const int Default = 0;

    /// <summary>Layer for effects that cameras may skip.</summary>
    public const int TransparentFX = 1;

    /// <summary>Layer that casts without an explicit mask skip.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Layer for water surfaces (also kept out of mirror reflections).</summary>
    public const int Water = 4;

    /// <summary>Layer for user-interface objects.</summary>
    public const int UI = 5;

    /// <summary>Layer of vehicle wheel nodes.</summary>
    public const int Wheel = 8;

    private static readonly string[] Names = CreateNames();

    /// <summary>Layer number of the layer called <paramref name="name"/>, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Name of layer <paramref name="layer"/>, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>Names layer <paramref name="layer"/> (set-up only; the built-in names stay fixed).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        if (IsBuiltIn(layer)) throw new InvalidOperationException($"Layer {layer} is built in and keeps its name \"{Names[layer]}\".");
        Names[layer] = name ?? "";
    }

    /// <summary>Bit mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Bit mask of one layer.</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    private static bool IsBuiltIn(int layer) => layer is Default or TransparentFX or IgnoreRaycast or Water or UI or Wheel;

    private static string[] CreateNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Wheel] = "Wheel";
        return n;
    }
}
