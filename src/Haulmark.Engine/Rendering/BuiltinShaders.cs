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
/// </list>
/// Built-in uniforms the renderer sets when a shader declares them: <c>hm_Model</c>, <c>hm_NormalMatrix</c> (mat4: the
/// inverse transpose of the model matrix), <c>hm_View</c>, <c>hm_Proj</c>, <c>hm_ViewProj</c>, <c>hm_InvViewProj</c>,
/// <c>hm_CameraPos</c> (vec3, world), <c>hm_SunDir</c> (vec3, unit vector towards the sun), <c>hm_SunColor</c>
/// (vec4, colour × intensity, zero without a sun), <c>hm_Ambient</c>, <c>hm_FogColor</c>, <c>hm_FogParams</c>
/// (density, start, end, mode 0 off / 1 linear / 2 exponential squared), <c>hm_PixelLights</c> (1 when the
/// sun is lit per pixel, 0 per vertex: see <see cref="QualitySettings.PixelLightCount"/>), <c>hm_Time</c>
/// (game time, s) and <c>hm_ScreenSize</c> (target width, height, 1/width, 1/height).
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

    /// <summary>
    /// Keyword of "Diffuse" and "Unlit": with it on a material, the colour is also multiplied by the vertex colours
    /// (merged meshes of parts in several colours, see <see cref="StaticBatching"/>); without it they are ignored.
    /// </summary>
    public const string VertexColorKeyword = "HM_VERTEX_COLOR";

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

    private const string DiffuseVertex = VertexInputs + """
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

        """ + FogFunction + """
        void main()
        {
            vec4 albedo = texture(_MainTex, v_uv) * _Color;
        #ifdef HM_VERTEX_COLOR
            albedo *= v_color;
        #endif
            vec3 light = hm_PixelLights > 0.5
                ? hm_SunColor.rgb * max(dot(normalize(v_normal), hm_SunDir), 0.0)
                : v_light;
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

    private const string BlitVertex = """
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
