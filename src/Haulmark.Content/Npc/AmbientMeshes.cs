using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Npc;

/// <summary>
/// Low-poly, flat-shaded figures for the city's ambient life, built of boxes like the trucks: a pedestrian (a body
/// with head and arms, and two legs on their own hip pivots so they can swing) and a bird (a body with head, beak and
/// tail, and two wings on shoulder pivots). Every piece takes its colour from one small palette texture through its
/// texture coordinates, so all figures share one material whatever they wear. Frames: +z forward, y up; a
/// pedestrian's origin is between its feet, a bird's at the centre of its body.
/// </summary>
internal static class AmbientMeshes
{
    /// <summary>Palette width, texels (one colour each).</summary>
    public const int PaletteSize = 32;

    /// <summary>Height of a hip pivot above the feet, m.</summary>
    public const float HipHeight = 0.86f;

    /// <summary>Sideways distance of each hip pivot from the centre line, m.</summary>
    public const float HipSpread = 0.1f;

    /// <summary>Sideways distance of each shoulder (wing) pivot from a bird's centre line, m.</summary>
    public const float ShoulderSpread = 0.05f;

    public static readonly Color[] Shirts =
    [
        new(0.72f, 0.2f, 0.17f), new(0.2f, 0.34f, 0.68f), new(0.24f, 0.52f, 0.3f),
        new(0.88f, 0.74f, 0.22f), new(0.88f, 0.88f, 0.86f), new(0.95f, 0.5f, 0.12f),
    ];

    public static readonly Color[] Trousers =
        [new(0.2f, 0.25f, 0.4f), new(0.1f, 0.1f, 0.12f), new(0.55f, 0.5f, 0.35f), new(0.4f, 0.4f, 0.42f)];

    public static readonly Color[] Skins =
        [new(0.95f, 0.8f, 0.68f), new(0.85f, 0.65f, 0.5f), new(0.6f, 0.42f, 0.3f), new(0.4f, 0.27f, 0.2f)];

    public static readonly Color[] Hair = [new(0.08f, 0.07f, 0.06f), new(0.35f, 0.22f, 0.12f), new(0.8f, 0.68f, 0.4f)];

    public static readonly Color[] Plumage = [new(0.35f, 0.36f, 0.4f), new(0.9f, 0.9f, 0.9f), new(0.15f, 0.15f, 0.18f)];

    private static readonly Color Shoes = new(0.12f, 0.1f, 0.1f);
    private static readonly Color Beak = new(0.9f, 0.6f, 0.15f);

    // Palette layout: shirts, trousers, skins, hair, plumage, then shoes and beak.
    private static readonly int TrousersAt = Shirts.Length;
    private static readonly int SkinsAt = TrousersAt + Trousers.Length;
    private static readonly int HairAt = SkinsAt + Skins.Length;
    private static readonly int PlumageAt = HairAt + Hair.Length;
    private static readonly int ShoesAt = PlumageAt + Plumage.Length;
    private static readonly int BeakAt = ShoesAt + 1;

    /// <summary>The palette texture: one texel per colour, sampled at texel centres without blending.</summary>
    public static Texture2D Palette()
    {
        var t = new Texture2D(PaletteSize, 1) { Name = "AmbientPalette", MipMaps = false, FilterMode = FilterMode.Point };
        void Put(int at, Color[] colours)
        {
            for (var i = 0; i < colours.Length; i++) t.SetPixel(at + i, 0, colours[i]);
        }
        Put(0, Shirts);
        Put(TrousersAt, Trousers);
        Put(SkinsAt, Skins);
        Put(HairAt, Hair);
        Put(PlumageAt, Plumage);
        t.SetPixel(ShoesAt, 0, Shoes);
        t.SetPixel(BeakAt, 0, Beak);
        t.Apply();
        return t;
    }

    /// <summary>The one material of every ambient figure: diffuse, white, the palette as its texture.</summary>
    public static Material Material(Texture2D palette) =>
        new(BuiltinShaders.Diffuse) { Name = "AmbientFigures", Color = new Color(1f, 1f, 1f), MainTexture = palette };

    /// <summary>A walker's body from the hips up: torso, arms and hands, neck, head with nose and hair.</summary>
    public static Mesh PedestrianBody(int shirt, int trousers, int skin, int hair)
    {
        var cloth = new MeshParts();
        cloth.Box(new Vector3(0f, 1.17f, 0f), new Vector3(0.4f, 0.56f, 0.22f));
        cloth.Box(new Vector3(-0.26f, 1.16f, 0f), new Vector3(0.1f, 0.54f, 0.12f));
        cloth.Box(new Vector3(0.26f, 1.16f, 0f), new Vector3(0.1f, 0.54f, 0.12f));
        var hips = new MeshParts();
        hips.Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.36f, 0.14f, 0.2f));
        var body = new MeshParts();
        body.Box(new Vector3(-0.26f, 0.84f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        body.Box(new Vector3(0.26f, 0.84f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        body.Box(new Vector3(0f, 1.48f, 0f), new Vector3(0.1f, 0.06f, 0.1f));
        body.Box(new Vector3(0f, 1.62f, 0.01f), new Vector3(0.2f, 0.23f, 0.22f));
        body.Box(new Vector3(0f, 1.61f, 0.13f), new Vector3(0.04f, 0.05f, 0.03f));
        var hairParts = new MeshParts();
        hairParts.Box(new Vector3(0f, 1.75f, -0.01f), new Vector3(0.22f, 0.05f, 0.25f));
        hairParts.Box(new Vector3(0f, 1.66f, -0.1f), new Vector3(0.22f, 0.16f, 0.04f));
        return Merge($"Pedestrian{shirt}{trousers}{skin}{hair}",
            (cloth, Wrap(shirt, Shirts.Length)), (hips, TrousersAt + Wrap(trousers, Trousers.Length)),
            (body, SkinsAt + Wrap(skin, Skins.Length)), (hairParts, HairAt + Wrap(hair, Hair.Length)));
    }

    /// <summary>One leg hanging from its hip pivot (the origin) down to the ground: trouser leg and shoe.</summary>
    public static Mesh PedestrianLeg(int trousers)
    {
        var leg = new MeshParts();
        leg.Box(new Vector3(0f, -0.4f, 0f), new Vector3(0.14f, 0.8f, 0.16f));
        var shoe = new MeshParts();
        shoe.Box(new Vector3(0f, -HipHeight + 0.04f, 0.03f), new Vector3(0.14f, 0.08f, 0.24f));
        return Merge($"PedestrianLeg{trousers}", (leg, TrousersAt + Wrap(trousers, Trousers.Length)), (shoe, ShoesAt));
    }

    /// <summary>A bird's body: trunk, head, beak and tail.</summary>
    public static Mesh BirdBody(int plumage)
    {
        var feathers = new MeshParts();
        feathers.Box(Vector3.Zero, new Vector3(0.12f, 0.1f, 0.3f));
        feathers.Box(new Vector3(0f, 0.04f, 0.18f), new Vector3(0.08f, 0.08f, 0.08f));
        feathers.Box(new Vector3(0f, 0.01f, -0.2f), new Vector3(0.12f, 0.02f, 0.12f));
        var beak = new MeshParts();
        beak.Box(new Vector3(0f, 0.03f, 0.24f), new Vector3(0.03f, 0.025f, 0.05f));
        return Merge($"BirdBody{plumage}", (feathers, PlumageAt + Wrap(plumage, Plumage.Length)), (beak, BeakAt));
    }

    /// <summary>One wing from its shoulder pivot (the origin) outwards: towards −x for the left wing, +x for the right.</summary>
    public static Mesh BirdWing(int plumage, bool left)
    {
        var s = left ? -1f : 1f;
        var wing = new MeshParts();
        wing.Box(new Vector3(s * 0.2f, 0f, 0f), new Vector3(0.4f, 0.016f, 0.15f));
        wing.Box(new Vector3(s * 0.46f, 0f, -0.02f), new Vector3(0.14f, 0.012f, 0.1f));
        return Merge($"BirdWing{plumage}{(left ? "L" : "R")}", (wing, PlumageAt + Wrap(plumage, Plumage.Length)));
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>One mesh of several parts, each coloured by one palette texel.</summary>
    private static Mesh Merge(string name, params (MeshParts Parts, int Colour)[] parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (p, colour) in parts)
        {
            var m = p.ToMesh(name);
            var offset = positions.Count;
            var texel = new Vector2((colour + 0.5f) / PaletteSize, 0.5f);
            positions.AddRange(m.Vertices);
            normals.AddRange(m.Normals);
            for (var i = 0; i < m.Vertices.Length; i++) uv.Add(texel);
            foreach (var t in m.Triangles) triangles.Add(offset + t);
        }
        var mesh = new Mesh { Name = name, Vertices = positions.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
