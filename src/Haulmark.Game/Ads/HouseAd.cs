using Haulmark.Engine;
using Haulmark.Game.Hud;

namespace Haulmark.Game.Ads;

/// <summary>
/// One of the game's own ads that the offline network serves in place of paid ones: a headline, a line of text,
/// a call to action and the colours it is drawn in.
/// </summary>
public sealed class HouseAd
{
    private HouseAd(string title, string line, string action, Color background, Color accent)
    {
        Title = title;
        Line = line;
        Action = action;
        Background = background;
        Accent = accent;
    }

    public string Title { get; }

    public string Line { get; }

    public string Action { get; }

    public Color Background { get; }

    public Color Accent { get; }

    /// <summary>A panel in one of the palette's colours: the colour deep in ink (yellow would turn olive: the sand ad is steel).</summary>
    private static Color Panel(Color hue) => Color.Lerp(Palette.Ink, hue, 0.45f);

    /// <summary>The accent of a panel: its colour a little lighter.</summary>
    private static Color Highlight(Color hue) => Color.Lerp(hue, Color.White, 0.2f);

    /// <summary>The house ads in the order the network rotates through them.</summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Try the sweeping job", "Clean the city streets with the sweeper truck.", "SWEEP NOW",
            Panel(Palette.Go), Highlight(Palette.Go)),
        new("Haul sand with the bulldozer", "The dozer loads the sand truck. You drive it to the site.", "START HAULING",
            Palette.Steel, Palette.Signal),
        new("Bricks need a driver", "The forklift stacks the pallets. Deliver them across town.", "DRIVE THE BRICKS",
            Panel(Palette.Stop), Highlight(Palette.Stop)),
        new("Paint your pickup", "Six colours wait in the garage. Pick yours.", "OPEN THE GARAGE",
            Panel(Palette.Haulmark), Highlight(Palette.Haulmark)),
    ];
}
