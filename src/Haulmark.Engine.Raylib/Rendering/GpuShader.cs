namespace Haulmark.Engine.Raylib;

/// <summary>The compiled variants of one shader (one per enabled-keyword mask).</summary>
internal sealed class GpuShader : IDisposable
{
    /// <summary>The context the programs live in.</summary>
    public readonly int Context = GpuContext.Current;

    public readonly Dictionary<uint, ShaderVariant> Variants = new();

    /// <inheritdoc />
    public void Dispose()
    {
        if (Context != GpuContext.Current) return;
        foreach (var v in Variants.Values) v.Dispose();
        Variants.Clear();
    }
}

/// <summary>A linked program with its uniform locations, resolved once.</summary>
internal sealed class ShaderVariant : IDisposable
{
    /// <summary>Program id (0 when compiling failed; such a variant draws nothing).</summary>
    public uint Program;

    /// <summary>Location of each of the shader's declared uniforms, in <see cref="Shader.Uniforms"/> order (−1: unused).</summary>
    public int[] Locations = [];

    /// <summary>Texture unit of each sampler uniform (−1 for others).</summary>
    public int[] Units = [];

    /// <summary>Index in <see cref="Shader.Uniforms"/> of each built-in (−1 when not declared), by <see cref="Builtin"/>.</summary>
    public int[] Builtins = [];

    /// <summary>Locations of the model matrix and of the normal matrix (−1: not used by this variant).</summary>
    public int ModelLocation = -1, NormalMatrixLocation = -1;

    /// <inheritdoc />
    public void Dispose()
    {
        if (Program != 0) Raylib_cs.Rlgl.UnloadShaderProgram(Program);
        Program = 0;
    }
}

/// <summary>The renderer-set uniforms.</summary>
internal enum Builtin
{
    Model,
    NormalMatrix,
    View,
    Proj,
    ViewProj,
    InvViewProj,
    CameraPos,
    SunDir,
    SunColor,
    Ambient,
    FogColor,
    FogParams,
    PixelLights,
    Time,
    ScreenSize,
    ShadowMatrix,
    ShadowParams,
    ShadowMap,
    Count,
}
