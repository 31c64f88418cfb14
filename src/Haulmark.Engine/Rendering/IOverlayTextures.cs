namespace Haulmark.Engine;

/// <summary>
/// A component that draws textures through the overlay, which no renderer or image holds (a dashboard's dials),
/// lists them here: the first render of a scene prepares them with everything else, also while the component's
/// node is inactive (a frozen truck's dashboard), so the frame that first shows them makes nothing.
/// </summary>
public interface IOverlayTextures
{
    /// <summary>Adds every texture the component may draw to <paramref name="textures"/>.</summary>
    void CollectOverlayTextures(List<Texture> textures);
}
