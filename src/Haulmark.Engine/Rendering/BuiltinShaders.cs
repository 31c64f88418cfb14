namespace Haulmark.Engine;

/// <summary>
/// The engine's own shaders, registered under their names the first time <see cref="Shader.Find"/> runs:
/// <list type="bullet">
/// <item>"Diffuse": lit by the sun (a directional <see cref="Light"/>) and the ambient colour, with fog; properties _Color, _MainTex; keyword <see cref="VertexColorKeyword"/>.</item>
/// <item>"Unlit": _MainTex × _Color, no lighting; keyword <see cref="VertexColorKeyword"/>.</item>
/// <item>"VertexColor": vertex colour × _Color × _MainTex, alpha-blended, no depth writes, both faces (skid marks, lines).</item>
/// <item>"Lamp": an unlit lamp lens, _MainTex × _Color dimmed when off and glowing towards white as _Intensity (0…1) rises (brake lights).</item>
/// <item>"Sky": the background gradient drawn by cameras that clear to the sky, after the opaque geometry, on the far plane with the depth test on (passing where the depth is still the cleared 1) and no depth writes; properties _SkyColor, _HorizonColor, _GroundColor.</item>
/// <item>"Hidden/Blit": copies _MainTex (blits without a material).</item>
/// <item>"Hidden/ShadowCaster": depth only, what the sun's shadow pass draws every caster with.</item>
/// <item>"Hidden/EdgeSmoothing": the anti-aliasing pass over a finished image in _MainTex (see <see cref="QualitySettings.AntiAliasing"/>).</item>
/// </list>
/// Built-in uniforms the renderer sets when a shader declares them: <c>hm_Model</c>, <c>hm_NormalMatrix</c> (mat4: the
/// inverse transpose of the model matrix), <c>hm_View</c>, <c>hm_Proj</c>, <c>hm_ViewProj</c>, <c>hm_InvViewProj</c>,
/// <c>hm_CameraPos</c> (vec3, world), <c>hm_SunDir</c> (vec3, unit vector towards the sun), <c>hm_SunColor</c>
/// (vec4, colour × intensity, zero without a sun), <c>hm_Ambient</c>, <c>hm_FogColor</c>, <c>hm_FogParams</c>
/// (density, start, end, mode 0 off / 1 linear / 2 exponential squared), <c>hm_PixelLights</c> (1 when the
/// sun is lit per pixel, 0 per vertex: see <see cref="QualitySettings.PixelLightCount"/>), <c>hm_Time</c>
/// (game time, s), <c>hm_ScreenSize</c> (target width, height, 1/width, 1/height), and for the sun's shadows
/// <c>hm_ShadowMatrix</c> (world to shadow-map coordinates), <c>hm_ShadowParams</c> (strength, 0 without shadows;
/// normal offset, m; 1 / map size; depth bias) and <c>hm_ShadowMap</c> (sampler2DShadow). A lit shader takes the
/// shadows by including <see cref="ShadowVertex"/> and <see cref="ShadowFragment"/>.
/// Blits draw a quad whose <c>a_position</c> and <c>a_uv</c> run over 0…1 (origin bottom-left) and whose
/// <c>hm_ViewProj</c> maps it onto the destination.
/// </summary>
public static class BuiltinShaders
{
    public const string Diffuse = "Diffuse";
    public const string Unlit = "Unlit";
    public const string VertexColor = "VertexColor";
    public const string Lamp = "Lamp";
    public const string Sky = "Sky";
    public const string Blit = "Hidden/Blit";
    public const string ShadowCaster = "Hidden/ShadowCaster";
    public const string EdgeSmoothing = "Hidden/EdgeSmoothing";

    /// <summary>
    /// GLSL for a lit vertex stage: <c>shadowCoord(worldPos, worldNormal)</c> gives the point's place in the sun's
    /// shadow map (looked up a little along the normal so lit faces never shadow themselves); pass it to the
    /// fragment stage in <c>v_shadowPos</c>. Without <see cref="ShadowsKeyword"/> it is a constant.
    /// </summary>
    public const string ShadowVertex = """
        #pragma multi_compile HM_SHADOWS
        uniform mat4 hm_ShadowMatrix;
        uniform vec4 hm_ShadowParams;
        out vec3 v_shadowPos;
        vec3 shadowCoord(vec3 worldPos, vec3 worldNormal)
        {
        #ifdef HM_SHADOWS
            return (hm_ShadowMatrix * vec4(worldPos + worldNormal * hm_ShadowParams.y, 1.0)).xyz;
        #else
            return vec3(0.0);
        #endif
        }

        """;

    /// <summary>
    /// GLSL for a lit fragment stage: <c>sunShadow()</c> is the share of the sun's light that reaches the fragment,
    /// from 1 (lit, or no shadows in this pass) down to 1 − strength. One filtered comparison blends the four nearest
    /// texels; with <see cref="SoftShadowsKeyword"/> four of them half a texel apart soften the edge over about three
    /// texels. The shadow fades out towards the map's border so its end is never a line. Without
    /// <see cref="ShadowsKeyword"/> it is 1 and samples nothing (the software renderer runs both sides of a branch).
    /// </summary>
    public const string ShadowFragment = """
        #pragma multi_compile HM_SHADOWS
        #pragma multi_compile HM_SOFT_SHADOWS
        uniform sampler2DShadow hm_ShadowMap;
        uniform vec4 hm_ShadowParams;
        in vec3 v_shadowPos;
        float sunShadow()
        {
        #ifndef HM_SHADOWS
            return 1.0;
        #else
            if (hm_ShadowParams.x <= 0.0) return 1.0;
            vec3 p = v_shadowPos;
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            if (fade <= 0.0 || p.z >= 1.0) return 1.0;
            float z = p.z - hm_ShadowParams.w;
        #ifdef HM_SOFT_SHADOWS
            float t = hm_ShadowParams.z * 0.5;
            float s = 0.25 * (texture(hm_ShadowMap, vec3(p.xy + vec2(-t, -t), z))
                + texture(hm_ShadowMap, vec3(p.xy + vec2(t, -t), z))
                + texture(hm_ShadowMap, vec3(p.xy + vec2(-t, t), z))
                + texture(hm_ShadowMap, vec3(p.xy + vec2(t, t), z)));
        #else
            float s = texture(hm_ShadowMap, vec3(p.xy, z));
        #endif
            return 1.0 - hm_ShadowParams.x * fade * (1.0 - s);
        #endif
        }

        """;

    /// <summary>
    /// Keyword of "Diffuse" and "Unlit": with it on a material, the colour is also multiplied by the vertex colours
    /// (merged meshes of parts in several colours, see <see cref="StaticBatching"/>); without it they are ignored.
    /// </summary>
    public const string VertexColorKeyword = "HM_VERTEX_COLOR";

    /// <summary>
    /// Global keyword of the shadow lookup (<see cref="ShadowFragment"/>): four filtered comparisons in place of one.
    /// The renderer switches it on with shadow maps of <see cref="RenderPipeline.SoftShadowMapSize"/> texels and more.
    /// </summary>
    public const string SoftShadowsKeyword = "HM_SOFT_SHADOWS";

    /// <summary>
    /// Global keyword of the shadow lookup: on while the frame has a shadow map (the renderer sets it), so frames
    /// without one draw with variants that neither transform nor sample for shadows.
    /// </summary>
    public const string ShadowsKeyword = "HM_SHADOWS";

    private static readonly object Gate = new();
    private static bool _registered;

    private const string VertexInputs = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        layout(location = 3) in vec4 a_color;
        uniform mat4 hm_Model;
        uniform mat4 hm_ViewProj;
        uniform vec4 _MainTex_ST;

        """;

    private const string FogFunction = """
        uniform vec3 hm_CameraPos;
        uniform vec4 hm_FogColor;
        uniform vec4 hm_FogParams;
        vec3 applyFog(vec3 c, vec3 worldPos)
        {
            if (hm_FogParams.w < 0.5) return c;
            float d = length(worldPos - hm_CameraPos);
            float f = hm_FogParams.w < 1.5
                ? clamp((hm_FogParams.z - d) / max(hm_FogParams.z - hm_FogParams.y, 0.0001), 0.0, 1.0)
                : exp(-pow(hm_FogParams.x * d, 2.0));
            return mix(hm_FogColor.rgb, c, f);
        }

        """;

    private const string DiffuseVertex = VertexInputs + ShadowVertex + """
        #pragma multi_compile HM_VERTEX_COLOR
        uniform mat4 hm_NormalMatrix;
        uniform vec3 hm_SunDir;
        uniform vec4 hm_SunColor;
        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec3 v_light;
        #ifdef HM_VERTEX_COLOR
        out vec4 v_color;
        #endif
        void main()
        {
        #ifdef HM_VERTEX_COLOR
            v_color = a_color;
        #endif
            vec4 world = hm_Model * vec4(a_position, 1.0);
            v_worldPos = world.xyz;
            v_normal = normalize(mat3(hm_NormalMatrix) * a_normal);
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            v_light = hm_SunColor.rgb * max(dot(v_normal, hm_SunDir), 0.0);
            v_shadowPos = shadowCoord(world.xyz, v_normal);
            gl_Position = hm_ViewProj * world;
        }
        """;

    private const string DiffuseFragment = """
        #version 330 core
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec3 v_light;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec3 hm_SunDir;
        uniform vec4 hm_SunColor;
        uniform vec4 hm_Ambient;
        uniform float hm_PixelLights;
        out vec4 fragColor;
        #ifdef HM_VERTEX_COLOR
        in vec4 v_color;
        #endif

        """ + FogFunction + ShadowFragment + """
        void main()
        {
            vec4 albedo = texture(_MainTex, v_uv) * _Color;
        #ifdef HM_VERTEX_COLOR
            albedo *= v_color;
        #endif
            vec3 light = hm_PixelLights > 0.5
                ? hm_SunColor.rgb * max(dot(normalize(v_normal), hm_SunDir), 0.0)
                : v_light;
            light *= sunShadow();
            fragColor = vec4(applyFog(albedo.rgb * (hm_Ambient.rgb + light), v_worldPos), albedo.a);
        }
        """;

    private const string UnlitVertex = VertexInputs + """
        out vec2 v_uv;
        out vec4 v_color;
        void main()
        {
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            v_color = a_color;
            gl_Position = hm_ViewProj * hm_Model * vec4(a_position, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330 core
        #pragma multi_compile HM_VERTEX_COLOR
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_uv) * _Color;
        #ifdef HM_VERTEX_COLOR
            fragColor *= v_color;
        #endif
        }
        """;

    private const string LampFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform float _Intensity;
        out vec4 fragColor;
        void main()
        {
            float glow = clamp(_Intensity, 0.0, 1.0);
            vec4 lens = texture(_MainTex, v_uv) * _Color;
            vec3 lit = mix(lens.rgb * 0.45, min(lens.rgb * 1.8 + vec3(0.25), vec3(1.0)), glow);
            fragColor = vec4(lit, lens.a);
        }
        """;

    private const string VertexColorFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = v_color * _Color * texture(_MainTex, v_uv);
        }
        """;

    private const string SkyVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        uniform mat4 hm_InvViewProj;
        uniform vec3 hm_CameraPos;
        out vec3 v_dir;
        void main()
        {
            vec2 ndc = a_position.xy * 2.0 - 1.0;
            vec4 far = hm_InvViewProj * vec4(ndc, 1.0, 1.0);
            // far.xyz / far.w − camera, scaled by |far.w|: an oblique projection (a mirror's) can put this point of the
            // far plane behind the camera (w < 0), where dividing by w would turn the direction round.
            v_dir = far.xyz - hm_CameraPos * far.w;
            // On the far plane (depth 1): drawn after the opaque geometry, it fills only the pixels nothing covered.
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    private const string SkyFragment = """
        #version 330 core
        in vec3 v_dir;
        uniform vec4 _SkyColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform vec3 hm_SunDir;
        uniform vec4 hm_SunColor;
        out vec4 fragColor;
        void main()
        {
            vec3 d = normalize(v_dir);
            vec3 c = d.y >= 0.0
                ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(d.y, 0.6))
                : mix(_HorizonColor.rgb, _GroundColor.rgb, pow(-d.y, 0.4));
            float s = max(dot(d, hm_SunDir), 0.0);
            c += hm_SunColor.rgb * (pow(s, 600.0) * 1.5 + pow(s, 12.0) * 0.15);
            fragColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage of every full-screen pass (copies, post effects): the pipeline's unit quad through its model
    /// and view-projection matrices, the texture coordinates handed on as <c>v_uv</c>.
    /// </summary>
    public const string BlitVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 hm_Model;
        uniform mat4 hm_ViewProj;
        out vec2 v_uv;
        void main()
        {
            v_uv = a_uv;
            gl_Position = hm_ViewProj * hm_Model * vec4(a_position, 1.0);
        }
        """;

    private const string BlitFragment = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_uv);
        }
        """;

    // Edge smoothing on the finished image: where the luma of a pixel's diagonal neighbours spans more than a
    // threshold, estimate the edge's direction from them and blend two taps along it, a sixth of its reach (up to
    // 4 px) each way; where that blend falls outside the local luma range (a thin line crossed), keep the pixel.
    // Seven taps in all, five of them unfiltered: the software renderer runs both sides of a branch, so every pixel
    // pays for the edge path, and the filter is kept to what a flat area needs plus two.
    private const string EdgeSmoothingFragment = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The pixel and its neighbours are read unfiltered (much cheaper than a filtered tap on the software
            // renderer); only the two taps along the edge fall between pixels.
            ivec2 size = textureSize(_MainTex, 0);
            vec2 px = 1.0 / vec2(size);
            ivec2 p = clamp(ivec2(v_uv * vec2(size)), ivec2(1), size - 2);
            vec3 rgbM = texelFetch(_MainTex, p, 0).rgb;
            float lNW = luma(texelFetch(_MainTex, p + ivec2(-1, 1), 0).rgb);
            float lNE = luma(texelFetch(_MainTex, p + ivec2(1, 1), 0).rgb);
            float lSW = luma(texelFetch(_MainTex, p + ivec2(-1, -1), 0).rgb);
            float lSE = luma(texelFetch(_MainTex, p + ivec2(1, -1), 0).rgb);
            float lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * px;
            vec3 a = 0.5 * (texture(_MainTex, v_uv - dir / 6.0).rgb + texture(_MainTex, v_uv + dir / 6.0).rgb);
            float lA = luma(a);
            bool edge = lMax - lMin >= max(0.04, lMax * 0.125) && lA >= lMin && lA <= lMax;
            fragColor = vec4(edge ? a : rgbM, 1.0);
        }
        """;

    private const string ShadowCasterVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        uniform mat4 hm_Model;
        uniform mat4 hm_ViewProj;
        void main()
        {
            gl_Position = hm_ViewProj * hm_Model * vec4(a_position, 1.0);
        }
        """;

    private const string ShadowCasterFragment = """
        #version 330 core
        void main()
        {
        }
        """;

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        lock (Gate)
        {
            if (_registered) return;
            Shader.Register(new Shader(Diffuse, DiffuseVertex, DiffuseFragment));
            Shader.Register(new Shader(Unlit, UnlitVertex, UnlitFragment));
            Shader.Register(new Shader(Lamp, UnlitVertex, LampFragment));
            Shader.Register(new Shader(VertexColor, UnlitVertex, VertexColorFragment)
            {
                Blend = BlendMode.Alpha,
                ZWrite = false,
                Cull = CullMode.Off,
                Queue = 3000,
            });
            Shader.Register(new Shader(Sky, SkyVertex, SkyFragment) { ZWrite = false, ZTest = true, Cull = CullMode.Off, Queue = 1000 });
            Shader.Register(new Shader(Blit, BlitVertex, BlitFragment) { ZWrite = false, ZTest = false, Cull = CullMode.Off });
            Shader.Register(new Shader(ShadowCaster, ShadowCasterVertex, ShadowCasterFragment));
            Shader.Register(new Shader(EdgeSmoothing, BlitVertex, EdgeSmoothingFragment) { ZWrite = false, ZTest = false, Cull = CullMode.Off });
            _registered = true;
        }
    }

    /// <summary>The default sky: blue overhead, pale at the horizon, brown-grey below.</summary>
    public static Material CreateSkyMaterial()
    {
        var m = new Material(Shader.Find(Sky)!) { Name = "Default Sky" };
        m.SetColor("_SkyColor", new Color(0.26f, 0.46f, 0.78f));
        m.SetColor("_HorizonColor", new Color(0.78f, 0.85f, 0.92f));
        m.SetColor("_GroundColor", new Color(0.36f, 0.34f, 0.31f));
        return m;
    }
}
