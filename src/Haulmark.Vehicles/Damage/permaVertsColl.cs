using System.Numerics;

namespace Haulmark.Vehicles;

/// <summary>The rest positions of one dentable mesh: its vertices as they were when the damage component started.</summary>
public sealed class permaVertsColl
{
    /// <summary>Vertex positions at start, in the mesh's local units (m for a unit-scale model).</summary>
    public Vector3[] permaVerts = [];
}
