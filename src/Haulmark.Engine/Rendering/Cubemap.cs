namespace Haulmark.Engine;

/// <summary>A face of a cube map, in the OpenGL order.</summary>
public enum CubemapFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}

/// <summary>
/// A fixed cube map painted from pixels: six square faces of <see cref="Texture.Width"/> texels, sampled by
/// a world direction. Call <see cref="Apply"/> after changing pixels.
/// </summary>
public sealed class Cubemap : Texture
{
    private readonly Texture2D[] _faces = new Texture2D[6];

    /// <summary>Creates a cube map with faces of <paramref name="size"/> × <paramref name="size"/> texels.</summary>
    public Cubemap(int size)
    {
        Width = Height = size;
        for (var i = 0; i < 6; i++) _faces[i] = new Texture2D(size, size);
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>The pixels of one face (a plain texture; call <see cref="Apply"/> on the cube map after painting it).</summary>
    public Texture2D Face(CubemapFace face) => _faces[(int)face];

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;
}
