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

internal static partial class Level01Scene
{
    /// <summary>
    /// The grid's roads as a graph for the autopilot: a junction where two roads cross, a one-way link for each lane
    /// between neighbouring junctions, its centre line a quarter of the road's width right of the road's centre
    /// line and ending short of the crossings.
    /// </summary>
    internal sealed class GridRoadGraph : Game.Autopilot.IRoadGraph
    {
        private const int Side = Blocks + 1;

        public int JunctionCount => Side * Side;

        public Vector3 JunctionPosition(int junction) => new(RoadCentre(junction % Side), 0f, RoadCentre(junction / Side));

        public int LinkCount(int junction)
        {
            int i = junction % Side, j = junction / Side, n = 0;
            if (i > 0) n++;
            if (i < Side - 1) n++;
            if (j > 0) n++;
            if (j < Side - 1) n++;
            return n;
        }

        public int LinkTarget(int junction, int link)
        {
            int i = junction % Side, j = junction / Side;
            for (int k = 0, n = 0; k < 4; k++)
            {
                int ti = i + (k == 0 ? 1 : k == 1 ? -1 : 0), tj = j + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (ti < 0 || tj < 0 || ti >= Side || tj >= Side) continue;
                if (n++ == link) return tj * Side + ti;
            }
            return -1;
        }

        public void AppendLane(int junction, int link, List<Vector3> points)
        {
            int target = LinkTarget(junction, link);
            if (target < 0) return;
            var a = JunctionPosition(junction);
            var b = JunctionPosition(target);
            var d = Vector3.Normalize(b - a);
            var right = new Vector3(d.Z, 0f, -d.X);
            float inset = RoadWidth * 0.5f + 1f;
            points.Add(a + d * inset + right * (RoadWidth * 0.25f));
            points.Add(b - d * inset + right * (RoadWidth * 0.25f));
        }
    }
}
