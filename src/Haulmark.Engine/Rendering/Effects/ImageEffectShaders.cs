namespace Haulmark.Engine;

/// <summary>
/// GLSL 330 shaders of the engine's image effects (not registered by name; the effects take them directly). Each
/// draws the blit quad (<c>a_position</c> and <c>a_uv</c> over 0…1) with "_MainTex" as its source.
/// <list type="bullet">
/// <item><see cref="Glow"/>: one variant per pass, chosen by the material's keyword: "GLOW_BRIGHT" the bright pass
/// ("_GlowParams" x the threshold, a 4-tap box over "_SourceTexel"), "GLOW_BLUR" a 5-tap Gaussian along "_BlurStep",
/// none the composite: "_MainTex" + "_GlowTex" × "_GlowParams" y, "GLOW_GRADED" the composite graded as
/// <see cref="ColorCorrection"/> grades ("_ChannelGamma", "_Grade"), for a colour correction that directly follows
/// the glow. Variants, not a branch on a uniform: the software renderer would run every pass's texture reads for
/// every pixel of each pass.</item>
/// <item><see cref="ColorCorrection"/>: per-channel gamma "_ChannelGamma", then "_Grade" = (contrast, brightness, saturation).</item>
/// </list>
/// </summary>
public static class ImageEffectShaders
{
    private const string Vertex = BuiltinShaders.BlitVertex;

    /// <summary>
    /// The colour correction's grade of a colour in 0…1: per-channel gamma "_ChannelGamma", then "_Grade" =
    /// (contrast about mid-grey, brightness, saturation).
    /// </summary>
    private const string GradeFunction = """
        uniform vec4 _ChannelGamma;
        uniform vec4 _Grade;
        vec3 grade(vec3 c)
        {
            c = pow(clamp(c, 0.0, 1.0), _ChannelGamma.rgb);
            c = (c - 0.5) * _Grade.x + 0.5 + _Grade.y;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, _Grade.z);
            return clamp(c, 0.0, 1.0);
        }

        """;

    private const string GlowFragment = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        uniform sampler2D _GlowTex;
        #pragma multi_compile GLOW_BRIGHT GLOW_BLUR GLOW_GRADED
        uniform vec4 _GlowParams;
        uniform vec4 _BlurStep;
        uniform vec4 _SourceTexel;
        out vec4 fragColor;
        """ + "\n" + GradeFunction + """
        vec3 bright(vec3 c)
        {
            float m = max(c.r, max(c.g, c.b));
            float t = _GlowParams.x;
            // Only the light above the threshold glows, with a soft knee over the 0.2 below it: a bright surface
            // (sunlit sand, a pale wall) gets a faint halo, not its whole colour added again.
            float k = clamp(m - t + 0.2, 0.0, 0.4);
            float over = max(k * k / 0.8, m - t);
            return c * (over / max(m, 1e-4));
        }
        void main()
        {
        #if defined(GLOW_BRIGHT)
            vec2 o = _SourceTexel.xy;
            vec3 c = bright(texture(_MainTex, v_uv + vec2(-o.x, -o.y)).rgb)
                   + bright(texture(_MainTex, v_uv + vec2( o.x, -o.y)).rgb)
                   + bright(texture(_MainTex, v_uv + vec2(-o.x,  o.y)).rgb)
                   + bright(texture(_MainTex, v_uv + vec2( o.x,  o.y)).rgb);
            fragColor = vec4(c * 0.25, 1.0);
        #elif defined(GLOW_BLUR)
            vec2 s = _BlurStep.xy;
            vec3 c = texture(_MainTex, v_uv).rgb * 0.375
                   + (texture(_MainTex, v_uv + s).rgb + texture(_MainTex, v_uv - s).rgb) * 0.25
                   + (texture(_MainTex, v_uv + 2.0 * s).rgb + texture(_MainTex, v_uv - 2.0 * s).rgb) * 0.0625;
            fragColor = vec4(c, 1.0);
        #else
            vec3 g = texture(_GlowTex, v_uv).rgb;
            vec3 c = texture(_MainTex, v_uv).rgb + g * _GlowParams.y;
        #ifdef GLOW_GRADED
            // Rounded to the 8 bits per channel the image between two separate passes would hold, so the
            // graded composite matches the glow and the colour correction drawn one after the other.
            c = grade(floor(clamp(c, 0.0, 1.0) * 255.0 + 0.5) / 255.0);
        #endif
            fragColor = vec4(c, 1.0);
        #endif
        }
        """;

    private const string ColorCorrectionFragment = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        """ + "\n" + GradeFunction + """
        void main()
        {
            fragColor = vec4(grade(texture(_MainTex, v_uv).rgb), 1.0);
        }
        """;

    /// <summary>The glow's bright pass, blur and composite.</summary>
    public static readonly Shader Glow = new("Hidden/Glow", Vertex, GlowFragment) { ZWrite = false, ZTest = false, Cull = CullMode.Off };

    /// <summary>The colour correction.</summary>
    public static readonly Shader ColorCorrection = new("Hidden/ColorCorrection", Vertex, ColorCorrectionFragment)
    {
        ZWrite = false,
        ZTest = false,
        Cull = CullMode.Off,
    };
}
