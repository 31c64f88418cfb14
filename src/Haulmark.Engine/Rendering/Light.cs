using System.Numerics;

namespace Haulmark.Engine;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>A sun: parallel rays along the node's +z.</summary>
    Directional,
}

/// <summary>
/// A light. The renderer lights the lit shaders with the first enabled directional light (the sun):
/// its rays travel along the node's +z. At quality levels with a shadow map the sun also casts shadows.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Whether this sun casts shadows where the quality level draws them (<see cref="QualitySettings.Shadows"/>).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How much of the sun's light a shadow takes away, 0…1 (the ambient light always stays).</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>Unit vector from the scene towards the light.</summary>
    public Vector3 DirectionToLight => -Node.Forward;

    protected internal override void OnEnable() => World.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => World.Rendering.Lights.Remove(this);
}
