using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.City;

/// <summary>
/// The city's sky, drawn after the opaque city instead of before it: a quad that covers the screen at the far depth
/// with the depth test on, so only the pixels no street, building or hill covers are shaded. The gradient is the
/// default sky's (blue overhead, pale at the horizon, the sun's disc and glow); on the software renderer a sky drawn
/// first would shade every pixel once more under the city. The camera clears to the horizon colour.
/// </summary>
internal static class CitySky
{
    public const string ShaderName = "City/Sky";

    /// <summary>After the opaque queue (2000), before the transparent one (3000).</summary>
    public const int Queue = 2600;

    private static readonly object Gate = new();
    private static Shader? _shader;

    private const string Vertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        uniform mat4 hm_InvViewProj;
        uniform vec3 hm_CameraPos;
        out vec3 v_dir;
        void main()
        {
            vec2 ndc = a_position.xy * 2.0 - 1.0;
            vec4 far = hm_InvViewProj * vec4(ndc, 1.0, 1.0);
            v_dir = far.xyz / far.w - hm_CameraPos;
            gl_Position = vec4(ndc, 0.999999, 1.0);
        }
        """;

    private const string Fragment = """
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

    private static Shader Get()
    {
        lock (Gate)
        {
            return _shader ??= Shader.Find(ShaderName)
                ?? Shader.Register(new Shader(ShaderName, Vertex, Fragment) { ZWrite = false, ZTest = true, Cull = CullMode.Off, Queue = Queue });
        }
    }

    /// <summary>Puts the sky on <paramref name="camera"/> (a child a little ahead, so it is never culled) and makes the camera clear to the horizon.</summary>
    public static Node Create(Camera camera, Color sky, Color horizon, Color ground)
    {
        var material = new Material(Get()) { Name = "CitySky" };
        material.SetColor("_SkyColor", sky);
        material.SetColor("_HorizonColor", horizon);
        material.SetColor("_GroundColor", ground);
        var mesh = new Mesh
        {
            Name = "CitySky",
            Vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)],
            Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var node = new Node("Sky", camera.Node) { LocalPosition = new Vector3(-0.5f, -0.5f, 10f) };
        node.AddComponent<MeshHolder>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(horizon.R, horizon.G, horizon.B, 1f);
        return node;
    }
}
