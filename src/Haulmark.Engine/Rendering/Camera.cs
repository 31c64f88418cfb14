using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A camera on its node: it looks along the node's +z with the node's +y up. Enabled cameras render every
/// frame in order of <see cref="Depth"/> (lower first); a disabled camera renders only when <see cref="Render"/>
/// is called. The view and projection matrices are computed from the node and the settings unless a caller
/// sets them (see <see cref="Projection"/> for the matrix conventions).
/// <para>Coordinates: viewport points are 0…1 with the origin at the bottom-left; screen points are pixels
/// of the window with the origin at the top-left (as the pointer reports them); z of a point is its
/// distance in front of the camera, m.</para>
/// </summary>
public sealed partial class Camera : Component
{
    /// <summary>Tag of the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [ThreadStatic] private static Camera? _current;

    private float _aspect = 16f / 9f;
    private bool _aspectSet;
    private bool _customView;
    private bool _customProjection;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;

    /// <summary>The first enabled camera tagged "MainCamera" whose node is active; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.Current;
            if (w == null) return null;
            var list = w.Rendering.Cameras;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Node.Tag == MainCameraTag) return list[i];
            }
            return null;
        }
    }

    /// <summary>The camera rendering right now (set during a camera's render, its callbacks and post effects); else null.</summary>
    public static Camera? Current
    {
        get => _current;
        internal set => _current = value;
    }

    /// <summary>The enabled cameras of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Current?.Rendering.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    /// <summary>Orthographic instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Whether its image shows the sun's shadows where the quality level draws them (off for maps).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Half the visible height of an orthographic camera, m.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view of a perspective camera, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance, m.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Far clip distance, m.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Width / height; follows the viewport's pixel size until set (see <see cref="ResetAspect"/>).</summary>
    public float Aspect
    {
        get
        {
            if (_aspectSet) return _aspect;
            var h = PixelHeight;
            return h > 0 ? (float)PixelWidth / h : _aspect;
        }
        set
        {
            _aspect = value;
            _aspectSet = true;
        }
    }

    /// <summary>Render order among cameras: lower depths render first (later ones draw over them).</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the node layers drawn (bit n = layer n); all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Viewport within the target, normalised, origin bottom-left (the whole target by default).</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Clear colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Render into this texture instead of the window (null: the window).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Number of times this camera rendered (diagnostics and tests).</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Width of the target the camera renders to, px.</summary>
    internal int TargetWidth => TargetTexture?.Width ?? Screen.Width;

    /// <summary>Height of the target the camera renders to, px.</summary>
    internal int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The viewport in pixels of the target, origin bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            var r = Rect;
            var x0 = Math.Clamp(r.X, 0f, 1f) * w;
            var y0 = Math.Clamp(r.Y, 0f, 1f) * h;
            var x1 = Math.Clamp(r.XMax, 0f, 1f) * w;
            var y1 = Math.Clamp(r.YMax, 0f, 1f) * h;
            return Rect.MinMax(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1));
        }
    }

    /// <summary>Viewport width, px.</summary>
    public int PixelWidth => (int)PixelRect.Width;

    /// <summary>Viewport height, px.</summary>
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>
    /// World-to-camera matrix (row vectors). Computed from the node's pose unless set; camera space looks down −z.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _customView ? _view : Projection.WorldToCamera(Node.Position, Node.Rotation);
        set
        {
            _view = value;
            _customView = true;
        }
    }

    /// <summary>Camera-to-world matrix (the inverse of <see cref="WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Projection matrix (row vectors, OpenGL clip space). Computed from the settings unless set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            if (_customProjection) return _projection;
            return Orthographic
                ? Projection.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
                : Projection.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
        }
        set
        {
            _projection = value;
            _customProjection = true;
        }
    }

    /// <summary>True while a caller-set world-to-camera matrix is in use.</summary>
    public bool HasCustomWorldToCamera => _customView;

    /// <summary>True while a caller-set projection is in use.</summary>
    public bool HasCustomProjection => _customProjection;

    /// <summary>Goes back to computing the view from the node.</summary>
    public void ResetWorldToCameraMatrix() => _customView = false;

    /// <summary>Goes back to computing the projection from the settings.</summary>
    public void ResetProjectionMatrix() => _customProjection = false;

    /// <summary>Goes back to the aspect of the viewport.</summary>
    public void ResetAspect() => _aspectSet = false;

    /// <summary>
    /// Renders this camera now (enabled or not) with its callbacks and post effects. Headless only the
    /// callbacks run. Without a render pipeline it does nothing.
    /// </summary>
    public void Render() => World.RenderPipeline?.RenderCamera(this, null, -1);

    /// <summary>
    /// Renders the six faces of the cube render texture <paramref name="cube"/> from the camera's position
    /// (90° faces, the camera's clip planes and culling mask); a face is drawn when its bit
    /// (1 &lt;&lt; (int)<see cref="CubemapFace"/>) is in <paramref name="faceMask"/>. Sample it by world direction.
    /// </summary>
    public bool RenderToCubemap(RenderTexture cube, int faceMask = 63)
    {
        if (!cube.IsCube) throw new ArgumentException("The render texture is not a cube map.", nameof(cube));
        var pipeline = World.RenderPipeline;
        if (pipeline == null) return false;
        for (var f = 0; f < 6; f++)
        {
            if ((faceMask & (1 << f)) != 0) pipeline.RenderCamera(this, cube, f);
        }
        return true;
    }

    protected internal override void OnEnable() => World.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => World.Rendering.Cameras.Remove(this);
}
