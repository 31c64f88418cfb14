using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;
using Haulmark.Game;
using Haulmark.Game.Hud;

namespace Haulmark.Content.Scenes;

internal static partial class GarageScene
{
    /// <summary>Where the camera stands and the point it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2.4f, -8.4f), CameraTarget = new(0f, 0.95f, 0.4f);

    /// <summary>Name of the quality button's caption (a child of "ButtonQuality").</summary>
    public const string QualityCaptionName = "Caption";

    /// <summary>Distance of the button boards in front of the camera, m.</summary>
    private const float BoardDistance = 3f;

    /// <summary>
    /// The camera, the button boards it carries (so they frame the truck at any window size), the garage
    /// controller with its dispatcher on "Garage", and the back-key handler that quits the game.
    /// </summary>
    private static void BuildControls(Material paint, Texture2D[] textures)
    {
        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag, Position = CameraPosition };
        camera.Rotation = MathEx.LookRotation(CameraTarget - CameraPosition);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 100f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        camera.AddComponent<AudioListener>();

        var garage = new Node(Name);
        var buttons = new Button[ButtonNames.Length];

        // Paint: two columns of three swatches on a dark board, left of the truck.
        var paintBoard = Board(camera, "PaintBoard", new Vector3(-1.64f, 0.14f, BoardDistance + 0.06f), new Vector2(0.96f, 1.42f));
        Text(paintBoard, "PaintHeading", "PAINT", new Vector3(0f, 0.56f, -0.05f), 0.1f, Palette.Signal);
        var frame = Plain(new Color(0.62f, 0.64f, 0.68f));
        for (var i = 0; i < 6; i++)
        {
            var position = new Vector3(-1.84f + 0.4f * (i % 2), 0.42f - 0.4f * (i / 2), BoardDistance);
            var swatch = new Material(BuiltinShaders.Diffuse) { Name = "Swatch", Color = Color.White, MainTexture = textures[i] };
            buttons[i] = MakeButton(camera, garage, i, position, new Vector3(0.3f, 0.3f, 0.06f), swatch);
            Part(buttons[i].Node, "Frame", ProceduralMesh.Box(new Vector3(0.34f, 0.34f, 0.02f)), new Vector3(0f, 0f, 0.035f), frame);
        }

        // Gearbox and start: a board right of the truck.
        var gearBoard = Board(camera, "GearboxBoard", new Vector3(1.6f, 0.14f, BoardDistance + 0.06f), new Vector2(1.02f, 1.42f));
        Text(gearBoard, "GearboxHeading", "GEARBOX", new Vector3(0f, 0.56f, -0.05f), 0.1f, Palette.Signal);
        var panel = Plain(Palette.Steel);
        var auto = MakeButton(camera, garage, 6, new Vector3(1.6f, 0.4f, BoardDistance), new Vector3(0.86f, 0.26f, 0.06f), panel);
        Text(auto.Node, GarageController.LABEL_NAME, "AUTOMATIC", new Vector3(0f, 0f, -0.04f), 0.1f, Palette.Paper);
        buttons[6] = auto;
        var manual = MakeButton(camera, garage, 7, new Vector3(1.6f, 0.06f, BoardDistance), new Vector3(0.86f, 0.26f, 0.06f), panel);
        Text(manual.Node, GarageController.LABEL_NAME, "MANUAL", new Vector3(0f, 0f, -0.04f), 0.1f, Palette.Paper);
        buttons[7] = manual;
        var start = MakeButton(camera, garage, 8, new Vector3(1.6f, -0.38f, BoardDistance), new Vector3(0.86f, 0.34f, 0.08f),
            Plain(Palette.Go));
        Text(start.Node, "Text", "START", new Vector3(0f, 0f, -0.05f), 0.14f, Palette.Paper);
        buttons[8] = start;

        // Quality: one wide button under the turntable; each press moves on to the next level and names it.
        var quality = MakeButton(camera, garage, 9, new Vector3(0f, -0.98f, BoardDistance), new Vector3(1.36f, 0.22f, 0.06f), panel);
        var qualityText = Text(quality.Node, QualityCaptionName, QualityPreference.Caption(QualitySettings.Level), new Vector3(0f, 0f, -0.04f), 0.085f, Palette.Paper);
        buttons[9] = quality;

        var version = Text(camera, VersionName, "", new Vector3(-2.1f, -1.1f, BoardDistance), 0.08f, Palette.Ink);
        version.Anchor = TextAnchor.MiddleLeft;

        // The boards ride on the camera, in front of the room: they must not shadow the truck.
        foreach (var r in camera.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadows = false;

        var dispatcher = garage.AddComponent<ButtonsController>();
        dispatcher.currentCamera = cam;
        dispatcher.listOfButtons = buttons;
        dispatcher.clickSoundPrefab = ClickSound();
        var controller = garage.AddComponent<GarageController>();
        controller.truckMaterial = paint;
        controller.listOfTruckTexture = textures;
        controller.textVersionNumber = version;
        garage.AddComponent<QualitySelector>().caption3D = qualityText;

        new Node("BackKey").AddComponent<DeviceBackButton>().action = DeviceBackButton.Action.exit;
    }

    /// <summary>A touch button: a box with its collider on the button's own node, sending its message to the garage.</summary>
    private static Button MakeButton(Node camera, Node garage, int index, Vector3 position, Vector3 size, Material material)
    {
        var node = Part(camera, ButtonNames[index], ProceduralMesh.Box(size), position, material);
        node.AddComponent<BoxCollider>().Size = size;
        var b = node.AddComponent<Button>();
        b.target = garage;
        b.targetFunction = ButtonMessages[index];
        return b;
    }

    private static Node Board(Node camera, string name, Vector3 position, Vector2 size) =>
        Part(camera, name, ProceduralMesh.Box(new Vector3(size.X, size.Y, 0.03f)), position, Plain(Palette.Ink));

    private static TextMesh Text(Node parent, string name, string text, Vector3 position, float height, Color colour)
    {
        var t = new Node(name, parent) { LocalPosition = position }.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = 48f;
        t.CharacterSize = height / 48f;
        t.Color = colour;
        // Text blends over what is behind it: drawn with the transparent queue, after the boards and buttons it
        // sits on, instead of among them front to back (where a button drawn later would cover it).
        t.SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = "Text", RenderQueue = 3000 };
        return t;
    }

    /// <summary>The click: a copy plays a short, bright tick on creation (2D) and is removed by the dispatcher.</summary>
    private static Template ClickSound()
    {
        var samples = ClipSynth.Buffer(0.06f);
        ClipSynth.AddOscillator(samples, Waveform.Sine, 1900f, 0.5f);
        ClipSynth.AddOscillator(samples, Waveform.Sine, 3100f, 0.2f);
        ClipSynth.FadeOut(samples, 0.055f);
        var clip = ClipSynth.ToClip("Click", samples);
        return new Template("ClickSound", () =>
        {
            var node = new Node("ClickSound");
            var source = node.AddComponent<AudioSource>();
            source.clip = clip;
            source.spatialBlend = 0f;
            source.volume = 0.6f;
            source.playOnAwake = true;
            return node;
        });
    }
}
