/*
 * Carries one parsed command line as an immutable record: each value is set once through its
 * initializer, and a variant is made with a with-expression. An omitted member keeps its default,
 * such as a 1280 by 720 size or the start scene.
 */
using Haulmark.Content.Scenes;

namespace Haulmark.Cli;

/// <summary>What the player (or CI) asked for on the command line.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }
    public string Scene { get; init; } = GameScenes.StartScene;
    /// <summary>
    /// Null means no value was supplied, which keeps that case distinct from an explicit 0.
    /// </summary>
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? SettingsPath { get; init; }
    public bool Dev { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DumpStatePath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? InputScript { get; init; }
    public bool NoAds { get; init; }
    public bool Bench { get; init; }
    public bool Autoplay { get; init; }
    public int? Jobs { get; init; }
    public int? Quality { get; init; }
    public int? RenderScale { get; init; }
    public bool Profile { get; init; }
}
