using System.Numerics;
using Haulmark.Content.City;
using Haulmark.Content.Missions;
using Haulmark.Content.Npc;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Textures;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Game;
using Haulmark.Game.Ads;
using Haulmark.Game.Autopilot;
using Haulmark.Vehicles;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "Level01": the city (<see cref="Level01City"/>: streets made from its road graph, blocks of buildings, parks, the
/// sand pit, the brick yard and the off-road lot inside a boundary wall) with the four trucks of the roster: the pickup on the road, driven first, and the sand, brick and
/// sweeper trucks parked at the kerb. The level controller paints the trucks' shared paint material, the car
/// cameras follow the driven truck and the on-screen controls and the pause panel sit on top. The builder works
/// in slices, so the loading scene's percent climbs while the level is made.
/// </summary>
internal static partial class Level01Scene
{
    public const string Name = "Level01";

    /// <summary>Node names of the roster, the level controller and the main camera.</summary>
    public const string RosterName = "VehicleController", ControllerName = "GameController", CameraName = "Main Camera",
        CabinName = "Cabine", ReflectionName = "Reflection";

    /// <summary>Fixed physics step of the level, s (set by the roster).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// Height of each truck's root above the ground it stands on at rest (pickup, sand, brick, sweeper truck): a
    /// parked truck is frozen where it is put, so it is put where its wheels hold it.
    /// </summary>
    private static readonly float[] RideHeights = [0.443f, 0.629f, 0.628f, 0.588f];

    /// <summary>Where the pickup starts: in the inner northbound lane of the boulevard near the south edge, heading north.</summary>
    public static Vector3 PickupPosition => Standing(Places.PickupStart, RideHeights[0]);

    /// <summary>Where the three work trucks are parked: against the boulevard's east kerb further north, facing north.</summary>
    public static Vector3[] ParkedTrucks =>
    [
        Standing(Places.SandTruck, RideHeights[1]), // TruckSand
        Standing(Places.BrickTruck, RideHeights[2]), // BrickTruck
        Standing(Places.Sweeper, RideHeights[3]), // TruckSweeper
    ];

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static IEnumerable<float> Build(World world)
    {
        // The fader survives from the loading scene; a level started directly makes its own.
        FaderNode.Ensure(world);
        var surfaces = new SurfaceSet();
        var city = new Node("City");
        // The city in slices: 0.02 … 0.7 of the level's progress.
        foreach (var share in Layout.Build(city, surfaces)) yield return 0.02f + 0.68f * share;

        Node?[] trucks =
        [
            PickupTemplate.Create(PickupPosition, Places.PickupStart.Rotation, surfaces),
            SandTruckTemplate.Create(ParkedTrucks[0], Places.SandTruck.Rotation, surfaces),
            BrickTruckTemplate.Create(ParkedTrucks[1], Places.BrickTruck.Rotation, surfaces),
            SweeperTemplate.Create(ParkedTrucks[2], Places.Sweeper.Rotation, surfaces),
        ];
        var paints = PaintTextures.Create();
        var paint = SharePaint(trucks, paints[0]);
        var reflection = AddReflection(paint);
        var cabin = BuildCabin(trucks[0]!);
        yield return 0.75f;

        var camera = AddSunAndCamera();
        camera.GetComponent<EffectController>()!.generate2dReflection = reflection;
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
        // Trucks that leave the city or get stuck go back on the road; the pause panel's reset button reaches it here.
        var recovery = controllerNode.AddComponent<TruckRecovery>();
        recovery.bounds = CityBounds;
        recovery.floorY = FloorY;
        // The roads as the autopilot plans on them and a reset finds its lane on.
        var roads = new Node("Roads").AddComponent<RoadNetwork>();
        roads.graph = Layout.Map;
        roads.lanes = recovery.lanes = Layout.Map;
        var buttons = LevelControls.Create(controllerNode, camera, roster, out var pausePanel);
        controller.pausePanel = pausePanel;
        // The gift button's one "OnButtonGiftClicked" reaches both components of this node: the controller opens the
        // store link, the banner relay asks for an interstitial and blinks the button's icon.
        var gift = controllerNode.AddComponent<ButtonShowBanner>();
        gift.imageIcon = buttons.FindChild(LevelControls.GIFT_BUTTON)?.FindChild("Icon")?.GetComponent<UiImage>();
        LevelHud.AddMinimap(city, roster);

        // The jobs, offered and run by the mission manager behind the message button, indexed by their type: the sand
        // job at the pit, the brick job in the brick yard and the leaves on the streets for the sweeping job (kept
        // clear of the brick job's end, where the brick truck is left standing).
        var mail = buttons.FindChild(LevelControls.MESSAGE_BUTTON)?.FindChild("Icon")?.GetComponent<UiImage>();
        var sand = SandJobBuilder.Build(new Node("SandJob"), Places.Sand.ToPositions(RideHeights[1]), buttons, camera);
        var brick = BrickJobBuilder.Build(new Node("BrickJob"), Places.BrickYard.ToPositions(RideHeights[2]), buttons, camera);
        var sweeping = SweepingJobBuilder.Build(new Node("SweepingJob"), Places.Sweeping, CityBounds, FloorY, Layout.Map.Junctions,
            [Places.BrickYard.Destination]);
        MissionManagerNode.Create(buttons, mail, [sand.Data, brick.Data, sweeping.Data], sand.Marker);
        yield return 0.95f;

        // The city's life: people walking round the blocks, birds circling over the park.
        var life = new AmbientLife(seed: 7);
        var lifeRoot = new Node("AmbientLife");
        for (int i = 0; i < Places.PedestrianLoops.Length; i++)
            life.Pedestrians(lifeRoot, "Walkers" + i, Places.PedestrianLoops[i], count: 2, pauseAt: [0]);
        if (Places.BirdLoop.Length > 0)
        {
            var centre = Vector3.Zero;
            foreach (var p in Places.BirdLoop) centre += p;
            centre /= Places.BirdLoop.Length;
            float radius = 0f;
            foreach (var p in Places.BirdLoop) radius += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
            life.Birds(lifeRoot, "Flock", centre, radius / Places.BirdLoop.Length, count: 5);
        }

        controllerNode.SetActive(true);
        yield return 1f;
    }

    /// <summary>
    /// Gives every painted part of the trucks one shared paint material (white, so its texture is the colour) and
    /// returns it: the level controller repaints all trucks at once through it.
    /// </summary>
    internal static Material SharePaint(Node?[] trucks, Texture2D initial)
    {
        var paint = VehiclePaint.CreateShared(initial);
        foreach (var truck in trucks)
        {
            if (truck != null) Repaint(truck, paint);
        }
        return paint;
    }

    /// <summary>
    /// The node "Reflection" with the paint's live cube map (<see cref="Generate2DReflection"/>, live reflection on):
    /// the quality switch enables it from quality level 3 and disables it below, when the paint reflects the fixed
    /// surroundings instead. It starts in the state the current level asks for.
    /// </summary>
    private static Generate2DReflection AddReflection(Material paint)
    {
        var reflection = new Node(ReflectionName).AddComponent<Generate2DReflection>();
        reflection.useRealtimeReflection = true;
        reflection.reflectingMaterial = paint;
        reflection.staticCubemap = ReflectionCubemap.Shared;
        reflection.Enabled = QualitySettings.Level >= 3;
        return reflection;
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

    /// <summary>
    /// Sun, ambient light, sky, fog and the main camera with its listener; returns the camera's node. The fog
    /// closes in before the far plane, so the hills beyond the wall fade into the haze of the horizon and the
    /// chunks beyond it are culled.
    /// </summary>
    private static Node AddSunAndCamera()
    {
        var sun = new Node("Sun") { LocalRotation = MathEx.Euler(new Vector3(42f, -35f, 0f)) };
        sun.AddComponent<Light>().Intensity = 1.05f;
        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.53f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.78f, 0.84f, 0.9f);
        RenderSettings.FogStartDistance = 140f;
        RenderSettings.FogEndDistance = 600f;

        var camera = new Node(CameraName) { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 700f;
        // The engine draws the sky after the opaque geometry, only where the city leaves it visible.
        cam.ClearFlags = CameraClearFlags.Skybox;
        var sky = BuiltinShaders.CreateSkyMaterial();
        sky.SetColor("_SkyColor", new Color(0.3f, 0.52f, 0.84f));
        sky.SetColor("_HorizonColor", new Color(0.8f, 0.86f, 0.92f));
        sky.SetColor("_GroundColor", new Color(0.52f, 0.6f, 0.5f));
        camera.AddComponent<Skybox>().Material = sky;
        camera.AddComponent<AudioListener>();
        AddEffects(camera);
        return camera;
    }

    /// <summary>
    /// The main camera's post effects in the order they run: the speed blur, the glow, the colour correction; and
    /// the controller that has them and the paint's live cube-map reflection (given it by the level) on from quality
    /// level 3 and off below it.
    /// </summary>
    private static EffectController AddEffects(Node camera)
    {
        var effects = camera.AddComponent<EffectController>();
        var blur = camera.AddComponent<MotionBlurEdge>();
        // A truck in town does 10–20 m/s, far below the blur's own full-speed 60 m/s: the level starts the blur at
        // 5 m/s (18 km/h) and has it at full strength from 22 m/s (about 80 km/h), so the streets stream past at the
        // edges at town speeds.
        blur.minSpeed = 5f;
        blur.maxSpeed = 22f;
        effects.motionBlur = blur;
        effects.glowEffect = camera.AddComponent<GlowEffect>();
        effects.colorCorrection = camera.AddComponent<ColorCorrectionEffect>();
        return effects;
    }
}
