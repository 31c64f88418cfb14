using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The surroundings of the main camera as a cube map for one reflective material (the trucks' paint): with
/// <see cref="useRealtimeReflection"/> a hidden camera is placed at the main camera after all other per-frame work
/// and renders the six faces from there at the start of the frame's render, and the material's "_Cube" samples that
/// live cube; otherwise, and whenever the component is started or disabled, "_Cube" is the fixed
/// <see cref="staticCubemap"/>. The level's quality switch enables it on the better quality levels only (six
/// renders a frame). The faces are drawn without the sun's shadows: the frame's shadow map is still being filled
/// while they are drawn, and at 128 px a face would hardly show them.
/// </summary>
[ExecutionOrder(int.MaxValue - 1)]
public sealed class Generate2DReflection : Component
{
    /// <summary>Name of the material's cube-map property.</summary>
    public const string CUBE = "_Cube";

    /// <summary>Name of the cube camera's node.</summary>
    public const string CAMERA_NAME = "CubemapCamera";

    /// <summary>Far clip distance of the cube camera, m.</summary>
    public const float FAR_CLIP = 150f;

    /// <summary>Render the cube map live each frame.</summary>
    public bool useRealtimeReflection = false;

    /// <summary>Edge of each cube face, px (read when the cube is made).</summary>
    public int textureSize = 128;

    /// <summary>Layers the cube camera draws (bit n = layer n); layer 0 only by default.</summary>
    public int mask = 1 << 0;

    /// <summary>
    /// Faces rendered each frame, 1–6 (6, the default: the whole cube every frame). Below 6 the faces are rendered
    /// in turn, so each one is at most ⌈6 / n⌉ frames old; the frame that makes the cube renders all six, so the
    /// paint never shows an unrendered face.
    /// </summary>
    public int facesPerFrame = 6;

    /// <summary>The material that receives the cube map in "_Cube".</summary>
    public Material? reflectingMaterial;

    /// <summary>The fixed cube map used while live reflection is off.</summary>
    public Texture? staticCubemap;

    /// <summary>The hidden cube camera, made on the first live frame.</summary>
    public Camera? cam;

    /// <summary>The live cube map, made on the first live frame and destroyed when the component is disabled.</summary>
    public RenderTexture? rtex;

    // The face the next partial frame starts with.
    private int _nextFace;

    // This frame's faces, rendered by the pipeline before its cameras (0: none asked).
    private int _pendingFaces;
    private RenderPipeline? _pipeline;
    private Action? _renderPending;

    protected override void Start() => reflectingMaterial?.SetTexture(CUBE, staticCubemap);

    protected override void LateUpdate()
    {
        // Desktop Windows builds never render the live cube; nor does a frame whose render is skipped.
        if (!useRealtimeReflection || OperatingSystem.IsWindows()) return;
        var pipeline = World.RenderPipeline;
        if (pipeline != null && !pipeline.RendersThisFrame(World)) return;
        var main = Camera.Main;
        if (main == null) return;
        int faces = 0;
        if (rtex == null)
        {
            faces = AllFaces;
            _nextFace = 0;
            int size = Math.Max(1, textureSize);
            rtex = new RenderTexture(size, size, 16) { IsCube = true, IsPowerOfTwo = true, UseMipMap = false, Name = "Generate2DReflection cube" };
            reflectingMaterial?.SetTexture(CUBE, rtex);
        }
        if (cam == null || cam.IsDestroyed)
        {
            var node = new Node(CAMERA_NAME);
            cam = node.AddComponent<Camera>();
            cam.FarClipPlane = FAR_CLIP;
            // Disabled: it renders only when told to.
            cam.Enabled = false;
            cam.CullingMask = mask;
            node.AddComponent<Skybox>();
        }
        // The same sky as the view it stands in for.
        var sky = cam.Node.GetComponent<Skybox>();
        if (sky != null) sky.Material = main.Node.GetComponent<Skybox>()?.Material;
        cam.Node.SetPositionAndRotation(main.Node.Position, main.Node.Rotation);
        cam.ReceiveShadows = false;
        _pendingFaces = faces != 0 ? faces : NextFaces();
        if (pipeline == null) return;
        if (_pipeline != pipeline)
        {
            _pipeline?.RemoveBeforeCameras(_renderPending!);
            _renderPending ??= RenderPending;
            pipeline.AddBeforeCameras(_renderPending);
            _pipeline = pipeline;
        }
    }

    /// <summary>Renders the faces this frame asked for (called by the pipeline after its shadow pass).</summary>
    private void RenderPending()
    {
        int faces = _pendingFaces;
        _pendingFaces = 0;
        if (faces == 0 || rtex == null || cam == null || cam.IsDestroyed || !IsActiveAndEnabled) return;
        cam.RenderToCubemap(rtex, faces);
    }

    private const int AllFaces = (1 << 6) - 1;

    /// <summary>The face mask of this frame's share of the cube (all six at 6 faces a frame), moving the turn on.</summary>
    private int NextFaces()
    {
        int n = Math.Clamp(facesPerFrame, 1, 6);
        if (n == 6) return AllFaces;
        int faces = 0;
        for (int i = 0; i < n; i++)
        {
            faces |= 1 << _nextFace;
            _nextFace = (_nextFace + 1) % 6;
        }
        return faces;
    }

    protected override void OnDisable()
    {
        _pendingFaces = 0;
        if (_pipeline != null && _renderPending != null) _pipeline.RemoveBeforeCameras(_renderPending);
        _pipeline = null;
        if (rtex != null)
        {
            rtex.Destroy();
            rtex = null;
        }
        reflectingMaterial?.SetTexture(CUBE, staticCubemap);
    }
}
