using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Everything a backend needs to draw one pass: the target, the viewport, what to clear, the camera's
/// matrices (row-vector System.Numerics matrices) and the scene lighting.
/// </summary>
public struct RenderPass
{
    /// <summary>Target texture, or null for the window.</summary>
    public RenderTexture? Target;

    /// <summary>Cube face drawn into when the target is a cube map (0–5), else −1.</summary>
    public int CubeFace;

    /// <summary>Target size, px.</summary>
    public int TargetWidth, TargetHeight;

    /// <summary>Viewport in pixels of the target, origin bottom-left.</summary>
    public Rect Viewport;

    /// <summary>What to clear in the viewport when the pass begins.</summary>
    public CameraClearFlags Clear;

    /// <summary>Clear colour.</summary>
    public Color Background;

    /// <summary>A 2D pass (screen UI, overlay, blits): no depth test, no culling.</summary>
    public bool ScreenSpace;

    /// <summary>Front and back faces swapped (mirrored views).</summary>
    public bool InvertCulling;

    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Matrix4x4 InverseViewProjection;

    /// <summary>Camera position, world, m.</summary>
    public Vector3 CameraPosition;

    /// <summary>Unit vector towards the sun (world).</summary>
    public Vector3 SunDirection;

    /// <summary>Sun colour × intensity (black: no sun).</summary>
    public Color SunColor;

    /// <summary>Ambient light.</summary>
    public Color Ambient;

    /// <summary>Fog colour.</summary>
    public Color FogColor;

    /// <summary>Fog density, start, end, mode (0 off, 1 linear, 2 exponential squared).</summary>
    public Vector4 FogParams;

    /// <summary>True when the sun is lit per pixel (pixel-light count above 0).</summary>
    public bool PixelLights;

    /// <summary>Game time, s.</summary>
    public float Time;

    /// <summary>A shadow-caster pass: depth only, from the sun, into <see cref="Target"/> (a shadow map).</summary>
    public bool ShadowCaster;

    /// <summary>The sun's shadow map the lit shaders sample (null: no shadows in this pass).</summary>
    public RenderTexture? ShadowMap;

    /// <summary>World to shadow-map coordinates (texture x, y and stored depth, 0…1).</summary>
    public Matrix4x4 ShadowMatrix;

    /// <summary>Shadow strength (0: none, 1: the sun fully blocked), normal offset (m), 1 / map size, depth bias.</summary>
    public Vector4 ShadowParams;
}
