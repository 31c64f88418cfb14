using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>
/// "City/Lit": the one shader of the city's merged geometry, so a whole chunk of streets, sidewalks, buildings and
/// props is one mesh drawn in one call. It is the diffuse shader (sun, ambient, fog) with two extras carried by the
/// vertex colour: the rgb tints the texel (walls, props, paint of markings), and the alpha picks the cell of the
/// <see cref="CityAtlas"/> (cell / 15). The texture coordinates count repeats of that cell (metres / cell size), so
/// one atlas serves every tiling surface; the shader wraps them inside the cell and takes its mip level from the
/// unwrapped coordinates, so cell edges show no seams. The texel's alpha says how much of it the tint colours (1 for
/// walls, 0 for glass and frames, which keep their own colour). The faces are flat and the city is seen from the
/// street, so the sun's light and the fog are worked out per vertex (big ground pieces are cut to
/// <see cref="CityMesh.FogPiece"/>): on the software renderer every instruction per pixel counts. The sun's
/// shadow (where the quality level draws one) is the only lighting looked up per pixel.
/// </summary>
internal static class CityShader
{
    public const string Name = "City/Lit";

    private static readonly object Gate = new();
    private static Shader? _shader;

    private const string Vertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        layout(location = 3) in vec4 a_color;
        uniform mat4 hm_Model;
        uniform mat4 hm_ViewProj;
        uniform mat4 hm_NormalMatrix;
        uniform vec3 hm_SunDir;
        uniform vec4 hm_SunColor;
        uniform vec3 hm_CameraPos;
        uniform vec4 hm_FogParams;

        """ + BuiltinShaders.ShadowVertex + """
        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec3 v_light;
        out vec3 v_tint;
        out float v_fog;
        flat out vec2 v_cell;
        void main()
        {
            vec4 world = hm_Model * vec4(a_position, 1.0);
            v_worldPos = world.xyz;
            v_normal = normalize(mat3(hm_NormalMatrix) * a_normal);
            v_uv = a_uv;
            v_light = hm_SunColor.rgb * max(dot(v_normal, hm_SunDir), 0.0);
            v_shadowPos = shadowCoord(world.xyz, v_normal);
            v_tint = a_color.rgb;
            float cell = floor(a_color.a * 15.0 + 0.5);
            v_cell = vec2(mod(cell, 8.0), floor(cell / 8.0));
            float d = length(world.xyz - hm_CameraPos);
            v_fog = hm_FogParams.w < 0.5 ? 1.0
                : hm_FogParams.w < 1.5 ? clamp((hm_FogParams.z - d) / max(hm_FogParams.z - hm_FogParams.y, 0.0001), 0.0, 1.0)
                : exp(-pow(hm_FogParams.x * d, 2.0));
            gl_Position = hm_ViewProj * world;
        }
        """;

    private const string Fragment = """
        #version 330 core
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec3 v_light;
        in vec3 v_tint;
        in float v_fog;
        flat in vec2 v_cell;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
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
            const vec2 cellSize = vec2(1.0 / 8.0, 1.0 / 2.0);
            // Keep the filter inside the cell at the mip level in use (half a texel of that level), so neighbouring
            // cells never bleed in at a distance.
            vec2 dx = dFdx(v_uv), dy = dFdy(v_uv);
            float texels = 64.0 * sqrt(max(dot(dx, dx), dot(dy, dy)));
            float inset = clamp(0.5 * max(texels, 1.0) / 64.0, 0.5 / 64.0, 0.5);
            vec2 local = clamp(fract(v_uv), vec2(inset), vec2(1.0 - inset));
            vec2 uv = (v_cell + local) * cellSize;
            vec4 t = textureGrad(_MainTex, uv, dx * cellSize, dy * cellSize);
            vec3 albedo = mix(t.rgb, t.rgb * v_tint, t.a) * _Color.rgb;
            vec3 light = v_light * sunShadow();
            vec3 c = albedo * (hm_Ambient.rgb + light);
            c = mix(hm_FogColor.rgb, c, v_fog);
            fragColor = vec4(c, 1.0);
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
