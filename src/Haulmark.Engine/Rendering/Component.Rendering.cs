using System.Reflection;

namespace Haulmark.Engine;

public abstract partial class Component
{
    private RenderHookFlags _renderHooks = RenderHookFlags.Unknown;

    /// <summary>
    /// Called once for each camera that is about to draw a visible renderer of this node, before that camera
    /// draws anything (<see cref="Camera.Current"/> is that camera). A mirror renders its reflection here.
    /// </summary>
    protected internal virtual void OnWillRenderObject() { }

    /// <summary>
    /// Post effect of a camera node: receives the camera's finished image in <paramref name="source"/> and must
    /// write what is shown into <paramref name="destination"/> (null: the screen), usually with
    /// <see cref="Graphics.Blit(Texture, RenderTexture?, Material)"/>. Several effects on one camera chain in
    /// component order. The camera's image and the images between effects come point-sampled (they are read texel
    /// for texel); an effect that samples between texels sets <see cref="Texture.FilterMode"/> for its pass.
    /// </summary>
    protected internal virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);

    /// <summary>
    /// The immediate-mode overlay pass: draw with the static <see cref="Overlay"/> API (screen pixels, origin top-left).
    /// Runs once per rendered frame while the component is enabled and its node active.
    /// </summary>
    protected internal virtual void OnOverlay() { }

    internal RenderHookFlags RenderHooks
    {
        get
        {
            if (_renderHooks == RenderHookFlags.Unknown) _renderHooks = RenderHookCache.For(GetType());
            return _renderHooks;
        }
    }
}

/// <summary>Which rendering hooks a component type overrides.</summary>
[Flags]
internal enum RenderHookFlags
{
    None = 0,
    WillRender = 1,
    RenderImage = 2,
    Overlay = 4,
    Unknown = 1 << 30,
}

/// <summary>Reflection over component types, once per type.</summary>
internal static class RenderHookCache
{
    private static readonly Dictionary<Type, RenderHookFlags> Cache = new();

    public static RenderHookFlags For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = RenderHookFlags.None;
            if (Overrides(t, nameof(Component.OnWillRenderObject), Type.EmptyTypes)) f |= RenderHookFlags.WillRender;
            if (Overrides(t, nameof(Component.OnRenderImage), [typeof(RenderTexture), typeof(RenderTexture)])) f |= RenderHookFlags.RenderImage;
            if (Overrides(t, nameof(Component.OnOverlay), Type.EmptyTypes)) f |= RenderHookFlags.Overlay;
            Cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type type, string name, Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
