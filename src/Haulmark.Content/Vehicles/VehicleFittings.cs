using Haulmark.Vehicles;
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Content.Ui;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// Adds the fittings every player truck carries besides its body and wheels: the "DashBoard" child with its screen gauges, the camera
/// pivot with its six camera mounts, the door mirrors and the brake lamps with their shared brake-light material.
/// </summary>
internal static class VehicleFittings
{
    /// <summary>Name of the brake-light material (its glow is raised while the driver brakes).</summary>
    public const string BrakeLightMaterialName = "BrakeLight";

    /// <summary>Names of the six camera mounts, in view order.</summary>
    public static readonly string[] CameraMounts =
    [
        "Main_Camera_OnBoard", "Main_Camera_Road", "Main_Camera_WheelRL",
        "Main_Camera_Bottom_Right", "Main_Camera_Left_Side", "Main_Camera_Front",
    ];

    /// <summary>Adds the fittings to <paramref name="root"/> laid out by <paramref name="f"/>.</summary>
    /// <returns>The brake-light material.</returns>
    public static Material Add(Node root, in VehicleFrame f)
    {
        var dash = new Node("DashBoard", root) { Layer = f.Layer, LocalPosition = f.Eye + new Vector3(0f, -0.35f, 0.55f) };
        var dashMesh = new MeshParts();
        dashMesh.Box(Vector3.Zero, new Vector3(0.9f, 0.12f, 0.25f));
        dash.AddComponent<MeshHolder>().Mesh = dashMesh.ToMesh(root.Name + "Dash");
        dash.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Dash", Color = new Color(0.06f, 0.06f, 0.07f) };
        LevelHud.AddDashBoard(dash);

        _ = new Node("Main_Camera_Pivot", root) { LocalPosition = f.ChasePivot ?? new Vector3(0f, f.RoofY * 0.8f, 0f) };
        // Onboard: above the front of the body at windscreen height, clear of the cab; road: the driver's eye in the
        // cab (where the level's cab interior is shown).
        Mount(root, CameraMounts[0], new Vector3(0f, f.RoofY * 0.87f, f.FrontZ - 0.2f), 0f);
        Mount(root, CameraMounts[1], f.Eye + new Vector3(0f, 0f, 0.1f), 0f);
        Mount(root, CameraMounts[2], new Vector3(-f.HalfWidth - 0.25f, 0.35f, f.RearAxleZ - 0.9f), 0f);
        Mount(root, CameraMounts[3], new Vector3(f.HalfWidth + 0.2f, 0.1f, 0f), 0f);
        Mount(root, CameraMounts[4], new Vector3(-f.HalfWidth - 4f, f.RoofY * 0.7f, 0f), 90f);
        // The front chase view stands 12 m ahead of this mount, turned back towards it.
        Mount(root, CameraMounts[5], new Vector3(0f, f.RoofY * 0.5f, f.FrontZ), 0f);

        var mirrorMesh = new MeshParts();
        mirrorMesh.Box(Vector3.Zero, new Vector3(MirrorSize.X, MirrorSize.Y, MirrorDepth));
        var mesh = mirrorMesh.ToMesh(root.Name + "Mirror");
        var glassParts = new MeshParts();
        float gx = MirrorSize.X * 0.5f - 0.012f, gz = MirrorSize.Y * 0.5f - 0.012f;
        glassParts.Quad(new Vector3(-gx, 0f, -gz), new Vector3(-gx, 0f, gz), new Vector3(gx, 0f, gz), new Vector3(gx, 0f, -gz),
            Vector3.UnitY, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
        var glass = glassParts.ToMesh(root.Name + "MirrorGlass");
        var housing = new Material(BuiltinShaders.Diffuse) { Name = "MirrorHousing", Color = new Color(0.1f, 0.1f, 0.11f) };
        float x = f.HalfWidth + 0.02f + MirrorSize.X * 0.5f;
        Mirror(root, "MirrorLeft", new Vector3(-x, f.MirrorY, f.MirrorZ), -MirrorToeInLeft, mesh, glass, housing, f.Layer);
        Mirror(root, "MirrorRight", new Vector3(x, f.MirrorY, f.MirrorZ), MirrorToeInRight, mesh, glass, housing, f.Layer);

        var brake = new Material(BuiltinShaders.Lamp) { Name = BrakeLightMaterialName, Color = new Color(0.85f, 0.04f, 0.03f) };
        var lamps = new MeshParts();
        lamps.Box(new Vector3(-f.HalfWidth + 0.15f, f.LampY, f.RearZ - 0.01f), new Vector3(0.22f, 0.14f, 0.04f));
        lamps.Box(new Vector3(f.HalfWidth - 0.15f, f.LampY, f.RearZ - 0.01f), new Vector3(0.22f, 0.14f, 0.04f));
        var lampNode = new Node("BrakeLights", root) { Layer = f.Layer };
        lampNode.AddComponent<MeshHolder>().Mesh = lamps.ToMesh(root.Name + "BrakeLights");
        lampNode.AddComponent<MeshRenderer>().SharedMaterial = brake;
        return brake;
    }

    private static void Mount(Node root, string name, Vector3 at, float yaw) =>
        _ = new Node(name, root) { LocalPosition = at, LocalRotation = MathEx.Euler(new Vector3(0f, yaw, 0f)) };

    /// <summary>Width and height of a door mirror's housing, m.</summary>
    private static readonly Vector2 MirrorSize = new(0.26f, 0.3f);

    /// <summary>Depth of a door mirror's housing, m.</summary>
    private const float MirrorDepth = 0.08f;

    /// <summary>
    /// Turn of the left and the right mirror towards the cab, degrees: the glass faces back and a little in, so the
    /// driver, who sits on the left, sees the lanes behind along each side of the truck (the far mirror turns more).
    /// </summary>
    private const float MirrorToeInLeft = 9f, MirrorToeInRight = 20f;

    /// <summary>Name of the glass node on each mirror housing.</summary>
    public const string MirrorGlassName = "MirrorGlass";

    /// <summary>
    /// A mirror housing turned by <paramref name="yaw"/> with its glass on the back face: the glass node's up axis is
    /// the housing's back (the mirror plane's normal), its quad lies in the node's x–z plane, and its own
    /// <see cref="CarMirrorReflection"/> renders at the quality level's texture size, no farther than the street behind.
    /// </summary>
    private static void Mirror(Node root, string name, Vector3 at, float yaw, Mesh mesh, Mesh glassMesh, Material material, int layer)
    {
        var node = new Node(name, root) { Layer = layer, LocalPosition = at, LocalRotation = MathEx.Euler(new Vector3(0f, yaw, 0f)) };
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;

        var glass = new Node(MirrorGlassName, node)
        {
            Layer = layer,
            LocalPosition = new Vector3(0f, 0f, -MirrorDepth * 0.5f - 0.004f),
            LocalRotation = MathEx.Euler(new Vector3(-90f, 0f, 0f)),
        };
        glass.AddComponent<MeshHolder>().Mesh = glassMesh;
        glass.AddComponent<MeshRenderer>().SharedMaterial = MirrorShader.CreateMaterial(name + "Glass");
        var reflection = glass.AddComponent<CarMirrorReflection>();
        reflection.m_TextureSize = QualitySettings.MirrorTextureSize;
        reflection.m_FarClipLimit = MirrorFarClip;
        reflection.m_MinScreenSize = MirrorMinScreenSize;
    }

    /// <summary>A mirror smaller than this on screen, px, keeps its last picture (far trucks, the minimap).</summary>
    public const float MirrorMinScreenSize = 32f;

    /// <summary>How far a mirror shows the street behind, m (the fog has closed in well before the camera's far plane).</summary>
    public const float MirrorFarClip = 60f;

    /// <summary>
    /// Adds the brake lights (glowing <paramref name="brakeLamp"/> through its "_Intensity") and the collision damage
    /// that dents the body's meshes. Call while the vehicle root is still inactive, so the body finds both.
    /// </summary>
    public static void AddBrakeLightsAndDamage(Node root, Material brakeLamp)
    {
        root.AddComponent<BrakeLights>().brakeLights = brakeLamp;
        root.AddComponent<CarDamage>();
    }
}
