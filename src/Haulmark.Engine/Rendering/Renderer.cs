namespace Haulmark.Engine;

/// <summary>
/// Base of everything a camera draws. A renderer draws while it is enabled and its node active, on the
/// layer of its node (see <see cref="Camera.CullingMask"/>), when its world bounds meet the camera's frustum.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly Material[] NoMaterials = [];
    private Material[] _materials = NoMaterials;
    private bool _ownsMaterial;

    internal int RegistryIndex = -1;

    /// <summary>True once <see cref="Material"/> made this renderer its own copy of the first material.</summary>
    internal bool OwnsMaterial => _ownsMaterial;

    /// <summary>Frame in which a camera last drew this renderer.</summary>
    internal long LastDrawnFrame = -1;

    /// <summary>The materials, one per sub-mesh (the last one repeats for further sub-meshes). Never null.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value ?? NoMaterials;
            _ownsMaterial = false;
        }
    }

    /// <summary>The first material (setting it replaces the whole list by this one).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value == null ? NoMaterials : [value];
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first access, so changes do not reach other
    /// renderers that share the original.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0) return null;
            if (!_ownsMaterial)
            {
                _materials = (Material[])_materials.Clone();
                _materials[0] = new Material(_materials[0]) { Name = _materials[0].Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>
    /// Whether it casts the sun's shadow (opaque materials only: transparent ones never do). Switch it off for
    /// things flat on the ground or made of light (decals, skid marks, lines, lamps).
    /// </summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>True when a camera drew it in the last rendered frame.</summary>
    public bool IsVisible => LastDrawnFrame >= 0 && LastDrawnFrame >= (World.Time.FrameCount - 1);

    /// <summary>The world-space bounding box used for culling.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>False while there is nothing to draw (no mesh, no text...).</summary>
    internal abstract bool HasContent { get; }

    /// <summary>Draws with the backend for one camera pass.</summary>
    internal abstract void Draw(RenderPipeline pipeline, in RenderPass pass);

    /// <summary>Draws its geometry into the shadow map with <paramref name="caster"/> (nothing for renderers without solid geometry).</summary>
    internal virtual void DrawShadowCaster(RenderPipeline pipeline, in RenderPass pass, Material caster) { }

    /// <summary>Queue of the first material (2000 when none).</summary>
    internal int Queue => _materials.Length > 0 && _materials[0] != null ? _materials[0].EffectiveQueue : 2000;

    /// <summary>Material for sub-mesh <paramref name="i"/>, or null.</summary>
    internal Material? MaterialFor(int i) => _materials.Length == 0 ? null : _materials[Math.Min(i, _materials.Length - 1)];

    protected internal sealed override void OnEnable() => World.Rendering.Add(this);

    protected internal sealed override void OnDisable() => World.Rendering.Remove(this);
}
