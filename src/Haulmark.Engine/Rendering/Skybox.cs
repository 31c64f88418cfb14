namespace Haulmark.Engine;

/// <summary>A camera's own sky material, used when it clears to the sky (instead of <see cref="RenderSettings.Skybox"/>).</summary>
public sealed class Skybox : Component
{
    /// <summary>
    /// The sky material (a shader like "Sky" that draws a full-screen quad). The sky is drawn after the opaque
    /// geometry, so its shader must put the quad on the far plane with the depth test on and depth writes off.
    /// </summary>
    public Material? Material { get; set; }
}
