using Haulmark.Engine;

namespace Haulmark.Content.Vehicles;

/// <summary>
/// "Vehicles/Mirror": the glass of a rear-view mirror. It shows the live reflection that the mirror's
/// <see cref="Haulmark.Vehicles.CarMirrorReflection"/> renders: each vertex goes through "_ProjMatrix" (the mesh's own
/// coordinates to the viewing camera's clip space, remapped to 0…1) and each pixel samples "_ReflectionTex" there
/// with a projective lookup, so the picture lines up with the screen whatever the camera. The glass is slightly
/// dark and cool (a real mirror keeps about 85 % of the light) and a thin dark rim frames it, so it reads as a mirror
/// even where it shows only sky; its "_Color" tints the reflection.
/// </summary>
internal static class MirrorShader
{
    public const string Name = "Vehicles/Mirror";

    private static readonly object Gate = new();
    private static Shader? _shader;

    private const string Vertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 2) in vec2 a_uv;
        uniform mat4 hm_Model;
        uniform mat4 hm_ViewProj;
        uniform mat4 _ProjMatrix;
        out vec4 v_proj;
        out vec2 v_uv;
        void main()
        {
            v_proj = _ProjMatrix * vec4(a_position, 1.0);
            v_uv = a_uv;
            gl_Position = hm_ViewProj * hm_Model * vec4(a_position, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330 core
        in vec4 v_proj;
        in vec2 v_uv;
        uniform sampler2D _ReflectionTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            vec3 reflection = textureProj(_ReflectionTex, v_proj).rgb * _Color.rgb;
            // The rim: dark within 7 % of the glass's edge, soft on its inner side.
            vec2 edge = min(v_uv, 1.0 - v_uv);
            float rim = smoothstep(0.04, 0.07, min(edge.x, edge.y));
            fragColor = vec4(mix(vec3(0.04, 0.04, 0.045), reflection, rim), 1.0);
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

    /// <summary>A fresh mirror-glass material (each mirror has its own: the reflection and its matrix are per mirror).</summary>
    public static Material CreateMaterial(string name) =>
        new(Get()) { Name = name, Color = new Color(0.82f, 0.86f, 0.9f) };
}
