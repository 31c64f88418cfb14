namespace Haulmark.Engine;

/// <summary>The enabled cameras, renderers and lights of a world (kept by the components themselves).</summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new(256);
    public readonly List<Light> Lights = new();

    /// <summary>Textures to upload before the next render (<see cref="World.PrepareTexture"/>).</summary>
    public readonly List<Texture> PendingTextures = new(16);

    public void Add(Renderer r)
    {
        r.RegistryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        var i = r.RegistryIndex;
        if ((uint)i >= (uint)Renderers.Count || Renderers[i] != r) return;
        var last = Renderers.Count - 1;
        Renderers[i] = Renderers[last];
        Renderers[i].RegistryIndex = i;
        Renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
