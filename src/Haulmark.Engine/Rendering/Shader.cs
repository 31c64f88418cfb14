using System.Text.RegularExpressions;

namespace Haulmark.Engine;

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target.</summary>
    Opaque,

    /// <summary>src · a + dst · (1 − a).</summary>
    Alpha,

    /// <summary>src · a + dst.</summary>
    Additive,
}

/// <summary>Which triangle faces are not drawn.</summary>
public enum CullMode
{
    /// <summary>Faces turned away from the camera are skipped (the default).</summary>
    Back,

    /// <summary>Faces turned towards the camera are skipped.</summary>
    Front,

    /// <summary>Both faces are drawn.</summary>
    Off,
}

/// <summary>
/// A GPU program kept as GLSL 330 core source, with its render state. The renderer fills the uniforms it
/// declares: built-ins named <c>hm_*</c> (see <see cref="BuiltinShaders"/>), and every other uniform from the
/// material property of the same name, else the global value of that name (<see cref="SetGlobalVector"/>),
/// else a default (0, white texture, identity matrix).
/// <para>Vertex inputs: location 0 <c>a_position</c> (vec3), 1 <c>a_normal</c> (vec3), 2 <c>a_uv</c> (vec2),
/// 3 <c>a_color</c> (vec4), 4 <c>a_tangent</c> (vec4). Matrices are column-major in GLSL (<c>M * v</c>).</para>
/// <para>Keywords: a line <c>#pragma multi_compile A B</c> declares keywords; the variant compiled for a draw
/// has <c>#define</c> lines for those that are enabled globally or on the material.</para>
/// </summary>
public sealed partial class Shader
{
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private readonly List<ShaderUniform> _uniforms = new();
    private readonly List<string> _keywords = new();

    /// <summary>Creates a shader from GLSL 330 source; it is not registered (see <see cref="Register"/>).</summary>
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Parse(vertexSource);
        Parse(fragmentSource);
    }

    /// <summary>Name used by <see cref="Find"/>.</summary>
    public string Name { get; }

    /// <summary>GLSL 330 vertex stage.</summary>
    public string VertexSource { get; }

    /// <summary>GLSL 330 fragment stage.</summary>
    public string FragmentSource { get; }

    /// <summary>Blending.</summary>
    public BlendMode Blend { get; init; } = BlendMode.Opaque;

    /// <summary>Writes depth.</summary>
    public bool ZWrite { get; init; } = true;

    /// <summary>Tests depth.</summary>
    public bool ZTest { get; init; } = true;

    /// <summary>Face culling.</summary>
    public CullMode Cull { get; init; } = CullMode.Back;

    /// <summary>Draw order: 1000 background, 2000 opaque geometry, 3000 transparent (drawn back to front).</summary>
    public int Queue { get; init; } = 2000;

    /// <summary>Always true: every shader is GLSL 330, which every supported platform runs.</summary>
    public bool IsSupported => true;

    /// <summary>The uniforms declared in either stage.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms => _uniforms;

    /// <summary>The keywords declared by <c>#pragma multi_compile</c> lines (at most 32 count).</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>The backend's compiled variants (null headless).</summary>
    internal object? Gpu { get; set; }

    /// <summary>True when either stage declares a uniform of that name.</summary>
    public bool HasUniform(string name)
    {
        for (var i = 0; i < _uniforms.Count; i++)
        {
            if (_uniforms[i].Name == name) return true;
        }
        return false;
    }

    /// <summary>Registers (or replaces) a shader under its name.</summary>
    public static Shader Register(Shader shader)
    {
        lock (Registry) Registry[shader.Name] = shader;
        return shader;
    }

    /// <summary>The shader registered under <paramref name="name"/> (built-ins included); null when unknown.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        lock (Registry) return Registry.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Bit mask of this shader's keywords enabled globally or on <paramref name="material"/>.</summary>
    internal uint KeywordMask(Material? material)
    {
        uint mask = 0;
        for (var i = 0; i < _keywords.Count && i < 32; i++)
        {
            var k = _keywords[i];
            if (IsKeywordEnabled(k) || (material != null && material.IsKeywordEnabled(k))) mask |= 1u << i;
        }
        return mask;
    }

    private void Parse(string source)
    {
        foreach (Match m in UniformPattern().Matches(source))
        {
            var name = m.Groups[2].Value;
            if (HasUniform(name)) continue;
            var type = m.Groups[1].Value switch
            {
                "float" => ShaderUniformType.Float,
                "vec2" => ShaderUniformType.Vec2,
                "vec3" => ShaderUniformType.Vec3,
                "vec4" => ShaderUniformType.Vec4,
                "int" or "bool" => ShaderUniformType.Int,
                "mat4" => ShaderUniformType.Mat4,
                "sampler2D" => ShaderUniformType.Sampler2D,
                "samplerCube" => ShaderUniformType.SamplerCube,
                "sampler2DShadow" => ShaderUniformType.Sampler2DShadow,
                _ => (ShaderUniformType?)null,
            };
            if (type != null) _uniforms.Add(new ShaderUniform(name, type.Value));
        }
        foreach (Match m in KeywordPattern().Matches(source))
        {
            foreach (var k in m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (k != "_" && !_keywords.Contains(k)) _keywords.Add(k);
            }
        }
    }

    [GeneratedRegex(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^\s*#pragma\s+multi_compile\s+([\w ]+)$", RegexOptions.Multiline)]
    private static partial Regex KeywordPattern();

    /// <inheritdoc />
    public override string ToString() => $"Shader \"{Name}\"";
}
