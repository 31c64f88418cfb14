using Haulmark.Engine;

namespace Haulmark.Game.Hud;

/// <summary>
/// The game's six colours, shared by the garage, the city's signs, the HUD and the menus (docs/LOOK.md): panels in
/// ink and steel, headings and highlights in signal yellow, go in green, stop in red, the company's blue, and text in
/// paper white. Tints of them (lighter, darker, see-through) are fine; new hues are not.
/// </summary>
public static class Palette
{
    /// <summary>Near-black blue-grey: panel and board backgrounds, #15181F.</summary>
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f);

    /// <summary>Slate: buttons and raised panels on ink, #29333F.</summary>
    public static readonly Color Steel = new(0.16f, 0.2f, 0.25f);

    /// <summary>Signal yellow: headings, the loading bar, the turntable's rim, #F5C733.</summary>
    public static readonly Color Signal = new(0.96f, 0.78f, 0.2f);

    /// <summary>Go green: start, the gas pedal, #2E9E45.</summary>
    public static readonly Color Go = new(0.18f, 0.62f, 0.27f);

    /// <summary>Stop red: the brake pedal, warnings, the gift, #C8382E.</summary>
    public static readonly Color Stop = new(0.78f, 0.22f, 0.18f);

    /// <summary>Haulmark blue: the mail button, the garage's wall band, #1F57A1.</summary>
    public static readonly Color Haulmark = new(0.12f, 0.34f, 0.63f);

    /// <summary>Paper white: text on every panel, #EEF0F3.</summary>
    public static readonly Color Paper = new(0.93f, 0.94f, 0.95f);
}
