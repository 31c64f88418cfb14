using System.Numerics;
using Haulmark.Content.Textures;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Vehicles;

namespace Haulmark.Content.Ui;

/// <summary>
/// Builds the level's instruments:
/// <list type="bullet">
/// <item><see cref="AddDashBoard"/>: the screen gauges on a truck's "DashBoard" child (every player truck gets one
/// from its fittings; the roster shows the driven truck's).</item>
/// <item><see cref="AddSpeedometer"/>: the level's 3D instrument board, a tachometer and a speedometer face whose two
/// needle nodes the <see cref="Speedometer"/> turns for the truck the roster drives. Place the returned node.</item>
/// <item><see cref="AddMinimap"/>: the top-down map in the window's top-right corner: an orthographic camera tagged
/// "MapCamera" that the roster points at the driven truck, its frame, and a truck icon above the truck that only
/// the map camera draws. Call it while building the scene, after the main camera exists.</item>
/// </list>
/// </summary>
internal static class LevelHud
{
    /// <summary>Node names the builders give.</summary>
    public const string SpeedometerName = "Speedometer", TachometerNeedleName = "TachometerNeedle",
        SpeedometerNeedleName = "SpeedometerNeedle", MinimapCameraName = "MapCamera", MinimapPivotName = "MinimapPivot",
        MinimapFrameName = "MinimapFrame", TruckIconName = "MinimapTruckIcon";

    /// <summary>Layer of what only the map camera draws (the truck icon, the frame).</summary>
    public const int MinimapLayer = 30;

    /// <summary>Name of <see cref="MinimapLayer"/>.</summary>
    public const string MinimapLayerName = "Minimap";

    /// <summary>Half the height of ground the map shows, m.</summary>
    public const float MinimapSize = 45f;

    /// <summary>Height of the map camera, m (above any ground, below the fog's start).</summary>
    public const float MinimapHeight = 120f;

    /// <summary>
    /// The map's viewport, normalised with the origin bottom-left: 184 × 184 px at the top centre of a 1280 × 720
    /// window, below the ad banner's 90 px strip: the corners below the banner hold the level's buttons and the
    /// dashboard's dials fill the middle of both edges.
    /// </summary>
    public static readonly Rect MinimapViewport = new(0.5f - 92f / 1280f, 1f - (98f + 184f) / 720f, 184f / 1280f, 184f / 720f);

    /// <summary>Aspect the frame is built for (the viewport's, in a 16:9 window).</summary>
    private const float MinimapAspect = 1f;

    /// <summary>Width of one dial of the 3D instrument, m.</summary>
    private const float DialWidth = 0.9f;

    /// <summary>
    /// Puts a <see cref="DashBoard"/> on <paramref name="dashBoard"/> (a truck's "DashBoard" child, built inactive
    /// or in a loading scene) with the painted dials, needle and lamps, the zero angles of their scales and the
    /// gear's text style.
    /// </summary>
    public static DashBoard AddDashBoard(Node dashBoard)
    {
        var d = dashBoard.AddComponent<DashBoard>();
        d.gearStyle = new TextStyle
        {
            FontSize = 30f,
            Color = new Color(1f, 0.62f, 0.16f),
            Alignment = TextAnchor.MiddleCenter,
            WordWrap = false,
        };
        d.tachoMeter = GaugeTextures.Tachometer();
        d.tachoMeterNeedle = GaugeTextures.Needle();
        d.tachoMeterNeedleAngle = GaugeTextures.TachoZeroAngle;
        d.speedoMeter = GaugeTextures.Speedometer();
        d.speedoMeterNeedle = GaugeTextures.Needle();
        d.speedoMeterNeedleAngle = GaugeTextures.SpeedoZeroAngle;
        d.TCS = GaugeTextures.TcsLamp();
        d.ABS = GaugeTextures.AbsLamp();
        d.ESP = GaugeTextures.EspLamp();
        return d;
    }

    /// <summary>
    /// Builds the 3D instrument board under <paramref name="parent"/> at its origin: a housing with the tachometer
    /// face on the left and the speedometer face on the right, both facing local −z (read by someone looking along
    /// +z), each with its needle node ("TachometerNeedle", "SpeedometerNeedle") turning about local z, and the
    /// <see cref="Speedometer"/> on the board's node. Returns the board's node ("Speedometer").
    /// </summary>
    public static Node AddSpeedometer(Node parent)
    {
        var board = new Node(SpeedometerName, parent);
        float dialHeight = DialWidth * GaugeTextures.DialDrawnHeight / GaugeTextures.DialSize;
        float gap = 0.06f;
        float half = DialWidth * 0.5f + gap * 0.5f;

        var housing = new Node("Housing", board) { LocalPosition = new Vector3(0f, 0f, 0.08f) };
        housing.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(2f * DialWidth + 3f * gap, dialHeight + 2f * gap, 0.14f));
        housing.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "InstrumentHousing", Color = new Color(0.08f, 0.08f, 0.09f) };

        var tacho = Face(board, "TachometerFace", new Vector3(-half, 0f, 0f), dialHeight, GaugeTextures.Tachometer());
        var speedo = Face(board, "SpeedometerFace", new Vector3(half, 0f, 0f), dialHeight, GaugeTextures.Speedometer());
        var needleMaterial = new Material(BuiltinShaders.Unlit) { Name = "InstrumentNeedle", Color = new Color(1f, 0.38f, 0.1f) };

        var s = board.AddComponent<Speedometer>();
        s.tachometerNeedle = Needle(tacho, TachometerNeedleName, needleMaterial);
        s.speedometerNeedle = Needle(speedo, SpeedometerNeedleName, needleMaterial);
        s.tachoMeterNeedleAngle = GaugeTextures.TachoZeroAngle;
        s.speedoMeterNeedleAngle = GaugeTextures.SpeedoZeroAngle;
        // Until a truck is driven the needles rest on zero.
        s.tachometerNeedle.LocalEulerAngles = new Vector3(0f, 0f, -GaugeTextures.TachoZeroAngle);
        s.speedometerNeedle.LocalEulerAngles = new Vector3(0f, 0f, -GaugeTextures.SpeedoZeroAngle);
        return board;
    }

    private static Node Face(Node board, string name, Vector3 at, float height, Texture2D dial)
    {
        var node = new Node(name, board) { LocalPosition = at };
        var m = new MeshParts();
        float hw = DialWidth * 0.5f, hh = height * 0.5f;
        // Corners bottom-left, top-left, top-right, bottom-right seen from −z: the front faces −z.
        m.Quad(new Vector3(-hw, -hh, 0f), new Vector3(-hw, hh, 0f), new Vector3(hw, hh, 0f), new Vector3(hw, -hh, 0f), -Vector3.UnitZ,
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        node.AddComponent<MeshHolder>().Mesh = m.ToMesh(name);
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = name, MainTexture = dial };
        return node;
    }

    /// <summary>A needle node at the face's centre, a little in front of it, pointing up at angle 0.</summary>
    private static Node Needle(Node face, string name, Material material)
    {
        var pivot = new Node(name, face) { LocalPosition = new Vector3(0f, 0f, -0.015f) };
        float length = DialWidth * 0.4f, tail = DialWidth * 0.08f;
        var m = new MeshParts();
        m.Box(new Vector3(0f, (length - tail) * 0.5f, 0f), new Vector3(DialWidth * 0.022f, length + tail, 0.01f));
        m.Box(new Vector3(0f, 0f, -0.008f), new Vector3(DialWidth * 0.07f, DialWidth * 0.07f, 0.012f));
        pivot.AddComponent<MeshHolder>().Mesh = m.ToMesh(name);
        pivot.AddComponent<MeshRenderer>().SharedMaterial = material;
        return pivot;
    }

    /// <summary>
    /// Builds the minimap for the level under construction (the scene of <paramref name="sceneRoot"/>): the
    /// orthographic map camera "MapCamera" (tag "MapCamera", drawn after the main camera into
    /// <see cref="MinimapViewport"/>, with the <see cref="CarCameras"/> the roster points at the driven truck), its
    /// pivot and frame (<see cref="MinimapPosition"/>), and the truck icon (<see cref="MinimapTruckIconController"/>)
    /// on <see cref="MinimapLayer"/>, which every other camera of the scene stops drawing. Gives
    /// <paramref name="roster"/> the map camera. Returns the map camera.
    /// </summary>
    public static Camera AddMinimap(Node sceneRoot, VehicleController roster)
    {
        if (Layers.LayerToName(MinimapLayer) != MinimapLayerName) Layers.SetName(MinimapLayer, MinimapLayerName);
        int hideMinimap = ~Layers.MaskOf(MinimapLayer);
        int hidden = HideLayerFromCameras(sceneRoot.Scene.Roots, hideMinimap);
        if (hidden == 0) Log.Warning("The minimap found no camera to hide its icon from; build it after the main camera.");

        var node = new Node(MinimapCameraName)
        {
            Tag = CarCameras.MAP_CAMERA,
            Position = new Vector3(0f, MinimapHeight, 0f),
            LocalRotation = MathEx.Euler(new Vector3(90f, 0f, 0f)),
        };
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = MinimapSize;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = MinimapHeight + 100f;
        cam.Depth = 10f;
        // A map of the streets: the trucks' bodies and wheels are left out (the icon marks the driven one), so a
        // view over the parked work trucks costs no more than one over an empty street.
        cam.CullingMask = ~(Layers.MaskOf(Vehicles.PickupTemplate.VehicleLayer) | Layers.MaskOf(Layers.Wheel));
        cam.Rect = MinimapViewport;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.16f, 0.3f, 0.14f, 1f);
        cam.ReceiveShadows = false;
        var cameras = node.AddComponent<CarCameras>();
        roster.mapCamera = cameras;

        // The pivot marks the view's centre; the frame's origin is its left edge, which MinimapPosition puts at
        // the view's left edge.
        var pivot = new Node(MinimapPivotName, node) { LocalPosition = new Vector3(0f, 0f, 2f) };
        var frame = new Node(MinimapFrameName, node) { Layer = MinimapLayer, LocalPosition = new Vector3(0f, 0f, 2f) };
        float width = 2f * MinimapSize * MinimapAspect, height = 2f * MinimapSize;
        frame.AddComponent<MeshHolder>().Mesh = FrameMesh(width, height, width * 0.035f);
        frame.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = "MinimapFrame", Color = new Color(0.9f, 0.9f, 0.86f) };
        var position = frame.AddComponent<MinimapPosition>();
        position.currentCamera = cam;
        position.minimapPivot = pivot;

        var icon = new Node(TruckIconName, sceneRoot) { Layer = MinimapLayer, Position = new Vector3(0f, MinimapTruckIconController.Height, 0f) };
        icon.AddComponent<MeshHolder>().Mesh = ArrowMesh();
        icon.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = "MinimapTruckIcon", Color = new Color(1f, 0.85f, 0.1f) };
        var outline = new Node("Outline", icon) { Layer = MinimapLayer, LocalPosition = new Vector3(0f, -0.2f, 0f), LocalScale = new Vector3(1.35f, 1f, 1.3f) };
        outline.AddComponent<MeshHolder>().Mesh = icon.GetComponent<MeshHolder>()!.Mesh;
        outline.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = "MinimapTruckIconOutline", Color = new Color(0.05f, 0.05f, 0.05f) };
        icon.AddComponent<MinimapTruckIconController>();
        return cam;
    }

    /// <summary>Clears <paramref name="keep"/>'s missing bits from every camera's culling mask under <paramref name="nodes"/>; returns how many.</summary>
    private static int HideLayerFromCameras(IReadOnlyList<Node> nodes, int keep)
    {
        int count = 0;
        for (int i = 0; i < nodes.Count; i++)
        {
            var cam = nodes[i].GetComponent<Camera>();
            if (cam != null)
            {
                cam.CullingMask &= keep;
                count++;
            }
            count += HideLayerFromCameras(nodes[i].Children, keep);
        }
        return count;
    }

    /// <summary>A rectangular border in the local x/y plane facing −z, from x = 0 to <paramref name="width"/>, centred on y = 0.</summary>
    private static Mesh FrameMesh(float width, float height, float border)
    {
        var m = new MeshParts();
        float hh = height * 0.5f;
        Bar(m, 0f, -hh, width, -hh + border);
        Bar(m, 0f, hh - border, width, hh);
        Bar(m, 0f, -hh + border, border, hh - border);
        Bar(m, width - border, -hh + border, width, hh - border);
        return m.ToMesh(MinimapFrameName);
    }

    private static void Bar(MeshParts m, float x0, float y0, float x1, float y1) =>
        m.Quad(new Vector3(x0, y0, 0f), new Vector3(x0, y1, 0f), new Vector3(x1, y1, 0f), new Vector3(x1, y0, 0f), -Vector3.UnitZ, Vector2.One);

    /// <summary>A flat arrow in the x/z plane facing up, pointing along +z, 8 m long and 6 m wide.</summary>
    private static Mesh ArrowMesh()
    {
        var m = new MeshParts();
        var tip = new Vector3(0f, 0f, 4.5f);
        var notch = new Vector3(0f, 0f, -1.5f);
        var left = new Vector3(-3f, 0f, -3.5f);
        var right = new Vector3(3f, 0f, -3.5f);
        m.Triangle(tip, right, notch, Vector3.UnitY);
        m.Triangle(tip, notch, left, Vector3.UnitY);
        return m.ToMesh(TruckIconName);
    }
}
