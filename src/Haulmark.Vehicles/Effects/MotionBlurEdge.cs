using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Speed blur at the edges of the picture: a post effect on the main camera that blends each new frame over an
/// accumulation image, fully inside <see cref="startRadius"/> and less and less beyond it, down to
/// 1 − <see cref="speedFactor"/> × <see cref="blurAmount"/> from <see cref="endRadius"/> outwards, so the centre stays
/// sharp and the edges smear with the camera's speed along its view axis (forwards or backwards alike). The
/// speed is measured once per physics step; its shader is <see cref="MotionBlurEdgeShader.Shared"/> unless the scene
/// gives another with the same interface.
/// </summary>
public sealed class MotionBlurEdge : ImageEffectBase
{
    /// <summary>Global keyword of the shader's variant that shows the blur mask.</summary>
    public const string DEBUG_KEYWORD = "MOTIONBLUREDGE_DEBUG";

    /// <summary>Global keyword of the shader's normal variant.</summary>
    public const string NORMAL_KEYWORD = "MOTIONBLUREDGE_NORMAL";

    /// <summary>Strength of the blur at full speed, 0…1.</summary>
    public float blurAmount = 0.8f;

    /// <summary>Radius where the blur reaches full strength, half screen heights; kept in 0.01…10.</summary>
    public float endRadius = 0.5f;

    /// <summary>Radius inside which there is no blur, half screen heights; kept in 0.01…10.</summary>
    public float startRadius = 0.2f;

    /// <summary>Speed at which the blur starts, m/s; kept in 0…<see cref="maxSpeed"/>.</summary>
    public float minSpeed = 10f;

    /// <summary>Speed of full blur, m/s; kept ≥ 0.</summary>
    public float maxSpeed = 60f;

    /// <summary>Offset of the blur centre from the screen centre, screen widths.</summary>
    public float centerOffsetX;

    /// <summary>Offset of the blur centre from the screen centre, screen heights.</summary>
    public float centerOffsetY;

    /// <summary>Shape of the transition between the two radii (the ramp is raised to this power).</summary>
    public float transitionCurve = 1f;

    /// <summary>Selects the shader's debug variant, which shows the mask.</summary>
    public bool debugView;

    /// <summary>0…1: where the last measured speed lies between <see cref="minSpeed"/> and <see cref="maxSpeed"/>.</summary>
    public float speedFactor;

    /// <summary>The last measured speed along the view axis, m/s.</summary>
    public float speed;

    /// <summary>The camera's position at the last measurement (zero until the first).</summary>
    public Vector3 lastPos = Vector3.Zero;

    /// <summary>The camera node, taken when the effect is created.</summary>
    public Node? myTransform;

    /// <summary>The accumulation image (made on the first blur pass, replaced on a size change, destroyed on disable).</summary>
    public RenderTexture? accumTexture;

    // Game time at which the camera stood at lastPos, s; NaN before the first measurement.
    private double _lastPosTime = double.NaN;

    public MotionBlurEdge() => shader = MotionBlurEdgeShader.Shared;

    protected override void Awake() => myTransform = Node;

    /// <summary>
    /// The speed measurement, each physics step. The camera is placed once per frame (after the steps), so the
    /// distance since the last measurement is divided by the game time between the two placements, not by the step:
    /// a frame that runs several steps measures in its first one and the others keep that figure, where each would
    /// otherwise read the whole frame's motion as one step's and then zero. The first measurement after creation
    /// divides by the step and measures from the origin.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (maxSpeed < 0f) maxSpeed = 0f;
        minSpeed = minSpeed < 0f ? 0f : MathF.Min(minSpeed, maxSpeed);
        var node = myTransform ?? Node;
        var p = node.Position;
        // During a frame's steps this is the time at which the camera was last placed (the previous frame).
        double placed = World.Time.FrameSeconds;
        double dt = double.IsNaN(_lastPosTime) ? World.Time.DeltaTime : placed - _lastPosTime;
        if (dt > 1e-9)
        {
            speed = (float)(MathF.Abs(Vector3.Dot(node.Forward, p - lastPos)) / dt);
            lastPos = p;
            _lastPosTime = placed;
        }
        speedFactor = minSpeed == maxSpeed ? 0f : Math.Clamp((speed - minSpeed) / (maxSpeed - minSpeed), 0f, 1f);
    }

    /// <summary>The blur pass, after the camera has rendered.</summary>
    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var m = material;
        if (m == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        int w = source.Width, h = source.Height;
        if (accumTexture == null || accumTexture.IsDestroyed || accumTexture.Width != w || accumTexture.Height != h)
        {
            accumTexture?.Destroy();
            accumTexture = new RenderTexture(w, h, 0) { Name = "MotionBlurEdge accumulation" };
            Graphics.Blit(source, accumTexture);
        }
        if (debugView)
        {
            Shader.EnableKeyword(DEBUG_KEYWORD);
            Shader.DisableKeyword(NORMAL_KEYWORD);
        }
        else
        {
            Shader.DisableKeyword(DEBUG_KEYWORD);
            Shader.EnableKeyword(NORMAL_KEYWORD);
        }
        endRadius = Math.Clamp(endRadius, 0.01f, 10f);
        startRadius = Math.Clamp(startRadius, 0.01f, 10f);
        Shader.SetGlobalVector("_WindowsCorrection", new Vector4(w, h, 0f, 0f));
        m.SetTexture("_MainTex", accumTexture);
        m.SetFloat("_AccumOrig", 1f - speedFactor * blurAmount);
        float e = endRadius * h * 0.5f, s = startRadius * h * 0.5f;
        float k = 1f / (e - s);
        m.SetVector("_CenterPos", new Vector4((centerOffsetX + 0.5f) * w, (centerOffsetY + 0.5f) * h, k, s * k));
        m.SetFloat("_TransitionCurve", transitionCurve);
        Graphics.Blit(source, accumTexture, m);
        Graphics.Blit(accumTexture, destination);
    }

    /// <summary>Drops the material, then destroys the accumulation image.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        accumTexture?.Destroy();
        accumTexture = null;
    }
}
