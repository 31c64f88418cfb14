namespace Haulmark.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshHolder : Component
{
    /// <summary>The mesh (shared: several holders may hold the same one).</summary>
    public Mesh? Mesh { get; set; }
}
