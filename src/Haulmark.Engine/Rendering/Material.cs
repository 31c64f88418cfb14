using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A shader with named property values: floats, vectors, colours, matrices and textures.
/// Each shader uniform reads the property of its own name (see <see cref="Shader"/>).
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, MaterialProperty> _props = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    /// <summary>A material of <paramref name="shader"/>, colour white, main texture scale (1, 1).</summary>
    public Material(Shader shader)
    {
        _shader = shader;
        SetColor(ColorProperty, Color.White);
        SetVector(MainTextureProperty + "_ST", new Vector4(1, 1, 0, 0));
    }

    /// <summary>A material of the shader registered under <paramref name="shaderName"/>; throws for an unknown name (set-up error).</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName) ?? throw new ArgumentException($"Unknown shader \"{shaderName}\".", nameof(shaderName))) { }

    /// <summary>A copy of <paramref name="other"/> (shader, properties and keywords).</summary>
    public Material(Material other)
    {
        _shader = other._shader;
        foreach (var kv in other._props) _props[kv.Key] = kv.Value;
        foreach (var k in other._keywords) _keywords.Add(k);
        Name = other.Name;
        RenderQueue = other.RenderQueue;
    }

    /// <summary>Name shown in logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>The shader that draws with this material.</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>
    /// Goes up with every change of a property or of the shader: a backend that keeps a material's uniforms set
    /// between draws knows from it when they must be set again.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>Draw order; −1 (the default) takes the shader's queue.</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>The queue actually used.</summary>
    public int EffectiveQueue => RenderQueue >= 0 ? RenderQueue : _shader.Queue;

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Scale of the main texture's coordinates ("_MainTex_ST" xy).</summary>
    public Vector2 MainTextureScale
    {
        get
        {
            var st = GetVector(MainTextureProperty + "_ST");
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = GetVector(MainTextureProperty + "_ST");
            SetVector(MainTextureProperty + "_ST", new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more properties, so that code setting them for the first time during
    /// play (a mirror's reflection) allocates nothing then. Changes no property.
    /// </summary>
    public void ReserveProperties(int count) => _props.EnsureCapacity(_props.Count + Math.Max(0, count));

    /// <summary>True when the shader declares the property or it was set on this material.</summary>
    public bool HasProperty(string name) => _shader.HasUniform(name) || _props.ContainsKey(name);

    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0, 0, 0));

    public float GetFloat(string name) => GetVector(name).X;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => SetVector(name, value);

    /// <summary>The colour of that name; opaque white when never set.</summary>
    public Color GetColor(string name) =>
        _props.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Vector ? p.Vector : Color.White;

    public void SetVector(string name, Vector4 value)
    {
        _props[name] = new MaterialProperty { Kind = MaterialPropertyKind.Vector, Vector = value };
        Version++;
    }

    /// <summary>The vector of that name; zero when never set.</summary>
    public Vector4 GetVector(string name) =>
        _props.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Vector ? p.Vector : Vector4.Zero;

    /// <summary>Sets a matrix property (row-vector System.Numerics matrix; the shader sees it as <c>M * v</c>).</summary>
    public void SetMatrix(string name, Matrix4x4 value)
    {
        _props[name] = new MaterialProperty { Kind = MaterialPropertyKind.Matrix, Matrix = value };
        Version++;
    }

    /// <summary>The matrix of that name; identity when never set.</summary>
    public Matrix4x4 GetMatrix(string name) =>
        _props.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Matrix ? p.Matrix : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value)
    {
        _props[name] = new MaterialProperty { Kind = MaterialPropertyKind.Texture, Texture = value };
        Version++;
    }

    /// <summary>The texture of that name; null when never set.</summary>
    public Texture? GetTexture(string name) =>
        _props.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Texture ? p.Texture : null;

    /// <summary>Enables a keyword on this material only.</summary>
    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    internal bool TryGetProperty(string name, out MaterialProperty property) => _props.TryGetValue(name, out property);

    /// <summary>
    /// True when <paramref name="other"/> draws exactly like this material but for its main colour: same shader,
    /// queue, keywords and every other property (textures by identity).
    /// </summary>
    internal bool EqualExceptColor(Material other)
    {
        if (!ReferenceEquals(_shader, other._shader) || EffectiveQueue != other.EffectiveQueue || !_keywords.SetEquals(other._keywords)) return false;
        foreach (var kv in _props)
        {
            if (kv.Key == ColorProperty) continue;
            if (!other._props.TryGetValue(kv.Key, out var o) || !SameValue(kv.Value, o)) return false;
        }
        foreach (var kv in other._props)
        {
            if (kv.Key != ColorProperty && !_props.ContainsKey(kv.Key)) return false;
        }
        return true;
    }

    private static bool SameValue(in MaterialProperty a, in MaterialProperty b) => a.Kind == b.Kind && a.Kind switch
    {
        MaterialPropertyKind.Texture => ReferenceEquals(a.Texture, b.Texture),
        MaterialPropertyKind.Matrix => a.Matrix == b.Matrix,
        _ => a.Vector == b.Vector,
    };

    /// <inheritdoc />
    public override string ToString() => $"Material \"{Name}\" ({_shader.Name})";
}
