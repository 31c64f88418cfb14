using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// "Vehicles/Paint": the trucks' painted metal. It is the diffuse shader (the paint texture × "_Color", lit by the sun
/// and the ambient light, with fog) with a clear coat that reflects the surroundings: the cube map "_Cube" sampled
/// along the view ray mirrored in the surface normal, weighted by "_Reflectivity" head-on and rising towards grazing
/// angles (Schlick's Fresnel term), so the reflection stays subtle on the sides facing the viewer and shows on the
/// flanks and the bonnet seen at a slant. "_Cube" is the live cube map of
/// <see cref="Haulmark.Vehicles.Generate2DReflection"/> on the better quality levels and a fixed sky-and-city cube
/// map otherwise. The sun's shadow (where the quality level draws one) dims the sun's light as in the diffuse shader.
/// </summary>
internal static class PaintShader
{
    public const string Name = "Vehicles/Paint";

    /// <summary>Name of the reflection strength head-on (0…1).</summary>
    public const string Reflectivity = "_Reflectivity";

    private static readonly object Gate = new();
    private static Shader? _shader;

    private const string Vertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 hm_Model;
        uniform mat4 hm_ViewProj;
        uniform mat4 hm_NormalMatrix;
        uniform vec4 _MainTex_ST;
        uniform vec3 hm_SunDir;
        uniform vec4 hm_SunColor;

        """ + BuiltinShaders.ShadowVertex + """
        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec3 v_light;
        void main()
        {
            vec4 world = hm_Model * vec4(a_position, 1.0);
            v_worldPos = world.xyz;
            v_normal = normalize(mat3(hm_NormalMatrix) * a_normal);
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            v_light = hm_SunColor.rgb * max(dot(v_normal, hm_SunDir), 0.0);
            v_shadowPos = shadowCoord(world.xyz, v_normal);
            gl_Position = hm_ViewProj * world;
        }
        """;

    private const string Fragment = """
        #version 330 core
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec3 v_light;
        uniform sampler2D _MainTex;
        uniform samplerCube _Cube;
        uniform vec4 _Color;
        uniform float _Reflectivity;
        uniform vec3 hm_SunDir;
        uniform vec4 hm_SunColor;
        uniform vec4 hm_Ambient;
        uniform float hm_PixelLights;
        uniform vec3 hm_CameraPos;
        uniform vec4 hm_FogColor;
        uniform vec4 hm_FogParams;
        out vec4 fragColor;

        """ + BuiltinShaders.ShadowFragment + """
        void main()
        {
            vec4 albedo = texture(_MainTex, v_uv) * _Color;
            vec3 n = normalize(v_normal);
            vec3 light = (hm_PixelLights > 0.5 ? hm_SunColor.rgb * max(dot(n, hm_SunDir), 0.0) : v_light) * sunShadow();
            vec3 c = albedo.rgb * (hm_Ambient.rgb + light);
            vec3 toEye = normalize(hm_CameraPos - v_worldPos);
            float facing = clamp(dot(n, toEye), 0.0, 1.0);
            float fresnel = _Reflectivity + (1.0 - _Reflectivity) * pow(1.0 - facing, 5.0);
            vec3 env = texture(_Cube, reflect(-toEye, n)).rgb;
            c = mix(c, env, clamp(fresnel, 0.0, 0.35));
            float d = length(v_worldPos - hm_CameraPos);
            float f = hm_FogParams.w < 0.5 ? 1.0
                : hm_FogParams.w < 1.5 ? clamp((hm_FogParams.z - d) / max(hm_FogParams.z - hm_FogParams.y, 0.0001), 0.0, 1.0)
                : exp(-pow(hm_FogParams.x * d, 2.0));
            fragColor = vec4(mix(hm_FogColor.rgb, c, f), albedo.a);
        }
        """;

    /// <summary>The shader, registered under <see cref="Name"/> on first use.</summary>
    public static Shader Get()
    {
        lock (Gate)
        {
            return _shader ??= Shader.Find(Name) ?? Shader.Register(new Shader(Name, Vertex, Fragment));
        }
    }
}
