/*
 * Checks what a shader learns from its source text, how materials store values, and how renderers
 * get copies of their own. The keyword and quality tests change static state that other tests can
 * see, so each puts it back in a finally block.
 */
using System.Numerics;

namespace Haulmark.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// The irregular spacing and the name _AccumOrig_Unused, which begins with another uniform's
    /// name, make sure that declarations are split into whole names.
    /// </summary>
    private const string Source = """
        #version 330 core
        #pragma multi_compile MOTIONBLUREDGE_DEBUG MOTIONBLUREDGE_NORMAL
        uniform sampler2D _MainTex;
        uniform sampler2D _AccumOrig_Unused;
        uniform   vec4 _CenterPos;
        uniform float _AccumOrig;
        uniform mat4 _ProjMatrix;
        uniform samplerCube _Cube;
        out vec4 c;
        void main() { c = vec4(1.0); }
        """;

    [Fact]
    public void A_shader_knows_the_uniforms_and_keywords_its_source_declares()
    {
        var s = new Shader("Test/Blur", Source, Source);
        Assert.Equal(
            ["_MainTex:Sampler2D", "_AccumOrig_Unused:Sampler2D", "_CenterPos:Vec4", "_AccumOrig:Float", "_ProjMatrix:Mat4", "_Cube:SamplerCube"],
            s.Uniforms.Select(u => $"{u.Name}:{u.Type}"));
        // The order matters: a keyword's place in this list is its bit in the mask checked below.
        Assert.Equal(["MOTIONBLUREDGE_DEBUG", "MOTIONBLUREDGE_NORMAL"], s.Keywords);

        var m = new Material(s);
        // A uniform declared by the shader counts as a property before any value is set. An
        // undeclared name counts once it has been set, even to null.
        Assert.True(m.HasProperty("_CenterPos"));
        Assert.False(m.HasProperty("_ReflectionTex"));
        m.SetTexture("_ReflectionTex", null);
        Assert.True(m.HasProperty("_ReflectionTex")); // set on the material

        Assert.Equal(0u, s.KeywordMask(m));
        Shader.EnableKeyword("MOTIONBLUREDGE_NORMAL");
        try
        {
            // NORMAL is second in the list, so its bit is 2. Adding DEBUG on the material, bit 1,
            // gives 3: global and material keywords are combined.
            Assert.Equal(2u, s.KeywordMask(m));
            m.EnableKeyword("MOTIONBLUREDGE_DEBUG");
            Assert.Equal(3u, s.KeywordMask(m));
        }
        finally
        {
            Shader.DisableKeyword("MOTIONBLUREDGE_NORMAL");
        }
    }

    [Fact]
    public void Material_properties_keep_their_kind_and_defaults_and_a_renderers_own_copy_is_separate()
    {
        var shared = new Material(BuiltinShaders.Diffuse);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Vector2.One, shared.MainTextureScale);
        shared.SetFloat("_Intensity", 0.4f);
        shared.SetMatrix("_ProjMatrix", Matrix4x4.CreateScale(2));
        Assert.Equal(0.4f, shared.GetFloat("_Intensity"));
        Assert.Equal(Matrix4x4.CreateScale(2), shared.GetMatrix("_ProjMatrix"));
        Assert.Null(shared.GetTexture("_Intensity")); // a float is not a texture
        // A matrix that was never set reads as identity rather than as zeros.
        Assert.Equal(Matrix4x4.Identity, shared.GetMatrix("_Missing"));

        using var host = new HeadlessHost();
        var a = RenderTestScene.Box("a", Vector3.Zero, material: shared);
        var b = RenderTestScene.Box("b", Vector3.Zero, material: shared);
        // Reading Material gives this renderer its own copy and makes that its SharedMaterial, so
        // the 2 written here reaches neither the shared material nor the other box.
        a.Material!.SetFloat("_Intensity", 2f);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(0.4f, b.SharedMaterial!.GetFloat("_Intensity"));
        Assert.Equal(2f, a.SharedMaterial!.GetFloat("_Intensity"));
    }

    [Fact]
    public void The_built_in_shaders_are_found_by_name_and_declare_what_content_sets()
    {
        Assert.True(Shader.Find("Diffuse")!.HasUniform("_Color"));
        Assert.True(Shader.Find("Diffuse")!.HasUniform("hm_SunDir"));
        Assert.Equal(BlendMode.Alpha, Shader.Find("VertexColor")!.Blend);
        Assert.Equal(1000, Shader.Find("Sky")!.Queue);
        Assert.NotNull(Shader.Find("Unlit"));
        // An unknown name gives null instead of an exception.
        Assert.Null(Shader.Find("Nope"));
    }

    [Fact]
    public void Quality_levels_set_their_pixel_light_count()
    {
        var before = QualitySettings.Level;
        try
        {
            QualitySettings.SetQualityLevel(0);
            Assert.Equal(0, QualitySettings.PixelLightCount);
            // A level past the end is clamped: 9 becomes 5, the highest.
            QualitySettings.SetQualityLevel(9);
            Assert.Equal(5, QualitySettings.Level);
            Assert.Equal(4, QualitySettings.PixelLightCount);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }
}
