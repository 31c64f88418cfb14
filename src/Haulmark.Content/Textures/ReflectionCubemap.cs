using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Textures;

/// <summary>
/// The fixed surroundings the trucks' paint reflects while the live cube map is off: the level's sky (deep blue
/// overhead, pale at the horizon), a skyline of city blocks of varied heights and colours with rows of windows
/// around the horizon, and grey street below. Painted once per process, the same every run.
/// </summary>
internal static class ReflectionCubemap
{
    /// <summary>Edge of each face, px.</summary>
    public const int Size = 64;

    private static readonly object Gate = new();
    private static Cubemap? _shared;

    private static readonly Color Sky = new(0.3f, 0.52f, 0.84f);
    private static readonly Color Horizon = new(0.8f, 0.86f, 0.92f);
    private static readonly Color Street = new(0.3f, 0.3f, 0.31f);
    private static readonly Color[] Facades =
    [
        new(0.72f, 0.66f, 0.58f), new(0.55f, 0.5f, 0.47f), new(0.78f, 0.76f, 0.72f), new(0.6f, 0.42f, 0.36f),
        new(0.46f, 0.5f, 0.55f),
    ];

    /// <summary>The one cube map every paint material shares.</summary>
    public static Cubemap Shared
    {
        get
        {
            lock (Gate) return _shared ??= Create();
        }
    }

    /// <summary>Paints a fresh cube map.</summary>
    public static Cubemap Create()
    {
        var cube = new Cubemap(Size) { Name = "StaticReflection" };
        for (int f = 0; f < 6; f++)
        {
            var face = cube.Face((CubemapFace)f);
            for (int t = 0; t < Size; t++)
            {
                for (int s = 0; s < Size; s++)
                {
                    float sc = 2f * (s + 0.5f) / Size - 1f, tc = 2f * (t + 0.5f) / Size - 1f;
                    face.SetPixel(s, t, Colour(Vector3.Normalize(Direction((CubemapFace)f, sc, tc))));
                }
            }
        }
        cube.Apply();
        return cube;
    }

    /// <summary>The world direction of face coordinates (sc, tc) in −1…1, as OpenGL looks cube maps up (rows from t = −1).</summary>
    internal static Vector3 Direction(CubemapFace face, float sc, float tc) => face switch
    {
        CubemapFace.PositiveX => new Vector3(1f, -tc, -sc),
        CubemapFace.NegativeX => new Vector3(-1f, -tc, sc),
        CubemapFace.PositiveY => new Vector3(sc, 1f, tc),
        CubemapFace.NegativeY => new Vector3(sc, -1f, -tc),
        CubemapFace.PositiveZ => new Vector3(sc, -tc, 1f),
        _ => new Vector3(-sc, -tc, -1f),
    };

    /// <summary>What the paint sees in direction <paramref name="d"/> (unit).</summary>
    internal static Color Colour(Vector3 d)
    {
        if (d.Y < 0f) return Street * (0.85f + 0.15f * (1f + d.Y));
        float azimuth = MathF.Atan2(d.X, d.Z) / MathF.Tau + 0.5f; // 0…1 round the horizon
        int block = (int)(azimuth * 36f);
        float roof = 0.06f + 0.22f * Hash(block);
        if (d.Y < roof)
        {
            var facade = Facades[(int)(Hash(block + 101) * Facades.Length) % Facades.Length];
            // Rows and columns of windows: darker, bluish panes in the lit facade.
            float row = d.Y * 60f - MathF.Floor(d.Y * 60f);
            float column = azimuth * 36f * 5f - MathF.Floor(azimuth * 36f * 5f);
            bool pane = row > 0.35f && row < 0.8f && column > 0.2f && column < 0.75f;
            return pane ? new Color(0.22f, 0.28f, 0.36f) : facade;
        }
        return Color.Lerp(Horizon, Sky, MathF.Pow(d.Y, 0.6f));
    }

    private static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xffff) / 65535f;
    }
}
