using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// A rear-view mirror: whenever a camera is about to draw this node's flat mesh, the scene is rendered once more
/// from that camera's viewpoint reflected in the mirror's plane into a square texture, with the near plane tilted
/// onto the mirror (an oblique frustum) so nothing behind the glass leaks in. The texture goes to the mirror's
/// materials as "_ReflectionTex" and the matrix that projects the mirror's vertices onto it as "_ProjMatrix".
/// <para>The mirror plane passes through the node's position with the node's up axis as its normal, so the glass
/// mesh must face along the node's +y. The glass shader applies "_ProjMatrix" to the mesh's own vertices, which
/// matches the node's frame without its scale: build the glass at its size on a node of unit world scale.</para>
/// <para>Pixel lights and the active terrain's trees and details are off for the extra render, each rendering
/// camera gets a hidden reflection camera of its own, and a mirror seen inside another mirror's reflection is not
/// rendered again. Allocation-free per frame once a camera's reflection camera exists.</para>
/// </summary>
public sealed class CarMirrorReflection : Component
{
    /// <summary>Layer that never appears in a reflection, whatever <see cref="m_ReflectLayers"/> says.</summary>
    public const int NEVER_REFLECTED_LAYER = 4;

    /// <summary>Render the reflection with no per-pixel lights.</summary>
    public bool m_DisablePixelLights = true;

    /// <summary>Render the reflection with the active terrain's detail objects and trees switched off.</summary>
    public bool m_DisableTreesAndDetails = true;

    /// <summary>Width and height of the reflection texture, px (read when the texture is made).</summary>
    public int m_TextureSize = 256;

    /// <summary>Distance by which the reflection plane is pushed along the mirror normal, m.</summary>
    public float m_ClipPlaneOffset = 0.07f;

    /// <summary>Layers drawn in the reflection (bit n = layer n); all by default.</summary>
    public int m_ReflectLayers = -1;

    /// <summary>
    /// Far limit of the reflection, m: when above 0 and nearer than the rendering camera's far plane, the reflection
    /// is rendered with this far plane (a mirror shows the street behind, not the horizon). 0 keeps the camera's.
    /// </summary>
    public float m_FarClipLimit = 0f;

    /// <summary>
    /// Smallest size on screen worth a reflection, px: when above 0, a mirror whose picture is narrower and lower than
    /// this for the camera about to draw it (a far truck's mirror, the minimap's speck) is drawn with what its texture
    /// last held instead of being rendered again. 0 renders for every camera, however small the mirror.
    /// </summary>
    public float m_MinScreenSize = 0f;

    /// <summary>The hidden reflection camera made for each camera that has drawn the mirror.</summary>
    public readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();

    /// <summary>The reflection image, made on the first render.</summary>
    public RenderTexture? m_ReflectionTexture;

    /// <summary>
    /// Set while any mirror renders its reflection. Everything renders on the one main thread; the flag is kept per
    /// thread so that worlds on other threads (tests) cannot see each other's renders.
    /// </summary>
    [ThreadStatic] private static bool s_InsideRendering;

    /// <summary>Name of the texture property the reflection goes to.</summary>
    public const string REFLECTION_TEX = "_ReflectionTex";

    /// <summary>Name of the matrix property that projects the mirror's vertices onto the reflection.</summary>
    public const string PROJ_MATRIX = "_ProjMatrix";

    /// <summary>True while a mirror renders its reflection.</summary>
    public static bool InsideRendering => s_InsideRendering;

    /// <summary>Reflection renders made by this mirror (diagnostics and tests).</summary>
    public int ReflectionRenders { get; private set; }

    // Made at start for the main camera and taken by the first render for it: the frame in which the main camera
    // first sees this mirror (the player taking over another truck) then makes nothing. Until then they are no part
    // of the mirror's state (the table and the texture still come with the first render).
    private Camera? _spareCamera;
    private Camera? _spareFor;
    private RenderTexture? _spareTexture;

    /// <summary>
    /// Makes, ahead of the first render, the texture and the main camera's reflection camera that render will take,
    /// has the texture's image made with the next frame and makes room for the reflection properties in the glass
    /// materials and for two viewers in the table.
    /// </summary>
    protected override void Start()
    {
        var main = Camera.Main;
        if (main == null) return;
        _spareTexture = NewReflectionTexture();
        World.PrepareTexture(_spareTexture);
        _spareCamera = NewReflectionCamera(main);
        _spareFor = main;
        m_ReflectionCameras.EnsureCapacity(2);
        var materials = Node.GetComponent<Renderer>()?.SharedMaterials;
        if (materials == null) return;
        for (int i = 0; i < materials.Length; i++) materials[i]?.ReserveProperties(2);
    }

    protected override void OnWillRenderObject()
    {
        var rend = Node.GetComponent<Renderer>();
        if (!IsActiveAndEnabled || rend == null || rend.SharedMaterial == null || !rend.Enabled) return;
        var cam = Camera.Current;
        if (cam == null || s_InsideRendering) return;
        // Nobody sees a headless run's pictures: no reflection camera is rendered for them.
        if (World.RenderPipeline is { SkipsOwnRenders: true }) return;
        bool framed = ScreenRect(cam, rend.WorldBounds, out var crop, out float widthPx, out float heightPx);
        if (m_MinScreenSize > 0f && framed && widthPx < m_MinScreenSize && heightPx < m_MinScreenSize) return;
        s_InsideRendering = true;

        int oldPixelLightCount = QualitySettings.PixelLightCount;
        var terrain = Terrain.ActiveTerrain;
        float oldDetailDistance = terrain?.DetailObjectDistance ?? 0f, oldTreeDistance = terrain?.TreeDistance ?? 0f;
        var oldCulling = Graphics.InvertCulling;
        try
        {
            CreateMirrorObjects(cam, out var reflectionCamera);

            if (m_DisablePixelLights) QualitySettings.PixelLightCount = 0;
            if (m_DisableTreesAndDetails && terrain != null)
            {
                terrain.DetailObjectDistance = 0f;
                terrain.TreeDistance = 0f;
            }

            UpdateCameraModes(cam, reflectionCamera);

            // The reflection plane: through the mirror, normal along its up axis, pushed out by the clip offset.
            var pos = Node.Position;
            var normal = Node.Up;
            float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var reflection = PlaneReflection.Matrix(new Vector4(normal, d));
            var camPosition = cam.Node.Position;
            var reflectedPosition = Vector3.Transform(camPosition, reflection);
            // Reflect first, then view as the camera does.
            reflectionCamera.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;

            // The mirror plane in the reflection camera's space becomes its near plane.
            var clipPlane = CameraSpacePlane(reflectionCamera, pos, normal);
            reflectionCamera.ProjectionMatrix = PlaneReflection.ObliqueProjection(ReflectionProjection(cam), clipPlane);
            // Only the part of the picture the mirror covers is ever sampled: draw only what can show there.
            if (framed)
                reflectionCamera.CullingMatrix = reflectionCamera.WorldToCameraMatrix * reflectionCamera.ProjectionMatrix * crop;
            else
                reflectionCamera.ResetCullingMatrix();

            reflectionCamera.CullingMask = ~(1 << NEVER_REFLECTED_LAYER) & m_ReflectLayers;
            reflectionCamera.TargetTexture = m_ReflectionTexture;
            // The reflection turns the winding of every face round.
            Graphics.InvertCulling = true;
            var camEuler = cam.Node.EulerAngles;
            reflectionCamera.Node.Position = reflectedPosition;
            reflectionCamera.Node.EulerAngles = new Vector3(0f, camEuler.Y, camEuler.Z);
            reflectionCamera.Render();
            ReflectionRenders++;
            reflectionCamera.Node.Position = camPosition;
            Graphics.InvertCulling = oldCulling;

            var materials = rend.SharedMaterials;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] != null && materials[i].HasProperty(REFLECTION_TEX)) materials[i].SetTexture(REFLECTION_TEX, m_ReflectionTexture);
            }

            // Projects a vertex of the mirror (in the node's frame without its scale) to the camera's view, remapped
            // from clip space −1…1 to texture space 0…1: where the camera sees the point is where the reflection
            // camera drew its mirror image.
            var scaleOffset = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
            var scale = Node.LossyScale;
            var local = Matrix4x4.CreateScale(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * Node.LocalToWorld;
            var projector = local * cam.WorldToCameraMatrix * cam.ProjectionMatrix * scaleOffset;
            for (int i = 0; i < materials.Length; i++) materials[i]?.SetMatrix(PROJ_MATRIX, projector);
        }
        finally
        {
            Graphics.InvertCulling = oldCulling;
            if (m_DisablePixelLights) QualitySettings.PixelLightCount = oldPixelLightCount;
            if (m_DisableTreesAndDetails && terrain != null)
            {
                terrain.DetailObjectDistance = oldDetailDistance;
                terrain.TreeDistance = oldTreeDistance;
            }
            s_InsideRendering = false;
        }
    }

    /// <summary>Destroys the reflection texture and every reflection camera's node.</summary>
    protected override void OnDisable()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Destroy();
            m_ReflectionTexture = null;
        }
        foreach (var kv in m_ReflectionCameras) kv.Value.Node.Destroy();
        m_ReflectionCameras.Clear();
        _spareCamera?.Node.Destroy();
        _spareCamera = null;
        _spareTexture?.Destroy();
        _spareTexture = null;
    }

    /// <summary>The projection the reflection is made oblique from: the camera's, with the far limit applied.</summary>
    private Matrix4x4 ReflectionProjection(Camera cam)
    {
        if (m_FarClipLimit <= 0f || cam.HasCustomProjection || cam.FarClipPlane <= m_FarClipLimit) return cam.ProjectionMatrix;
        float far = MathF.Max(m_FarClipLimit, cam.NearClipPlane * 2f);
        return cam.Orthographic
            ? Projection.Orthographic(cam.OrthographicSize, cam.Aspect, cam.NearClipPlane, far)
            : Projection.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, far);
    }

    /// <summary>
    /// The clip-space crop to the rectangle of <paramref name="cam"/>'s picture that <paramref name="bounds"/> covers
    /// (a matrix that maps that rectangle onto the whole of −1…1); false when the box reaches behind the camera, where
    /// no rectangle bounds it.
    /// </summary>
    internal static bool ScreenRect(Camera cam, in Bounds bounds, out Matrix4x4 crop, out float widthPx, out float heightPx)
    {
        crop = Matrix4x4.Identity;
        widthPx = heightPx = 0f;
        var viewProjection = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        var c = bounds.Center;
        var e = bounds.Extents;
        float x0 = 1f, x1 = -1f, y0 = 1f, y1 = -1f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? c.X - e.X : c.X + e.X, (i & 2) == 0 ? c.Y - e.Y : c.Y + e.Y, (i & 4) == 0 ? c.Z - e.Z : c.Z + e.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W <= 1e-4f) return false;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        x0 = MathF.Max(x0, -1f);
        y0 = MathF.Max(y0, -1f);
        x1 = MathF.Min(x1, 1f);
        y1 = MathF.Min(y1, 1f);
        widthPx = MathF.Max(0f, x1 - x0) * 0.5f * cam.PixelWidth;
        heightPx = MathF.Max(0f, y1 - y0) * 0.5f * cam.PixelHeight;
        // A sliver keeps a little width so the crop stays invertible.
        if (x1 - x0 < 1e-3f) x1 = x0 + 1e-3f;
        if (y1 - y0 < 1e-3f) y1 = y0 + 1e-3f;
        crop.M11 = 2f / (x1 - x0);
        crop.M41 = -(x1 + x0) / (x1 - x0);
        crop.M22 = 2f / (y1 - y0);
        crop.M42 = -(y1 + y0) / (y1 - y0);
        return true;
    }

    /// <summary>The plane through <paramref name="pos"/> (pushed out by the clip offset) with <paramref name="normal"/>, in the camera's space.</summary>
    private Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.TransformNormal(normal, m);
        float length = cnormal.Length();
        cnormal = length > 0.00001f ? cnormal / length : Vector3.Zero;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>Copies what the reflection camera needs to look like <paramref name="src"/>.</summary>
    private static void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest == null) return;
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearFlags == CameraClearFlags.Skybox)
        {
            var sky = src.Node.GetComponent<Skybox>();
            var mysky = dest.Node.GetComponent<Skybox>();
            if (mysky != null)
            {
                if (sky == null || sky.Material == null)
                {
                    mysky.Enabled = false;
                }
                else
                {
                    mysky.Enabled = true;
                    mysky.Material = sky.Material;
                }
            }
        }
        dest.FarClipPlane = src.FarClipPlane;
        dest.NearClipPlane = src.NearClipPlane;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    /// <summary>Makes the reflection texture and the reflection camera for <paramref name="current"/> when missing.</summary>
    private void CreateMirrorObjects(Camera current, out Camera reflectionCamera)
    {
        if (m_ReflectionTexture == null)
        {
            m_ReflectionTexture = _spareTexture is { IsDestroyed: false } spare && spare.Width == Math.Max(1, m_TextureSize) ? spare : NewReflectionTexture();
            _spareTexture = null;
        }
        if (m_ReflectionCameras.TryGetValue(current, out var existing) && !existing.IsDestroyed)
        {
            reflectionCamera = existing;
            return;
        }
        if (_spareCamera != null && current == _spareFor && !_spareCamera.IsDestroyed)
        {
            reflectionCamera = _spareCamera;
            reflectionCamera.Node.SetPositionAndRotation(Node.Position, Node.Rotation);
        }
        else
        {
            reflectionCamera = NewReflectionCamera(current);
        }
        if (reflectionCamera == _spareCamera) _spareCamera = null;
        m_ReflectionCameras[current] = reflectionCamera;
    }

    private RenderTexture NewReflectionTexture()
    {
        int size = Math.Max(1, m_TextureSize);
        return new RenderTexture(size, size, 16) { Name = "__MirrorReflection" + InstanceId, IsPowerOfTwo = true };
    }

    /// <summary>A hidden reflection camera for <paramref name="current"/>, at the mirror.</summary>
    private Camera NewReflectionCamera(Camera current)
    {
        var node = new Node("Mirror Refl Camera id" + InstanceId + " for " + current.InstanceId)
        {
            Position = Node.Position,
            Rotation = Node.Rotation,
        };
        var camera = node.AddComponent<Camera>();
        // Disabled: it renders only when told to.
        camera.Enabled = false;
        node.AddComponent<Skybox>();
        return camera;
    }
}
