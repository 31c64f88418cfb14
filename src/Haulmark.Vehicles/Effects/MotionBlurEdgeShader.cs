using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// The speed blur's GLSL 330 shader. It draws the new frame ("_MainTex", the blit's source) alpha-blended over the
/// accumulation image it is drawn into. A pixel's distance d from the blur centre ("_CenterPos" xy, pixels of
/// "_WindowsCorrection" xy) becomes the ramp t = clamp(d × k − s × k, 0, 1) ("_CenterPos" zw), shaped as
/// t ^ "_TransitionCurve"; the new frame's weight runs from 1 inside the start radius (no blur) to "_AccumOrig"
/// beyond the end radius. Keywords "MOTIONBLUREDGE_NORMAL" and "MOTIONBLUREDGE_DEBUG": the debug variant draws the
/// mask opaque instead, black where the picture stays sharp and white where the blur is strongest at this speed.
/// </summary>
public static class MotionBlurEdgeShader
{
    /// <summary>Name of the shader.</summary>
    public const string Name = "Hidden/MotionBlurEdge";

    private const string Vertex = BuiltinShaders.BlitVertex;

    private const string Fragment = """
        #version 330 core
        #pragma multi_compile MOTIONBLUREDGE_NORMAL MOTIONBLUREDGE_DEBUG
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        uniform float _AccumOrig;
        uniform vec4 _CenterPos;
        uniform float _TransitionCurve;
        uniform vec4 _WindowsCorrection;
        out vec4 fragColor;
        void main()
        {
            vec2 pixel = v_uv * _WindowsCorrection.xy;
            float d = length(pixel - _CenterPos.xy);
            float t = clamp(d * _CenterPos.z - _CenterPos.w, 0.0, 1.0);
            t = pow(t, max(_TransitionCurve, 0.001));
            float weight = mix(1.0, _AccumOrig, t);
        #ifdef MOTIONBLUREDGE_DEBUG
            fragColor = vec4(vec3(1.0 - weight), 1.0);
        #else
            fragColor = vec4(texture(_MainTex, v_uv).rgb, weight);
        #endif
        }
        """;

    private static Shader? _shared;

    /// <summary>The shader (alpha-blended, no depth, both faces), made once and shared by every blur.</summary>
    public static Shader Shared => _shared ??= new Shader(Name, Vertex, Fragment)
    {
        Blend = BlendMode.Alpha,
        ZWrite = false,
        ZTest = false,
        Cull = CullMode.Off,
    };
}
