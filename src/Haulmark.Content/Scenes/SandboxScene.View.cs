/*
 * Sets up what the sandbox needs to be seen: the main camera, sun, ambient light and fog, the
 * ground, a spinning box and a frame-rate label. AddView only builds nodes and settings;
 * afterwards two small components do the work each frame. Spin turns its node by game time, while
 * FrameRateLabel counts frames against real time and writes to the UiLabel on its own node.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

internal static partial class SandboxScene
{
    /// <summary>Name of the frame-rate label's node.</summary>
    public const string FpsLabelName = "FpsLabel";

    /// <summary>Name of the spinning box's node.</summary>
    public const string SpinningBoxName = "SpinningBox";

    static partial void AddView(World world)
    {
        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        camera.LocalPosition = new Vector3(0, 3.2f, -7.5f);
        camera.LocalRotation = MathEx.Euler(new Vector3(18, 0, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 200;

        var sun = new Node("Sun");
        sun.LocalRotation = MathEx.Euler(new Vector3(45, -35, 0));
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        RenderSettings.AmbientLight = new Color(0.36f, 0.38f, 0.42f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // Linear fog is absent up to 30, half strength at 75 and full at 120, so distant ground
        // has faded out well before the far clip plane at 200.
        RenderSettings.FogStartDistance = 30;
        RenderSettings.FogEndDistance = 120;

        var ground = new Node("Ground");
        ground.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Plane(200, 200, 10, 50);
        var groundMat = new Material(BuiltinShaders.Diffuse) { Name = "Ground", Color = new Color(0.55f, 0.62f, 0.5f) };
        groundMat.MainTexture = Paint.Checker(64, 8, new Color(1, 1, 1), new Color(0.85f, 0.87f, 0.82f));
        ground.AddComponent<MeshRenderer>().SharedMaterial = groundMat;

        var box = new Node(SpinningBoxName);
        box.LocalPosition = new Vector3(0, 1.1f, 0);
        box.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(1.4f, 1.4f, 1.4f));
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Box", Color = new Color(0.95f, 0.55f, 0.12f) };
        box.AddComponent<Spin>().degreesPerSecond = new Vector3(12, 45, 0);

        var fps = new Node(FpsLabelName);
        var label = fps.AddComponent<UiLabel>();
        label.Place(new Vector2(0, 0), new Vector2(16, 12), new Vector2(240, 32));
        label.Alignment = TextAnchor.UpperLeft;
        label.FontSize = 22;
        label.Color = new Color(1, 1, 1, 0.9f);
        fps.AddComponent<FrameRateLabel>();
    }

    /// <summary>Turns its node at a constant rate about its local axes.</summary>
    private sealed class Spin : Component
    {
        /// <summary>Rate about x, y, z, degrees per second of game time.</summary>
        public Vector3 degreesPerSecond;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of the frame rate: at 45 degrees
        /// per second a 0.02 s frame turns 0.9 degrees.
        /// </summary>
        protected override void Update() => Node.Rotate(degreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Shows the frame rate (averaged over half a second of real time) on the label of its node, without allocating.</summary>
    private sealed class FrameRateLabel : Component
    {
        private UiLabel? _label;
        private float _elapsed;
        private int _frames;

        protected override void Start()
        {
            // Looked up once and kept for Update. The dashes stay until the first half second has
            // been measured.
            _label = GetComponent<UiLabel>();
            _label?.SetText("FPS --");
        }

        protected override void Update()
        {
            // Unscaled time keeps the reading true when game time is slowed or stopped.
            _elapsed += Time.UnscaledDeltaTime;
            _frames++;
            if (_elapsed < 0.5f || _label == null) return;
            // The four characters of "FPS " leave 20 for the number, more than the 11 that the
            // longest int needs.
            Span<char> text = stackalloc char[24];
            "FPS ".CopyTo(text);
            // Dividing by the time really elapsed, not by 0.5, allows for the last frame
            // overshooting: 31 frames in 0.51 s give 61.
            var fps = (int)MathF.Round(_frames / _elapsed);
            fps.TryFormat(text[4..], out var n);
            // Passes on only the characters written, since the rest of the buffer is not part of
            // the text; "FPS 61" has n = 2 and a length of 6.
            _label.SetText(text[..(4 + n)]);
            _elapsed = 0;
            _frames = 0;
        }
    }
}
