using System.Numerics;

namespace Haulmark.Engine;

public sealed partial class RenderPipeline
{
    /// <summary>Depth bias of the receivers' comparison, in stored depth units (the casters' polygon offset does the rest).</summary>
    private const float ShadowDepthBias = 0.0005f;

    /// <summary>Receivers look up the map this many texels along their normal, so lit faces never shadow themselves.</summary>
    private const float NormalOffsetTexels = 1.5f;

    /// <summary>Shadow maps of this many texels and more are looked up four times per pixel (softer edges), smaller ones once.</summary>
    public const int SoftShadowMapSize = 2048;

    private readonly List<Renderer> _casters = new(256);
    private Material? _casterMaterial;
    private RenderTexture? _shadowMap;
    private bool _shadowsThisFrame;
    private Matrix4x4 _shadowMatrix;
    private Vector4 _shadowParams;

    /// <summary>Length of the view the sun's shadow map covers in front of the main camera, m.</summary>
    public float ShadowRange { get; set; } = ShadowProjection.DefaultRange;

    /// <summary>The light's fit of the last frame that drew shadows.</summary>
    public ShadowFit LastShadowFit { get; private set; }

    /// <summary>Renderers drawn into the shadow map in the last frame (0 when no shadow pass ran).</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>
    /// The frame's shadow pass, before any camera: when the quality level has a shadow map, the backend can draw
    /// one and a sun casts shadows, the opaque shadow casters the main camera may see (its culling mask) and the
    /// light's box holds are drawn depth only into the map; every camera pass of the frame then samples it. The
    /// null backend never asks for it, so headless runs pay nothing.
    /// </summary>
    private void RenderShadows(World world)
    {
        _shadowsThisFrame = false;
        ShadowCasters = 0;
        // A setting more than a per-frame change: the keyword follows the quality level (and the sun).
        Shader.DisableKeyword(BuiltinShaders.ShadowsKeyword);
        var size = QualitySettings.ShadowMapSize;
        if (size <= 0 && _shadowMap != null)
        {
            // Shadows were switched off (a setting change): give the map's memory back.
            _shadowMap.Destroy();
            _shadowMap = null;
        }
        if (size <= 0 || !Backend.SupportsShadows) return;
        var sun = FindSun(world);
        if (sun == null || !sun.Shadows || sun.ShadowStrength <= 0f || sun.Intensity <= 0f) return;
        var view = ShadowCamera();
        if (view == null) return;

        if (_shadowMap == null || _shadowMap.Width != size || _shadowMap.IsDestroyed)
        {
            _shadowMap?.Destroy();
            _shadowMap = new RenderTexture(size, size, 24) { Name = "Sun shadow map", IsShadowMap = true, FilterMode = FilterMode.Bilinear };
        }
        _casterMaterial ??= new Material(Shader.Find(BuiltinShaders.ShadowCaster)!) { Name = "Shadow caster" };

        var camNode = view.Node;
        var fit = ShadowProjection.Fit(camNode.Position, camNode.Forward, sun.DirectionToLight, ShadowRange, size);
        LastShadowFit = fit;

        var pass = default(RenderPass);
        pass.Target = _shadowMap;
        pass.CubeFace = -1;
        pass.TargetWidth = size;
        pass.TargetHeight = size;
        pass.Viewport = new Rect(0, 0, size, size);
        pass.Clear = CameraClearFlags.Depth;
        pass.ShadowCaster = true;
        pass.View = Matrix4x4.Identity;
        pass.Projection = fit.ViewProjection;
        pass.ViewProjection = fit.ViewProjection;
        Matrix4x4.Invert(fit.ViewProjection, out pass.InverseViewProjection);
        pass.CameraPosition = fit.Center + sun.DirectionToLight * (fit.Radius + ShadowProjection.CasterReach);
        pass.SunDirection = sun.DirectionToLight;
        pass.Time = (float)world.Time.Seconds;

        var frustum = Frustum.FromMatrix(fit.ViewProjection);
        var all = world.Rendering.Renderers;
        var mask = view.CullingMask;
        _casters.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.CastShadows || (mask & (1 << r.Node.Layer)) == 0 || !r.HasContent) continue;
            if (r.Queue >= StaticBatching.TransparentQueue || !frustum.Intersects(r.WorldBounds)) continue;
            _casters.Add(r);
        }
        Backend.BeginPass(pass);
        for (var i = 0; i < _casters.Count; i++)
        {
            var r = _casters[i];
            if (r.IsActiveAndEnabled) r.DrawShadowCaster(this, pass, _casterMaterial);
        }
        ShadowCasters = _casters.Count;
        _casters.Clear();
        _shadowMap.RenderCount++;

        _shadowsThisFrame = true;
        Shader.EnableKeyword(BuiltinShaders.ShadowsKeyword);
        if (size >= SoftShadowMapSize) Shader.EnableKeyword(BuiltinShaders.SoftShadowsKeyword);
        else Shader.DisableKeyword(BuiltinShaders.SoftShadowsKeyword);
        _shadowMatrix = fit.WorldToShadow;
        _shadowParams = new Vector4(Math.Clamp(sun.ShadowStrength, 0f, 1f), fit.TexelSize * NormalOffsetTexels, 1f / size, ShadowDepthBias);
    }

    /// <summary>The camera the map is fitted to: the main camera when it draws to the window, else the first such camera.</summary>
    private Camera? ShadowCamera()
    {
        Camera? first = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled || c.TargetTexture != null) continue;
            if (c.Node.Tag == Camera.MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>Puts this frame's shadow map (or none) into a camera pass.</summary>
    private void SetShadows(ref RenderPass pass)
    {
        if (!_shadowsThisFrame)
        {
            pass.ShadowMap = null;
            pass.ShadowParams = Vector4.Zero;
            return;
        }
        pass.ShadowMap = _shadowMap;
        pass.ShadowMatrix = _shadowMatrix;
        pass.ShadowParams = _shadowParams;
    }

    private static Light? FindSun(World world)
    {
        var lights = world.Rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].Type == LightType.Directional) return lights[i];
        }
        return null;
    }
}
