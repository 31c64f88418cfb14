using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The engine's render stage: each frame it renders the enabled cameras by depth — for each one it culls the
/// renderers (layer mask and frustum), calls "about to be drawn" on the visible ones' nodes, draws them
/// (opaque front to back, the sky, then transparent back to front) and runs the camera's post effects — and then draws
/// the screen UI and the overlay pass ordered by depth. All GPU work goes through an <see cref="IRenderBackend"/>;
/// with <see cref="NullRenderBackend"/> nothing is drawn but every callback runs. Allocation-free per frame.
/// </summary>
public sealed partial class RenderPipeline : IRenderStage
{
    private const int MaxNesting = 8;

    private readonly List<Camera> _cameras = new();
    private readonly List<Action> _beforeCameras = new();
    private readonly List<Renderer>[] _visible = new List<Renderer>[MaxNesting];
    private readonly List<Component>[] _effects = new List<Component>[MaxNesting];
    private readonly DrawKey[][] _keys = new DrawKey[MaxNesting][];
    private static readonly Comparison<DrawKey> CompareKeys = DrawKey.Compare;
    private readonly Mesh _quad;
    private readonly Material _fallbackMaterial;
    private World? _world;
    private int _nesting;
    private RenderPass _blitBase;
    private bool _hasBlitBase;
    private Material? _edgeSmoothing;

    /// <summary>Creates the pipeline over <paramref name="backend"/> (owned: disposed with the pipeline).</summary>
    public RenderPipeline(IRenderBackend backend)
    {
        Backend = backend;
        for (var i = 0; i < MaxNesting; i++)
        {
            _visible[i] = new List<Renderer>(256);
            _effects[i] = new List<Component>(4);
            _keys[i] = new DrawKey[256];
        }
        _quad = new Mesh
        {
            Name = "Full-screen quad",
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        _fallbackMaterial = new Material(Shader.Find(BuiltinShaders.Diffuse)!) { Name = "Default" };
    }

    /// <summary>The backend drawing for this pipeline.</summary>
    public IRenderBackend Backend { get; }

    /// <summary>Draw calls asked of the backend in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Camera renders (including on-demand and cube faces) in the last frame.</summary>
    public int CameraRenders { get; private set; }

    private int _drawCalls;
    private int _cameraRenders;
    private double _lastRender = double.NegativeInfinity;

    /// <summary>
    /// Least real (unscaled) time between two renders, s; frames in between render nothing. 0 (the default) renders
    /// every frame. A headless run that draws for nobody sets it so that the cameras, the "about to be drawn"
    /// callbacks and the UI still run regularly without costing every simulated frame.
    /// </summary>
    public float MinInterval { get; set; }

    /// <summary>
    /// False when this frame's render will be skipped (<see cref="MinInterval"/>): code that renders cameras of its
    /// own each frame (a live cube map) skips those frames too.
    /// </summary>
    public bool RendersThisFrame(World world) =>
        !SkipsOwnRenders && (!(MinInterval > 0f) || world.Time.UnscaledSeconds - _lastRender >= MinInterval - 1e-6);

    /// <summary>
    /// True when nobody sees what is drawn (a headless run): code that renders cameras of its own each frame, such as
    /// a live cube map, renders nothing (<see cref="RendersThisFrame"/> is false), while the pipeline's own frames
    /// still run their cameras and callbacks.
    /// </summary>
    public bool SkipsOwnRenders { get; set; }

    /// <summary>
    /// Adds <paramref name="render"/> to what each rendered frame runs after the shadow pass and before the cameras
    /// (once per registration; a skipped frame runs nothing). Code that renders cameras of its own, such as a live
    /// cube map, renders there: its draws then overlap the rasteriser's work on the shadow map.
    /// </summary>
    public void AddBeforeCameras(Action render) => _beforeCameras.Add(render);

    /// <summary>Removes a render added with <see cref="AddBeforeCameras"/>.</summary>
    public void RemoveBeforeCameras(Action render) => _beforeCameras.Remove(render);

    /// <inheritdoc />
    public void Render(World world)
    {
        if (MinInterval > 0f)
        {
            if (world.Time.UnscaledSeconds - _lastRender < MinInterval - 1e-6) return;
            _lastRender = world.Time.UnscaledSeconds;
        }
        _world = world;
        PrepareForDrawing(world);
        Backend.BeginFrame();
        var cams = world.Rendering.Cameras;
        _cameras.Clear();
        for (var i = 0; i < cams.Count; i++) _cameras.Add(cams[i]);
        // Stable insertion sort by depth (few cameras).
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        RenderShadows(world);
        // Renders asked for this frame (a live cube map) go first: their draws keep this thread busy while the
        // rasteriser fills the shadow map, which the cameras' passes then wait for.
        for (var i = 0; i < _beforeCameras.Count; i++) _beforeCameras[i]();
        if (_cameras.Count == 0)
        {
            var pass = ScreenPass(world);
            pass.Clear = CameraClearFlags.SolidColor;
            pass.Background = Color.Black;
            Backend.BeginPass(pass);
        }
        var scaled = ScaledSceneTarget();
        var drewScaled = false;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            // At a render scale below 100 % the cameras that draw to the window draw into the smaller image instead.
            var redirect = scaled != null && cam.TargetTexture == null;
            RenderCamera(cam, redirect ? scaled : null, -1);
            drewScaled |= redirect;
        }
        if (drewScaled) UpscaleToScreen(world, scaled!);
        DrawScreen(world);
        Backend.EndFrame();
        DrawCalls = _drawCalls;
        CameraRenders = _cameraRenders;
        _drawCalls = 0;
        _cameraRenders = 0;
    }

    /// <summary>Renders one camera (a cube face when <paramref name="cubeFace"/> ≥ 0), with callbacks and post effects.</summary>
    internal void RenderCamera(Camera cam, RenderTexture? targetOverride, int cubeFace)
    {
        if (_nesting >= MaxNesting)
        {
            Log.Warning($"Camera \"{cam.Name}\" not rendered: cameras nested deeper than {MaxNesting}.");
            return;
        }
        var world = _world ?? cam.World;
        _world = world;
        var level = _nesting++;
        var previous = Camera.Current;
        Camera.Current = cam;
        try
        {
            _cameraRenders++;
            cam.RenderCount++;
            var finalTarget = targetOverride ?? cam.TargetTexture;
            var pass = CameraPass(world, cam, finalTarget, cubeFace);
            var frustum = Frustum.FromMatrix(cubeFace < 0 && cam.HasCustomCullingMatrix ? cam.CullingMatrix : pass.ViewProjection);

            // Cull, then tell the visible renderers' nodes (mirrors may render other cameras from here).
            var visible = _visible[level];
            visible.Clear();
            var all = world.Rendering.Renderers;
            var mask = cam.CullingMask;
            for (var i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if ((mask & (1 << r.Node.Layer)) == 0 || !r.HasContent) continue;
                if (!frustum.Intersects(r.WorldBounds)) continue;
                visible.Add(r);
            }
            var frame = world.Time.FrameCount;
            for (var i = 0; i < visible.Count; i++)
            {
                var r = visible[i];
                r.LastDrawnFrame = frame;
                var comps = r.Node.Components;
                for (var k = 0; k < comps.Count; k++)
                {
                    var c = comps[k];
                    if ((c.RenderHooks & RenderHookFlags.WillRender) != 0 && c.IsActiveAndEnabled) c.OnWillRenderObject();
                }
            }
            Camera.Current = cam;

            // Post effects: render into a temporary image and chain the effects into the final target.
            var effects = _effects[level];
            effects.Clear();
            if (cubeFace < 0)
            {
                var comps = cam.Node.Components;
                for (var k = 0; k < comps.Count; k++)
                {
                    var c = comps[k];
                    if ((c.RenderHooks & RenderHookFlags.RenderImage) != 0 && c.IsActiveAndEnabled) effects.Add(c);
                }
            }
            // Edge smoothing is the last step of an image for the window (after the camera's own effects), for cameras
            // that paint their whole viewport: one that draws over another camera's image would cover it with its own.
            var smooth = QualitySettings.AntiAliasing > 0 && finalTarget == null && cubeFace < 0 && !Backend.IsHeadless
                && pass.Clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
            RenderTexture? image = null;
            var drawPass = pass;
            if (effects.Count > 0 || smooth)
            {
                int w = Math.Max(1, (int)pass.Viewport.Width), h = Math.Max(1, (int)pass.Viewport.Height);
                image = RenderTexture.GetTemporary(w, h, 24);
                // Effects read the camera's image texel for texel: nearest sampling gives the same colours as linear
                // there and costs a software renderer a quarter of the fetches. An effect that samples between texels
                // sets the filter it needs.
                image.FilterMode = FilterMode.Point;
                drawPass.Target = image;
                drawPass.CubeFace = -1;
                drawPass.TargetWidth = w;
                drawPass.TargetHeight = h;
                drawPass.Viewport = new Rect(0, 0, w, h);
            }
            Backend.BeginPass(drawPass);
            var sky = drawPass.Clear == CameraClearFlags.Skybox ? cam.Node.GetComponent<Skybox>()?.Material ?? RenderSettings.Skybox : null;
            DrawVisible(level, drawPass, sky);
            if (drawPass.Target != null) drawPass.Target.RenderCount++;

            if (image != null && smooth)
            {
                var finished = image;
                if (effects.Count > 0)
                {
                    finished = RenderTexture.GetTemporary(image.Width, image.Height, 0);
                    RunEffects(effects, image, finished, pass);
                }
                SmoothEdges(finished, pass);
                RenderTexture.ReleaseTemporary(finished);
            }
            else if (image != null)
            {
                RunEffects(effects, image, finalTarget, pass);
            }
        }
        finally
        {
            Camera.Current = previous;
            _nesting--;
        }
    }

    /// <summary>
    /// Draws the visible renderers by queue (front to back below <see cref="StaticBatching.TransparentQueue"/>, back
    /// to front from it). The sky, when given, goes between the two: after the opaque geometry, so the depth test
    /// (the sky stands at the far plane and writes no depth) skips every pixel something already covers, and before
    /// the transparent geometry, which blends over it.
    /// </summary>
    private void DrawVisible(int level, in RenderPass pass, Material? sky)
    {
        var visible = _visible[level];
        var n = visible.Count;
        if (_keys[level].Length < n) _keys[level] = new DrawKey[Math.Max(n, _keys[level].Length * 2)];
        var keys = _keys[level];
        for (var i = 0; i < n; i++)
        {
            var r = visible[i];
            var q = r.Queue;
            var d = Vector3.DistanceSquared(r.WorldBounds.Center, pass.CameraPosition);
            keys[i] = new DrawKey(q, q >= 2500 ? -d : d, i);
        }
        // A cached delegate: Array.Sort with an IComparer would allocate one per call.
        keys.AsSpan(0, n).Sort(CompareKeys);
        for (var i = 0; i < n; i++)
        {
            if (sky != null && keys[i].Queue >= StaticBatching.TransparentQueue)
            {
                DrawMesh(_quad, 0, sky, Matrix4x4.Identity, pass);
                sky = null;
            }
            var r = visible[keys[i].Index];
            if (r.IsActiveAndEnabled) r.Draw(this, pass);
        }
        if (sky != null) DrawMesh(_quad, 0, sky, Matrix4x4.Identity, pass);
    }

    private void RunEffects(List<Component> effects, RenderTexture image, RenderTexture? finalTarget, in RenderPass cameraPass)
    {
        var source = image;
        for (var k = 0; k < effects.Count; k++)
        {
            // A glow directly followed by a colour correction grades in its composite: one full-screen pass fewer.
            var graded = FoldsGlowAndGrade && effects[k] is GlowEffect glow && k + 1 < effects.Count
                && effects[k + 1] is ColorCorrectionEffect grade && glow.CanGrade(grade);
            if (graded) k++;
            var last = k == effects.Count - 1;
            var destination = last ? finalTarget : RenderTexture.GetTemporary(image.Width, image.Height, 0);
            if (!last) destination!.FilterMode = FilterMode.Point;
            _blitBase = cameraPass;
            _hasBlitBase = true;
            try
            {
                if (graded) ((GlowEffect)effects[k - 1]).RenderGraded(source, destination, (ColorCorrectionEffect)effects[k]);
                else effects[k].OnRenderImage(source, destination);
            }
            finally
            {
                _hasBlitBase = false;
            }
            RenderTexture.ReleaseTemporary(source);
            if (destination == null) break;
            source = destination;
        }
    }

    /// <summary>Draws <paramref name="image"/> into the camera's viewport of the window through the edge-smoothing shader.</summary>
    private void SmoothEdges(RenderTexture image, in RenderPass cameraPass)
    {
        _edgeSmoothing ??= new Material(Shader.Find(BuiltinShaders.EdgeSmoothing)!) { Name = "Edge smoothing" };
        _edgeSmoothing.MainTexture = image;
        _blitBase = cameraPass;
        _hasBlitBase = true;
        try
        {
            Blit(null, _edgeSmoothing);
        }
        finally
        {
            _hasBlitBase = false;
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="destination"/> (null: the screen, within the current
    /// camera's viewport) through the backend's own image copy, when the two are the same size and the backend can;
    /// false otherwise (the caller draws the copy).
    /// </summary>
    internal bool Copy(RenderTexture source, RenderTexture? destination)
    {
        var world = _world ?? World.Current;
        if (world == null) return false;
        var pass = destination == null && _hasBlitBase ? _blitBase : ScreenPass(world);
        pass.Target = destination;
        pass.CubeFace = -1;
        if (destination != null) pass.Viewport = new Rect(0, 0, destination.Width, destination.Height);
        if ((int)pass.Viewport.Width != source.Width || (int)pass.Viewport.Height != source.Height) return false;
        if (!Backend.CopyImage(source, pass)) return false;
        if (destination != null) destination.RenderCount++;
        Copies++;
        return true;
    }

    /// <summary>
    /// True (the default) when a camera's glow directly followed by its colour correction is drawn as one pass (see
    /// <see cref="GlowEffect.RenderGraded"/>); false draws every effect on its own (to compare the two).
    /// </summary>
    public bool FoldsGlowAndGrade { get; set; } = true;

    /// <summary>Image copies made by the backend's own copy (no draw) since the pipeline was made.</summary>
    public long Copies { get; private set; }

    /// <summary>Draws a full-target quad with <paramref name="material"/> into <paramref name="destination"/> (null: the screen, within the current camera's viewport).</summary>
    internal void Blit(RenderTexture? destination, Material material)
    {
        var world = _world ?? World.Current;
        if (world == null) return;
        var pass = destination == null && _hasBlitBase ? _blitBase : ScreenPass(world);
        pass.Target = destination;
        pass.CubeFace = -1;
        if (destination != null)
        {
            pass.TargetWidth = destination.Width;
            pass.TargetHeight = destination.Height;
            pass.Viewport = new Rect(0, 0, destination.Width, destination.Height);
        }
        pass.Clear = CameraClearFlags.Nothing;
        pass.ScreenSpace = true;
        pass.InvertCulling = false;
        pass.View = Matrix4x4.Identity;
        pass.Projection = Projection.OrthographicOffCenter(0, 1, 0, 1, -1, 1);
        pass.ViewProjection = pass.Projection;
        Matrix4x4.Invert(pass.ViewProjection, out pass.InverseViewProjection);
        Backend.BeginPass(pass);
        DrawMesh(_quad, 0, material, Matrix4x4.Identity, pass);
        if (destination != null) destination.RenderCount++;
    }

    /// <summary>Draws through the backend with a fallback material, counting the draw.</summary>
    internal void DrawMesh(Mesh mesh, int subMesh, Material? material, in Matrix4x4 model, in RenderPass pass)
    {
        _drawCalls++;
        Backend.DrawMesh(mesh, subMesh, material ?? _fallbackMaterial, model, pass);
    }

    /// <summary>Counts a draw made directly on the backend.</summary>
    internal void CountDraw() => _drawCalls++;

    /// <inheritdoc />
    public void Dispose()
    {
        _shadowMap?.Destroy();
        Backend.Dispose();
    }

    private readonly record struct DrawKey(int Queue, float Distance, int Index)
    {
        public static int Compare(DrawKey a, DrawKey b)
        {
            var c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }
}
