using System.Numerics;
using Haulmark.Engine;
using Haulmark.Game;

namespace Haulmark.Content.Scenes;

internal static partial class Level01Scene
{
    /// <summary>The level's ground plan a truck is kept in, x and z, m: the grid and its outer roads.</summary>
    public static readonly Rect CityBounds = new(-HalfExtent - 5f, -HalfExtent - 5f, 2f * HalfExtent + 10f, 2f * HalfExtent + 10f);

    /// <summary>Height under which a truck has fallen out of the level, m.</summary>
    public const float FloorY = -10f;

    /// <summary>
    /// The grid's driving lanes: every road runs along x or z through <see cref="RoadCentre"/>, with one lane each way
    /// on the right-hand side of its centre line.
    /// </summary>
    internal sealed class GridLanes : IRoadLanes
    {
        public bool NearestLanePoint(Vector3 position, out Vector3 point, out Vector3 direction)
        {
            float bestDistance = float.PositiveInfinity;
            Vector3 best = position, bestAlong = Vector3.UnitZ;
            float limit = HalfExtent - RoadWidth * 0.5f;
            for (int k = 0; k <= Blocks; k++)
            {
                float c = RoadCentre(k);
                // Roads along z at x = c: northbound lane east of the line, southbound west of it.
                Consider(new Vector3(c + RoadWidth * 0.25f, 0f, Math.Clamp(position.Z, -limit, limit)), Vector3.UnitZ);
                Consider(new Vector3(c - RoadWidth * 0.25f, 0f, Math.Clamp(position.Z, -limit, limit)), -Vector3.UnitZ);
                // Roads along x at z = c: eastbound lane south of the line, westbound north of it.
                Consider(new Vector3(Math.Clamp(position.X, -limit, limit), 0f, c - RoadWidth * 0.25f), Vector3.UnitX);
                Consider(new Vector3(Math.Clamp(position.X, -limit, limit), 0f, c + RoadWidth * 0.25f), -Vector3.UnitX);
            }
            point = best;
            direction = bestAlong;
            return true;

            void Consider(Vector3 candidate, Vector3 along)
            {
                float d = Vector2.DistanceSquared(new Vector2(candidate.X, candidate.Z), new Vector2(position.X, position.Z));
                if (d >= bestDistance) return;
                bestDistance = d;
                best = candidate;
                bestAlong = along;
            }
        }
    }
}
