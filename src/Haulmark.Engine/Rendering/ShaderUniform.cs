namespace Haulmark.Engine;

/// <summary>GLSL type of a shader uniform.</summary>
public enum ShaderUniformType
{
    Float,
    Vec2,
    Vec3,
    Vec4,
    Int,
    Mat4,
    Sampler2D,
    SamplerCube,
    Sampler2DShadow,
}

/// <summary>A uniform declared in a shader's source.</summary>
/// <param name="Name">The uniform's name, also the material property it reads.</param>
/// <param name="Type">Its GLSL type.</param>
public readonly record struct ShaderUniform(string Name, ShaderUniformType Type)
{
    /// <summary>True for texture samplers.</summary>
    public bool IsTexture => Type is ShaderUniformType.Sampler2D or ShaderUniformType.SamplerCube or ShaderUniformType.Sampler2DShadow;
}
