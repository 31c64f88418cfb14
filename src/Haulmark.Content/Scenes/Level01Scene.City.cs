using System.Numerics;
using Haulmark.Content.City;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

// The level's city comes from Level01City: the road graph, the blocks and the places of the jobs. The level keeps
// one layout for its positions and the truck recovery (the graph's queries do not change it).
internal static partial class Level01Scene
{
    /// <summary>The city's layout: its road graph, blocks, bounds and places.</summary>
    public static readonly Level01City Layout = Level01City.Create();

    /// <summary>The places of the jobs and the ambient life.</summary>
    public static CityPlaces Places => Layout.Places;

    /// <summary>Where a truck stands at rest on <paramref name="pose"/>: the pose lifted to the height its wheels hold it at.</summary>
    private static Vector3 Standing(CityPose pose, float rideHeight) => pose.Position + new Vector3(0f, rideHeight, 0f);
}
