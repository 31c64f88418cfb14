using System.Numerics;
using Haulmark.Content;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "ProvingGround": the test track. A long asphalt straight (its first 400 m between the start line and the
/// 400 m board are the measured straight) with a wide asphalt dynamics area on both sides of it further down, a
/// 150 m asphalt square with a painted 60 m radius circle, grass, sand
/// and gravel patches, a 10° side slope and a 10 % ramp with a plateau, all static mesh colliders carrying their
/// surface materials; a sun, the sky, a follow camera, the read-out and the pickup on the start line.
/// </summary>
internal static partial class ProvingGroundScene
{
    public const string Name = "ProvingGround";

    /// <summary>
    /// Length of the asphalt straight from the start line, m: long enough for the pickup to reach its top speed at
    /// full throttle and stay there (three minutes at 50 m/s is 9 km).
    /// </summary>
    public const float StraightLength = 10000f;

    /// <summary>Width of the straight, m.</summary>
    public const float StraightWidth = 12f;

    /// <summary>Centre of the circle pad (x, z), m.</summary>
    public static readonly Vector2 PadCentre = new(100f, 100f);

    /// <summary>Radius of the painted circle, m.</summary>
    public const float PadRadius = 60f;

    /// <summary>
    /// The dynamics area: asphalt from the straight's edges out to this distance on either side of its centre line, m,
    /// where a vehicle can leave the straight's line at speed (steering steps) without leaving the asphalt.
    /// </summary>
    public const float DynamicsAreaHalfWidth = 300f;

    /// <summary>Start and end of the dynamics area along the straight, m from the start line.</summary>
    public const float DynamicsAreaZ0 = 200f, DynamicsAreaZ1 = 1500f;

    /// <summary>Side slope: x where it leaves the ground, its far x, z range, and its angle (rising toward −x).</summary>
    public const float SlopeStartX = -90f, SlopeEndX = -140f, SlopeZ0 = 0f, SlopeZ1 = 60f, SlopeDegrees = 10f;

    /// <summary>Ramp: x range and z of its foot; it climbs 10 % for 50 m, stays level for 30 m and comes down again.</summary>
    public const float RampX0 = 200f, RampX1 = 212f, RampZ0 = 0f;

    /// <summary>Where the pickup starts: on the start line, facing down the straight.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.75f, 0f);

    /// <summary>Fixed physics step of the track, s (what the level's roster sets).</summary>
    public const float FixedStep = 0.02f;

    public static void Register(World world) => world.Scenes.Register(Name, w =>
    {
        w.Time.FixedDeltaTime = FixedStep;
        BuildYard();
    });

    /// <summary>
    /// Builds the ground, view and the pickup at <paramref name="position"/> / <paramref name="rotation"/>;
    /// <paramref name="withView"/> false leaves out sun, camera and read-out (headless runs).
    /// </summary>
    public static ProvingGround Build(bool withView, Vector3 position, Quaternion rotation)
    {
        var surfaces = new SurfaceSet();
        var root = new Node("ProvingGround");
        BuildGround(root, surfaces);
        var pickup = PickupTemplate.Create(position, rotation, surfaces);
        pickup.AddComponent<VehicleSwitchOn>();
        if (withView) AddView(pickup);
        return new ProvingGround(root, pickup, surfaces);
    }

    /// <summary>The surface height of the side slope at <paramref name="x"/>, m.</summary>
    public static float SlopeHeight(float x) => MathF.Max(0f, (SlopeStartX - x) * MathF.Tan(SlopeDegrees * MathF.PI / 180f));

    /// <summary>The ground: every surface with its collider and material, under <paramref name="root"/>.</summary>
    internal static void BuildGround(Node root, SurfaceSet s)
    {
        // Grass everywhere, 2 cm below the surfaces laid on it so every wheel ray finds one surface.
        Flat(root, "GrassField", -700f, 700f, -400f, StraightLength + 300f, -0.02f, s.Grass, ProvingGroundTextures.Grass(), 8f);
        float hw = StraightWidth * 0.5f;
        Flat(root, "Straight", -hw, hw, -60f, StraightLength, 0f, s.Track, ProvingGroundTextures.Asphalt(), StraightWidth, 24f);
        Flat(root, "CirclePad", PadCentre.X - 75f, PadCentre.X + 75f, PadCentre.Y - 75f, PadCentre.Y + 75f, 0f, s.Track, ProvingGroundTextures.CirclePad(), 150f);
        // The dynamics area: level with the straight and meeting its edges, so nothing bumps a wheel crossing over.
        Flat(root, "DynamicsAreaLeft", -DynamicsAreaHalfWidth, -hw, DynamicsAreaZ0, DynamicsAreaZ1, 0f, s.Track, ProvingGroundTextures.AsphaltPlain(), 8f);
        Flat(root, "DynamicsAreaRight", hw, DynamicsAreaHalfWidth, DynamicsAreaZ0, DynamicsAreaZ1, 0f, s.Track, ProvingGroundTextures.AsphaltPlain(), 8f);
        // The pad and the straight joined by an asphalt apron.
        Flat(root, "Apron", hw, PadCentre.X - 75f, 20f, 60f, 0f, s.Track, ProvingGroundTextures.AsphaltPlain(), 4f);
        Flat(root, "GrassPatch", -60f, -20f, 0f, 40f, 0f, s.Grass, ProvingGroundTextures.Grass(), 4f);
        Flat(root, "SandPatch", -60f, -20f, 50f, 90f, 0f, s.Sand, ProvingGroundTextures.Sand(), 4f);
        Flat(root, "GravelPatch", -60f, -20f, 100f, 140f, 0f, s.OffRoad, ProvingGroundTextures.Gravel(), 4f);
        SideSlope(root, s);
        Ramp(root, s);
        Boards(root);
        // The boards and their signs share one material: one mesh.
        StaticBatching.Combine(root);
    }

    /// <summary>A level rectangle at height <paramref name="y"/> facing up, textured every <paramref name="tileX"/> × <paramref name="tileZ"/> m.</summary>
    private static void Flat(Node root, string name, float x0, float x1, float z0, float z1, float y, Engine.PhysicsMaterial material,
        Texture2D texture, float tileX, float tileZ = 0f)
    {
        if (tileZ <= 0f) tileZ = tileX;
        var m = new MeshParts();
        var uv = new Vector2((x1 - x0) / tileX, (z1 - z0) / tileZ);
        // a → b runs along +z and a → d along +x, so (b − a) × (c − a) points up.
        m.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), Vector3.UnitY,
            Vector2.Zero, new Vector2(0f, uv.Y), uv, new Vector2(uv.X, 0f));
        Surface(root, name, m.ToMesh(name), material, texture);
    }

    /// <summary>The 10° side slope: the inclined face, its vertical back and its two triangular ends.</summary>
    private static void SideSlope(Node root, SurfaceSet s)
    {
        float top = SlopeHeight(SlopeEndX);
        var a = new Vector3(SlopeStartX, 0f, SlopeZ0);
        var b = new Vector3(SlopeStartX, 0f, SlopeZ1);
        var c = new Vector3(SlopeEndX, top, SlopeZ1);
        var d = new Vector3(SlopeEndX, top, SlopeZ0);
        float rad = SlopeDegrees * MathF.PI / 180f;
        var normal = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0f);
        var m = new MeshParts();
        float w = SlopeStartX - SlopeEndX, l = SlopeZ1 - SlopeZ0;
        m.Quad(a, b, c, d, normal, new Vector2(w / 4f, l / 4f));
        var e = new Vector3(SlopeEndX, 0f, SlopeZ0);
        var f = new Vector3(SlopeEndX, 0f, SlopeZ1);
        m.Quad(d, c, f, e, -Vector3.UnitX, new Vector2(l / 4f, top / 4f));
        m.Triangle(a, d, e, -Vector3.UnitZ);
        m.Triangle(b, f, c, Vector3.UnitZ);
        Surface(root, "SideSlope", m.ToMesh("SideSlope"), s.Track, ProvingGroundTextures.AsphaltPlain());
    }

    /// <summary>The 10 % ramp: 50 m up, 30 m level at 5 m, 50 m down, with vertical sides.</summary>
    private static void Ramp(Node root, SurfaceSet s)
    {
        const float up = 50f, level = 30f, h = 5f;
        float[] zs = [RampZ0, RampZ0 + up, RampZ0 + up + level, RampZ0 + 2f * up + level];
        float[] ys = [0f, h, h, 0f];
        var m = new MeshParts();
        for (int i = 0; i < 3; i++)
        {
            float dz = zs[i + 1] - zs[i], dy = ys[i + 1] - ys[i];
            var n = Vector3.Normalize(new Vector3(0f, dz, -dy));
            m.Quad(new Vector3(RampX0, ys[i], zs[i]), new Vector3(RampX0, ys[i + 1], zs[i + 1]),
                new Vector3(RampX1, ys[i + 1], zs[i + 1]), new Vector3(RampX1, ys[i], zs[i]), n, new Vector2(3f, dz / 4f));
            foreach (float x in (ReadOnlySpan<float>)[RampX0, RampX1])
            {
                var side = x == RampX0 ? -Vector3.UnitX : Vector3.UnitX;
                m.Quad(new Vector3(x, 0f, zs[i]), new Vector3(x, ys[i], zs[i]), new Vector3(x, ys[i + 1], zs[i + 1]),
                    new Vector3(x, 0f, zs[i + 1]), side, new Vector2(dz / 4f, 1f));
            }
        }
        Surface(root, "Ramp", m.ToMesh("Ramp"), s.Track, ProvingGroundTextures.AsphaltPlain());
    }

    /// <summary>Start line and a board every 100 m up to 400 m, beside the straight (no colliders).</summary>
    private static void Boards(Node root)
    {
        var white = new Material(BuiltinShaders.Diffuse) { Name = "Board", Color = new Color(0.95f, 0.95f, 0.92f) };
        var line = new Node("StartLine", root) { LocalPosition = new Vector3(0f, 0.005f, 0f) };
        line.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(StraightWidth, 0.01f, 0.4f));
        line.AddComponent<MeshRenderer>().SharedMaterial = white;
        var post = ProceduralMesh.Box(new Vector3(0.15f, 2f, 0.15f));
        var board = ProceduralMesh.Box(new Vector3(1.2f, 0.8f, 0.08f));
        for (int i = 1; i <= 4; i++)
        {
            var n = new Node("Board" + (i * 100), root) { LocalPosition = new Vector3(StraightWidth * 0.5f + 2f, 1f, i * 100f) };
            n.AddComponent<MeshHolder>().Mesh = post;
            n.AddComponent<MeshRenderer>().SharedMaterial = white;
            var b = new Node("Sign", n) { LocalPosition = new Vector3(0f, 0.9f, 0f) };
            b.AddComponent<MeshHolder>().Mesh = board;
            b.AddComponent<MeshRenderer>().SharedMaterial = white;
        }
    }

    private static void Surface(Node root, string name, Mesh mesh, Engine.PhysicsMaterial material, Texture2D texture)
    {
        var node = new Node(name, root);
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = name, MainTexture = texture };
        var collider = node.AddComponent<MeshCollider>();
        collider.SetMesh(mesh);
        collider.Material = material;
    }

    /// <summary>Sun, sky, fog, the follow camera and the read-out.</summary>
    private static void AddView(Node pickup)
    {
        var camera = AddSunAndCamera();
        camera.AddComponent<FollowView>().target = pickup;
        camera.AddComponent<VehicleReadout>().vehicle = pickup;
    }

    /// <summary>Sun, ambient light, fog and the main camera (sky clear, 60° field of view); returns the camera's node.</summary>
    private static Node AddSunAndCamera()
    {
        var sun = new Node("Sun") { LocalRotation = MathEx.Euler(new Vector3(50f, -30f, 0f)) };
        sun.AddComponent<Light>().Intensity = 1.1f;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.46f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 150f;
        RenderSettings.FogEndDistance = 900f;

        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1500f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        return camera;
    }
}
