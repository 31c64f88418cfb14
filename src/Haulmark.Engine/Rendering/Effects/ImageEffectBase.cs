namespace Haulmark.Engine;

/// <summary>
/// Base of a camera's post effect with one material: the material is made from <see cref="shader"/> on first use
/// and dropped when the effect is disabled; when the effect starts it switches itself off if post effects are not
/// supported or the shader is missing or unsupported. Put it on a camera's node and override
/// <see cref="Component.OnRenderImage"/>.
/// </summary>
public abstract class ImageEffectBase : Component
{
    /// <summary>The shader the effect's material is made from.</summary>
    public Shader? shader;

    private Material? _material;

    /// <summary>The effect's material, made from <see cref="shader"/> the first time it is asked for (null without a shader).</summary>
    public Material? material
    {
        get
        {
            if (_material == null && shader != null) _material = new Material(shader) { Name = GetType().Name };
            return _material;
        }
    }

    /// <summary>True while the material exists (made, not yet dropped by a disable).</summary>
    public bool HasMaterial => _material != null;

    protected internal override void Start()
    {
        if (!Graphics.SupportsImageEffects || shader == null || !shader.IsSupported) Enabled = false;
    }

    protected internal override void OnDisable() => _material = null;
}
