namespace Haulmark.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear = 1,

    /// <summary>1 − exp(−(density · d)²).</summary>
    ExponentialSquared = 2,
}

/// <summary>Scene-wide lighting and fog, read by the lit shaders (scene builders set them).</summary>
public static class RenderSettings
{
    private static Material? _skybox;

    /// <summary>Ambient light added to the sun's light.</summary>
    public static Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.48f);

    /// <summary>Fog on or off.</summary>
    public static bool Fog { get; set; }

    /// <summary>Fog colour.</summary>
    public static Color FogColor { get; set; } = new(0.7f, 0.76f, 0.82f);

    /// <summary>Fog curve.</summary>
    public static FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Density of exponential fog, 1/m.</summary>
    public static float FogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog starts, m.</summary>
    public static float FogStartDistance { get; set; } = 50f;

    /// <summary>Where linear fog is complete, m.</summary>
    public static float FogEndDistance { get; set; } = 400f;

    /// <summary>The sky drawn by cameras that clear to the sky (a default gradient sky when not set).</summary>
    public static Material Skybox
    {
        get => _skybox ??= BuiltinShaders.CreateSkyMaterial();
        set => _skybox = value;
    }
}
