using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game.Hud;

namespace Haulmark.Content.Scenes;

internal static partial class GarageScene
{
    /// <summary>Half the room's width (x) and depth (z), and its height, m.</summary>
    private const float HalfWidth = 9f, HalfDepth = 8f, RoomHeight = 5.5f;

    /// <summary>
    /// The workshop: a tiled epoxy floor with a safety-yellow frame around the turntable, corrugated walls with a
    /// blue band, a ceiling with glowing light strips and a lamp ring over the turntable, a workbench under a tool
    /// wall, a red tool chest, shelves of boxes and a stack of tyres; a key light from high above the turntable (the
    /// lamp ring's light: the truck's shadow falls on the turntable), warm ambient light and no fog. The room's
    /// shell (walls, ceiling, lamps) casts no shadow, so the key light reaches the room through it.
    /// </summary>
    private static void BuildRoom()
    {
        var room = new Node("Workshop");
        var shell = new Node("Shell", room);
        RenderSettings.AmbientLight = new Color(0.5f, 0.48f, 0.46f);
        RenderSettings.Fog = false;
        var key = new Node("KeyLight") { LocalRotation = MathEx.Euler(new Vector3(66f, 25f, 0f)) };
        var light = key.AddComponent<Light>();
        light.Intensity = 0.95f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.ShadowStrength = 0.6f;

        var floor = Part(room, "Floor", ProceduralMesh.Plane(2f * HalfWidth, 2f * HalfDepth, 1, 1f), Vector3.Zero,
            Textured(FloorTexture(), new Vector2(HalfWidth, HalfDepth)));
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * HalfWidth, 0.02f, 2f * HalfDepth);

        // The turntable: a dark disc with a bright rim, the truck's stage.
        Part(room, "Turntable", ProceduralMesh.Cylinder(3.4f, 0.06f, 64), new Vector3(0f, 0.03f, 0.4f), Plain(new Color(0.16f, 0.17f, 0.19f)));
        Part(room, "TurntableRim", ProceduralMesh.Cylinder(3.5f, 0.04f, 64), new Vector3(0f, 0.02f, 0.4f), Plain(Palette.Signal));

        var wall = Textured(WallTexture(), new Vector2(6f, 1f));
        Part(shell, "WallBack", ProceduralMesh.Box(new Vector3(2f * HalfWidth, RoomHeight, 0.2f)), new Vector3(0f, RoomHeight * 0.5f, HalfDepth), wall);
        Part(shell, "WallLeft", ProceduralMesh.Box(new Vector3(0.2f, RoomHeight, 2f * HalfDepth)), new Vector3(-HalfWidth, RoomHeight * 0.5f, 0f), wall);
        Part(shell, "WallRight", ProceduralMesh.Box(new Vector3(0.2f, RoomHeight, 2f * HalfDepth)), new Vector3(HalfWidth, RoomHeight * 0.5f, 0f), wall);
        Part(shell, "Ceiling", ProceduralMesh.Box(new Vector3(2f * HalfWidth, 0.2f, 2f * HalfDepth)), new Vector3(0f, RoomHeight, 0f), Plain(new Color(0.2f, 0.21f, 0.23f)));

        // A blue company band along the walls at waist height, and a skirting in dark grey.
        var band = Plain(Palette.Haulmark);
        Part(shell, "BandBack", ProceduralMesh.Box(new Vector3(2f * HalfWidth, 0.5f, 0.05f)), new Vector3(0f, 1.6f, HalfDepth - 0.12f), band);
        Part(shell, "BandLeft", ProceduralMesh.Box(new Vector3(0.05f, 0.5f, 2f * HalfDepth)), new Vector3(-HalfWidth + 0.12f, 1.6f, 0f), band);
        Part(shell, "BandRight", ProceduralMesh.Box(new Vector3(0.05f, 0.5f, 2f * HalfDepth)), new Vector3(HalfWidth - 0.12f, 1.6f, 0f), band);
        var skirting = Plain(new Color(0.12f, 0.12f, 0.13f));
        Part(shell, "SkirtBack", ProceduralMesh.Box(new Vector3(2f * HalfWidth, 0.3f, 0.06f)), new Vector3(0f, 0.15f, HalfDepth - 0.12f), skirting);

        var sign = new Node("WallSign", shell) { LocalPosition = new Vector3(0f, 3.35f, HalfDepth - 0.16f) };
        var signText = sign.AddComponent<TextMesh>();
        signText.Text = "HAULMARK  GARAGE";
        signText.FontSize = 64f;
        signText.CharacterSize = 0.011f;
        signText.Color = Palette.Signal;
        signText.SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = "Text", RenderQueue = 3000 };

        // Light strips under the ceiling: unlit, so they glow.
        var glow = new Material(BuiltinShaders.Unlit) { Name = "LightStrip", Color = new Color(1f, 0.98f, 0.9f) };
        for (var i = -1; i <= 1; i++)
        {
            Part(shell, "LightStrip" + (i + 1), ProceduralMesh.Box(new Vector3(0.35f, 0.08f, 9f)), new Vector3(i * 4f, RoomHeight - 0.15f, 1f), glow);
        }
        var lamp = new Material(BuiltinShaders.Unlit) { Name = "WallLamp", Color = new Color(1f, 0.92f, 0.7f) };
        for (var i = 0; i < 4; i++)
        {
            Part(shell, "WallLamp" + i, ProceduralMesh.Box(new Vector3(0.9f, 0.14f, 0.1f)), new Vector3(-6.75f + i * 4.5f, 4.4f, HalfDepth - 0.16f), lamp);
        }

        // The lamp ring over the turntable, hung from the ceiling.
        Part(shell, "LampRing", ProceduralMesh.Cylinder(1.6f, 0.12f, 48), new Vector3(0f, RoomHeight - 0.6f, 0.4f), glow);
        Part(shell, "LampHousing", ProceduralMesh.Cylinder(1.75f, 0.2f, 48), new Vector3(0f, RoomHeight - 0.45f, 0.4f), Plain(Palette.Ink));

        Props(room);
        // Nothing in the room moves or changes colour: one mesh per textured material, and one for all the plain
        // coloured parts of each shader with their colours in the vertices; the shell's merged meshes cast no shadow.
        foreach (var r in StaticBatching.Combine(shell, bakeColours: static _ => true)) r.CastShadows = false;
        StaticBatching.Combine(room, exclude: n => n == shell, bakeColours: static _ => true);
    }

    private static void Props(Node room)
    {
        // Workbench against the back wall on the right, with a pegboard above it.
        var wood = Plain(new Color(0.55f, 0.38f, 0.22f));
        var steel = Plain(new Color(0.42f, 0.44f, 0.47f));
        Part(room, "BenchTop", ProceduralMesh.Box(new Vector3(3.2f, 0.1f, 0.9f)), new Vector3(5.6f, 0.95f, HalfDepth - 0.6f), wood);
        Part(room, "BenchLegs", ProceduralMesh.Box(new Vector3(3f, 0.9f, 0.7f)), new Vector3(5.6f, 0.45f, HalfDepth - 0.6f), steel);
        Part(room, "Pegboard", ProceduralMesh.Box(new Vector3(3f, 1.2f, 0.04f)), new Vector3(5.6f, 2.2f, HalfDepth - 0.14f), Plain(new Color(0.62f, 0.56f, 0.46f)));

        // A red tool chest on the left.
        var red = Plain(new Color(0.72f, 0.1f, 0.08f));
        Part(room, "ToolChest", ProceduralMesh.Box(new Vector3(1.2f, 1.3f, 0.7f)), new Vector3(-6.2f, 0.65f, HalfDepth - 0.7f), red);
        var handle = Plain(new Color(0.85f, 0.85f, 0.86f));
        for (var i = 0; i < 4; i++)
        {
            Part(room, "Drawer" + i, ProceduralMesh.Box(new Vector3(0.9f, 0.03f, 0.04f)), new Vector3(-6.2f, 0.3f + i * 0.28f, HalfDepth - 1.06f), handle);
        }

        // A stack of tyres and an oil drum.
        var rubber = Plain(new Color(0.07f, 0.07f, 0.08f));
        for (var i = 0; i < 4; i++)
        {
            Part(room, "Tyre" + i, ProceduralMesh.Cylinder(0.42f, 0.26f, 32), new Vector3(-7.6f, 0.13f + i * 0.27f, 4.2f), rubber);
        }
        Part(room, "OilDrum", ProceduralMesh.Cylinder(0.32f, 0.9f, 32), new Vector3(7.6f, 0.45f, 3.6f), Plain(new Color(0.1f, 0.35f, 0.2f)));

        // The tool wall: spanners, a hammer and a saw hung on the pegboard above the bench.
        var tool = Plain(Palette.Steel);
        for (var i = 0; i < 5; i++)
        {
            Part(room, "Spanner" + i, ProceduralMesh.Box(new Vector3(0.05f, 0.32f + 0.06f * i, 0.03f)), new Vector3(4.4f + 0.18f * i, 2.3f, HalfDepth - 0.18f), tool);
        }
        Part(room, "HammerHead", ProceduralMesh.Box(new Vector3(0.24f, 0.08f, 0.05f)), new Vector3(5.7f, 2.55f, HalfDepth - 0.18f), tool);
        Part(room, "HammerShaft", ProceduralMesh.Box(new Vector3(0.05f, 0.45f, 0.04f)), new Vector3(5.7f, 2.3f, HalfDepth - 0.18f), wood);
        Part(room, "Saw", ProceduralMesh.Box(new Vector3(0.7f, 0.22f, 0.02f)), new Vector3(6.6f, 2.35f, HalfDepth - 0.18f), Plain(new Color(0.7f, 0.72f, 0.75f)));

        // Shelves on the left wall with boxes of parts on them.
        var shelfSteel = Plain(new Color(0.3f, 0.32f, 0.36f));
        for (var level = 0; level < 3; level++)
        {
            Part(room, "Shelf" + level, ProceduralMesh.Box(new Vector3(0.6f, 0.05f, 2.8f)), new Vector3(-HalfWidth + 0.45f, 0.5f + 0.8f * level, -1.6f), shelfSteel);
            for (var b = 0; b < 3; b++)
            {
                var colour = (level + b) % 3 == 0 ? Palette.Signal : (level + b) % 3 == 1 ? Palette.Haulmark : new Color(0.62f, 0.5f, 0.34f);
                Part(room, $"PartsBox{level}{b}", ProceduralMesh.Box(new Vector3(0.45f, 0.35f, 0.6f)), new Vector3(-HalfWidth + 0.45f, 0.7f + 0.8f * level, -2.5f + 0.9f * b), Plain(colour));
            }
        }
        foreach (var z in new[] { -3f, -0.2f })
        {
            Part(room, "ShelfPost" + z, ProceduralMesh.Box(new Vector3(0.05f, 2.3f, 0.05f)), new Vector3(-HalfWidth + 0.72f, 1.15f, z), shelfSteel);
        }
    }

    private static Node Part(Node parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var n = new Node(name, parent) { LocalPosition = position };
        n.AddComponent<MeshHolder>().Mesh = mesh;
        n.AddComponent<MeshRenderer>().SharedMaterial = material;
        return n;
    }

    private static Material Plain(Color colour) => new(BuiltinShaders.Diffuse) { Name = "Garage", Color = colour };

    private static Material Textured(Texture2D texture, Vector2 repeat) =>
        new(BuiltinShaders.Diffuse) { Name = texture.Name, MainTexture = texture, MainTextureScale = repeat };

    // 2 m tiles of light grey epoxy with dark seams and a soft mottle.
    private static Texture2D FloorTexture()
    {
        const int s = 128;
        var t = new Texture2D(s, s) { Name = "GarageFloor" };
        var rng = new Random(21);
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                bool seam = x < 2 || y < 2;
                float n = 0.04f * (float)rng.NextDouble();
                var c = seam ? new Color(0.22f, 0.22f, 0.23f) : new Color(0.52f + n, 0.53f + n, 0.55f + n);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    // Corrugated light-grey cladding: vertical ribs shaded by their slope.
    private static Texture2D WallTexture()
    {
        const int w = 64, h = 16;
        var t = new Texture2D(w, h) { Name = "GarageWall" };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float rib = 0.5f + 0.5f * MathF.Sin(x / (float)w * MathF.PI * 2f * 4f);
                float k = 0.62f + 0.16f * rib;
                t.SetPixel(x, y, new Color(k * 0.96f, k * 0.97f, k));
            }
        }
        t.Apply();
        return t;
    }
}
