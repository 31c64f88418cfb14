using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Textures;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game;
using Haulmark.Game.Ads;
using Haulmark.Vehicles;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "Level01": the first city, a grid of three by three blocks (roads with lane markings, raised pavements, a park,
/// buildings) with the four trucks of the roster: the pickup on the road, driven first, and the sand, brick and
/// sweeper trucks parked at the kerb. The level controller paints the trucks' shared paint material, the car
/// cameras follow the driven truck and the on-screen controls and the pause panel sit on top. The builder works
/// in slices, so the loading scene's percent climbs while the level is made.
/// </summary>
internal static partial class Level01Scene
{
    public const string Name = "Level01";

    /// <summary>Node names of the roster, the level controller and the main camera.</summary>
    public const string RosterName = "VehicleController", ControllerName = "GameController", CameraName = "Main Camera",
        CabinName = "Cabine";

    /// <summary>Fixed physics step of the level, s (set by the roster).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Where the pickup starts: in the right-hand lane of the road at x = 36 m, heading north (+z).</summary>
    public static readonly Vector3 PickupPosition = new(39f, 0.443f, -80f);

    /// <summary>
    /// Where the three work trucks are parked: against the kerb of the same road further north, facing north, each
    /// at the height its wheels hold it at rest (a parked truck is frozen where it is put).
    /// </summary>
    public static readonly Vector3[] ParkedTrucks =
    [
        new(40.4f, 0.629f, -18f), // TruckSand
        new(40.4f, 0.628f, -2f), // BrickTruck
        new(40.6f, 0.588f, 13f), // TruckSweeper
    ];

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static IEnumerable<float> Build(World world)
    {
        var surfaces = new SurfaceSet();
        var city = new Node("City");
        BuildGround(city, surfaces);
        yield return 0.15f;

        var materials = new CityMaterials();
        for (int row = 0; row < Blocks; row++)
        {
            BuildBlockRow(city, surfaces, row, materials);
            yield return 0.15f + 0.15f * (row + 1);
        }
        MergeStatic(city);

        Node?[] trucks =
        [
            PickupTemplate.Create(PickupPosition, Quaternion.Identity, surfaces),
            SandTruckTemplate.Create(ParkedTrucks[0], Quaternion.Identity, surfaces),
            BrickTruckTemplate.Create(ParkedTrucks[1], Quaternion.Identity, surfaces),
            SweeperTemplate.Create(ParkedTrucks[2], Quaternion.Identity, surfaces),
        ];
        var paints = PaintTextures.Create();
        var paint = SharePaint(trucks, paints[0]);
        var cabin = BuildCabin(trucks[0]!);
        yield return 0.75f;

        var camera = AddSunAndCamera();
        var cameras = camera.AddComponent<CarCameras>();
        cameras.target = trucks[0]!.FindChild(CarCameras.PIVOT);

        // The roster reads its fields when it is created: fill them in on an inactive node.
        var rosterNode = new Node(RosterName);
        rosterNode.SetActive(false);
        var roster = rosterNode.AddComponent<VehicleController>();
        roster.cars = trucks;
        roster.fixedTimeStep = FixedStep;
        roster.skidmarks = Skidmarks.Create("Skidmarks");
        rosterNode.AddComponent<PedalKeys>();
        rosterNode.AddComponent<RosterKeys>();
        rosterNode.SetActive(true);
        yield return 0.9f;

        var controllerNode = new Node(ControllerName);
        controllerNode.SetActive(false);
        var controller = controllerNode.AddComponent<GameController>();
        controller.truckMaterial = paint;
        controller.listOfTruckTexture = paints;
        controller.cabine = cabin;
        var back = controllerNode.AddComponent<DeviceBackButton>();
        back.action = DeviceBackButton.Action.custom;
        back.targetObject = controllerNode;
        back.functionTarget = nameof(GameController.OnButtonPauseClicked);
        var buttons = LevelControls.Create(controllerNode, camera, roster, out var pausePanel);
        controller.pausePanel = pausePanel;
        // The gift button's one "OnButtonGiftClicked" reaches both components of this node: the controller opens the
        // store link, the banner relay asks for an interstitial and blinks the button's icon.
        var gift = controllerNode.AddComponent<ButtonShowBanner>();
        gift.imageIcon = buttons.FindChild(LevelControls.GIFT_BUTTON)?.FindChild("Icon")?.GetComponent<UiImage>();
        LevelHud.AddMinimap(city, roster);
        controllerNode.SetActive(true);
        yield return 1f;
    }

    /// <summary>
    /// Gives every painted part of the trucks one shared paint material (white, so its texture is the colour) and
    /// returns it: the level controller repaints all trucks at once through it.
    /// </summary>
    internal static Material SharePaint(Node?[] trucks, Texture2D initial)
    {
        var paint = new Material(BuiltinShaders.Diffuse) { Name = VehiclePaint.SlotName, Color = Color.White, MainTexture = initial };
        foreach (var truck in trucks)
        {
            if (truck != null) Repaint(truck, paint);
        }
        return paint;
    }

    private static void Repaint(Node node, Material paint)
    {
        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer?.SharedMaterial is { Name: VehiclePaint.SlotName }) renderer.SharedMaterial = paint;
        for (int i = 0; i < node.ChildCount; i++) Repaint(node.GetChild(i), paint);
    }

    /// <summary>
    /// The pickup's cab interior seen from the driver's seat (road view): the steering wheel on its column in front
    /// of the dashboard. Shown by the car cameras only in that view.
    /// </summary>
    private static Node BuildCabin(Node pickup)
    {
        var eye = PickupTemplate.Frame.Eye;
        var cabin = new Node(CabinName, pickup) { Layer = PickupTemplate.VehicleLayer, LocalPosition = eye + new Vector3(0f, -0.32f, 0.42f) };
        cabin.LocalRotation = MathEx.Euler(new Vector3(-25f, 0f, 0f));
        var m = new MeshParts();
        const int segments = 16;
        const float radius = 0.19f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var centre = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            m.Box(centre, new Vector3(0.08f, 0.08f, 0.035f));
        }
        m.Box(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.05f));
        m.Box(new Vector3(0f, -0.09f, 0f), new Vector3(0.04f, 0.18f, 0.03f));
        m.Box(new Vector3(0f, 0f, 0.2f), new Vector3(0.05f, 0.05f, 0.4f));
        var wheel = new Node("SteeringWheel", cabin) { Layer = PickupTemplate.VehicleLayer };
        wheel.AddComponent<MeshHolder>().Mesh = m.ToMesh("CabinSteeringWheel");
        wheel.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Cabin", Color = new Color(0.1f, 0.1f, 0.11f) };

        // The instrument cluster behind the wheel: the level's 3D tachometer and speedometer, read through the rim.
        var board = LevelHud.AddSpeedometer(cabin);
        board.LocalPosition = new Vector3(0f, 0.06f, 0.34f);
        board.LocalScale = new Vector3(InstrumentScale);
        SetLayer(board, PickupTemplate.VehicleLayer);
        cabin.SetActive(false);
        return cabin;
    }

    /// <summary>Size of the cab's instrument cluster against the 3D instrument's built size.</summary>
    private const float InstrumentScale = 0.2f;

    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) SetLayer(node.GetChild(i), layer);
    }

    /// <summary>Sun, ambient light, fog and the main camera with its listener (sky clear); returns the camera's node.</summary>
    private static Node AddSunAndCamera()
    {
        var sun = new Node("Sun") { LocalRotation = MathEx.Euler(new Vector3(48f, -35f, 0f)) };
        sun.AddComponent<Light>().Intensity = 1.1f;
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.48f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 600f;

        var camera = new Node(CameraName) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1000f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        camera.AddComponent<AudioListener>();
        return camera;
    }
}
