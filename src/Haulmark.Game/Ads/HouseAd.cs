using Haulmark.Engine;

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

    /// <summary>The house ads in the order the network rotates through them.</summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Try the sweeping job", "Clean the city streets with the sweeper truck.", "SWEEP NOW",
            new Color(0.09f, 0.36f, 0.22f), new Color(0.55f, 0.92f, 0.35f)),
        new("Haul sand with the bulldozer", "The dozer loads the sand truck. You drive it to the site.", "START HAULING",
            new Color(0.45f, 0.24f, 0.05f), new Color(1f, 0.74f, 0.2f)),
        new("Bricks need a driver", "The forklift stacks the pallets. Deliver them across town.", "DRIVE THE BRICKS",
            new Color(0.42f, 0.1f, 0.08f), new Color(1f, 0.47f, 0.33f)),
        new("Paint your pickup", "Six colours wait in the garage. Pick yours.", "OPEN THE GARAGE",
            new Color(0.08f, 0.2f, 0.42f), new Color(0.4f, 0.75f, 1f)),
    ];
}
