using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

internal static partial class Level01Scene
{
    /// <summary>The level's ground plan a truck is kept in, x and z, m: the city inside its boundary wall.</summary>
    public static readonly Rect CityBounds = Layout.Bounds;

    /// <summary>Height under which a truck has fallen out of the level, m.</summary>
    public const float FloorY = -10f;
}
