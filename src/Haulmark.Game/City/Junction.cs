using System.Numerics;

namespace Haulmark.Game;

/// <summary>
/// A junction of the road graph: where roads meet. Its paved square is <see cref="HalfSize"/> around
/// <see cref="Position"/>; the roads that meet here end at its edge, where their lanes stop.
/// </summary>
public sealed class Junction
{
    internal readonly List<Road> roads = [];

    internal Junction(int id, Vector3 position, Vector2 halfSize)
    {
        Id = id;
        Position = position;
        HalfSize = halfSize;
    }

    /// <summary>Index in <see cref="CityMap.Junctions"/>.</summary>
    public int Id { get; }

    /// <summary>Centre of the junction on the road surface, m.</summary>
    public Vector3 Position { get; }

    /// <summary>Half the extent of the junction's paved square along x and z, m.</summary>
    public Vector2 HalfSize { get; internal set; }

    /// <summary>The roads that meet here.</summary>
    public IReadOnlyList<Road> Roads => roads;

    /// <inheritdoc />
    public override string ToString() => $"Junction {Id} at ({Position.X:0.#}, {Position.Z:0.#})";
}
