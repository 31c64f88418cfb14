using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Content.Textures;
using Haulmark.Content.Ui;
using Haulmark.Content.Vehicles;
using Haulmark.Engine;
using Haulmark.Game;
using Haulmark.Vehicles;

namespace Haulmark.Content.Scenes;

/// <summary>
/// "Garage": the pickup on display on a turntable in a lit workshop, seen by one camera that also carries the
/// garage's 3D touch buttons: six paint swatches (yellow, red, blue, purple, black, white), the automatic and
/// manual gearbox buttons with their "Label" texts, the start button, the quality button under the truck (its
/// <see cref="QualitySelector"/> shares the garage's node) and the version label. The
/// <see cref="GarageController"/> and its <see cref="ButtonsController"/> share the node "Garage"; Escape (the
/// back key) quits the game from here. Built in slices, so the loading screen's percent climbs while it builds.
/// </summary>
internal static partial class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Node names of the buttons in the dispatcher's order: the six colours, automatic (6), manual (7), start (8), quality (9).</summary>
    public static readonly string[] ButtonNames =
    [
        "ButtonYellow", "ButtonRed", "ButtonBlue", "ButtonPurple", "ButtonBlack", "ButtonWhite",
        "ButtonAutomatic", "ButtonManual", "ButtonStart", "ButtonQuality",
    ];

    /// <summary>The messages of the buttons, in the same order.</summary>
    public static readonly string[] ButtonMessages =
    [
        "onButtonYellowClicked", "onButtonRedClicked", "onButtonBlueClicked", "onButtonPurpleClicked",
        "onButtonBlackClicked", "onButtonWhiteClicked", "onButtonAutomaticClicked", "onButtonManualClicked",
        "OnButtonStartClicked", QualitySelector.CLICK_MESSAGE,
    ];

    /// <summary>Name of the start button's node.</summary>
    public static string StartButtonName => ButtonNames[8];

    /// <summary>Name of the version label's node.</summary>
    public const string VersionName = "TextVersionNumber";

    /// <summary>Where the pickup stands, and its heading (degrees about y): a three-quarter view from the front left.</summary>
    public static readonly Vector3 TruckPosition = new(0f, 0.38f, 0.4f);

    public const float TruckHeading = 218f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static IEnumerable<float> Build(World world)
    {
        FaderNode.Ensure(world);
        BuildRoom();
        yield return 0.3f;
        var textures = PaintTextures.Create();
        var paint = BuildTruck(textures);
        yield return 0.7f;
        BuildControls(paint, textures);
        yield return 1f;
    }

    /// <summary>
    /// The pickup for display only: body kinematic, every vehicle behaviour off (it is not driven, makes no sound
    /// and keeps its wheels where they are), its paint slots sharing one material whose texture is the paint.
    /// </summary>
    private static Material BuildTruck(Texture2D[] textures)
    {
        var truck = PickupTemplate.Create(TruckPosition, MathEx.Euler(new Vector3(0f, TruckHeading, 0f)), new SurfaceSet());
        truck.FindChild(VehicleController.DASHBOARD)?.SetActive(false);
        var rb = truck.GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        Freeze(truck);

        // The colour last chosen is what the player sees on arrival; the garage itself only changes it on a press.
        int saved = Settings.GetInt(GarageController.COLOR_INDEX, 0);
        var paint = VehiclePaint.CreateShared(textures[saved is >= 0 and < PaintTextures.Count ? saved : 0]);
        SharePaint(truck, paint);
        return paint;
    }

    private static void Freeze(Node node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CarDynamics or Drivetrain or CarController or SoundController or Wheel or CarDamage or BrakeLights)
                comps[i].Enabled = false;
        }
        for (var i = 0; i < node.ChildCount; i++) Freeze(node.GetChild(i));
    }

    private static void SharePaint(Node node, Material paint)
    {
        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer?.SharedMaterial is { Name: VehiclePaint.SlotName }) renderer.SharedMaterial = paint;
        for (var i = 0; i < node.ChildCount; i++) SharePaint(node.GetChild(i), paint);
    }
}
