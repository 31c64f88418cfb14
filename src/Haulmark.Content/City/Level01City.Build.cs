using System.Numerics;
using Haulmark.Content.Surfaces;
using Haulmark.Engine;

namespace Haulmark.Content.City;

internal sealed partial class Level01City
{
    /// <summary>Side of a chunk of merged geometry, m, and chunks along each side of the grid.</summary>
    public const float ChunkSize = 56f;

    public const int ChunkCount = 10;

    private Material? _material;

    /// <summary>Draw calls the city's static geometry needs at most (one per chunk mesh, plus the country).</summary>
    public int MeshCount { get; private set; }

    /// <summary>Triangles of the city's static geometry.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Static colliders made.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>
    /// Builds the city under <paramref name="city"/> in slices (yielding the share done, 0 … 1): the streets and
    /// junctions from the road graph, the blocks, the lots, the edge, then the merged chunk meshes.
    /// </summary>
    public IEnumerable<float> Build(Node city, SurfaceSet s)
    {
        _material = new Material(CityShader.Get()) { Name = "City", MainTexture = CityAtlas.Create() };
        var half = ChunkSize * ChunkCount * 0.5f;
        var chunks = new CityChunks(city, -half, -half, ChunkSize, ChunkCount, ChunkCount);
        var rng = new Random(Seed);

        foreach (var junction in Map.Junctions) BuildJunction(chunks, junction, s);
        foreach (var road in Map.Roads) BuildRoad(chunks, road, s);
        yield return 0.2f;

        for (int row = 0; row + 1 < Zs.Length; row++)
        {
            for (int col = 0; col + 1 < Xs.Length; col++)
            {
                var lot = LotAt(col, row);
                BuildSidewalks(chunks, lot, s);
                switch (lot.Kind)
                {
                    case LotKind.Buildings:
                        BuildBuildings(chunks, lot, s, rng);
                        break;
                    case LotKind.Park:
                        BuildPark(chunks, lot, s, rng);
                        break;
                    default:
                        BuildRoadLevelLot(chunks, lot, s, rng);
                        break;
                }
            }
            yield return 0.2f + 0.5f * (row + 1) / (Zs.Length - 1);
        }
        BuildEdge(chunks, s, city);
        yield return 0.75f;

        int triangles = 0;
        for (int row = 0; row < chunks.Rows; row += 2)
        {
            triangles += chunks.Finish(_material, row, row + 2);
            yield return 0.75f + 0.25f * (row + 2) / chunks.Rows;
        }
        int meshes = 0;
        for (int k = 0; k < city.ChildCount; k++)
        {
            if (city.GetChild(k).GetComponent<MeshRenderer>() != null) meshes++;
        }
        MeshCount = meshes;
        TriangleCount = triangles;
        ColliderCount = chunks.ColliderCount + 1;
    }
}
