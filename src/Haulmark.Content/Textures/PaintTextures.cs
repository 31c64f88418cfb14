using Haulmark.Content.Vehicles;
using Haulmark.Engine;

namespace Haulmark.Content.Textures;

/// <summary>
/// The six paint textures of the trucks, by colour index: 0 yellow, 1 red, 2 blue, 3 purple, 4 black, 5 white.
/// Each is painted metal: the colour of <see cref="VehiclePaint.Colours"/> with fine metallic flake, a soft sheen
/// from top to bottom and faint polishing streaks, from seeded noise (the same every run). The garage and the level
/// set one as the main texture of the shared paint material, whose own colour is then white.
/// </summary>
internal static class PaintTextures
{
    /// <summary>Number of paint colours.</summary>
    public const int Count = 6;

    /// <summary>Side of each texture, px.</summary>
    public const int Size = 128;

    /// <summary>Texture names by colour index.</summary>
    public static readonly string[] Names =
        ["PaintYellow", "PaintRed", "PaintBlue", "PaintPurple", "PaintBlack", "PaintWhite"];

    /// <summary>A fresh set of the six textures, indexed by colour index.</summary>
    public static Texture2D[] Create()
    {
        var set = new Texture2D[Count];
        for (var i = 0; i < Count; i++) set[i] = Create(i);
        return set;
    }

    /// <summary>The texture of colour <paramref name="index"/> (0..5; other values are held within that range).</summary>
    public static Texture2D Create(int index)
    {
        index = Math.Clamp(index, 0, Count - 1);
        var baseColour = VehiclePaint.Colours[index];
        var t = new Texture2D(Size, Size) { Name = Names[index] };
        var rng = new Random(101 + index);
        // Dark paints show their flake as light sparkles, light paints as slightly darker grain.
        float luminance = 0.3f * baseColour.R + 0.59f * baseColour.G + 0.11f * baseColour.B;
        float flakeAmount = luminance < 0.2f ? 0.09f : 0.05f;
        var streaks = new float[Size];
        for (var y = 0; y < Size; y++) streaks[y] = 0.015f * (float)(rng.NextDouble() * 2.0 - 1.0);
        for (var y = 0; y < Size; y++)
        {
            // Sheen: a little brighter towards the top edge, a little deeper towards the bottom.
            float v = y / (float)(Size - 1);
            float sheen = 1.08f - 0.16f * v;
            for (var x = 0; x < Size; x++)
            {
                float flake = (float)rng.NextDouble();
                float k = sheen + streaks[y] + flakeAmount * (flake - 0.5f);
                if (flake > 0.985f) k += luminance < 0.2f ? 0.35f : 0.08f;
                t.SetPixel(x, y, new Color(Clamp(baseColour.R * k + (k - 1f) * 0.05f), Clamp(baseColour.G * k + (k - 1f) * 0.05f),
                    Clamp(baseColour.B * k + (k - 1f) * 0.05f)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The colour index of a paint texture (by its name), or null for any other texture or none.</summary>
    public static int? IndexOf(Texture? texture)
    {
        if (texture == null) return null;
        var i = Array.IndexOf(Names, texture.Name);
        return i >= 0 ? i : null;
    }

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}
