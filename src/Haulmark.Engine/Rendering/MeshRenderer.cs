/*
 * Submits a node's mesh to the pipeline one sub-mesh at a time, for ordinary passes and for shadow
 * passes. Both draw methods use the mesh without a null check, so they rely on HasContent being
 * true first.
 */
using System.Numerics;

namespace Haulmark.Engine;

/// <summary>Draws the mesh of the <see cref="MeshHolder"/> on its node, each sub-mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshHolder? _holder;

    /// <summary>The mesh drawn (from the node's mesh holder).</summary>
    public Mesh? Mesh
    {
        get
        {
            // The holder is cached and looked up again only while it is missing or destroyed.
            if (_holder == null || _holder.IsDestroyed) _holder = Node.GetComponent<MeshHolder>();
            return _holder?.Mesh;
        }
    }

    /// <inheritdoc />
    public override Bounds WorldBounds
    {
        get
        {
            var m = Mesh;
            return m == null ? new Bounds(Node.Position, Vector3.Zero) : m.Bounds.Transform(Node.LocalToWorld);
        }
    }

    internal override bool HasContent => Mesh is { VertexCount: > 0, IsDestroyed: false };

    internal override void Draw(RenderPipeline pipeline, in RenderPass pass)
    {
        var mesh = Mesh!;
        var model = Node.LocalToWorld;
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            // Skipping keeps i equal to the sub-mesh index, so later sub-meshes still get their
            // own materials.
            if (mesh.GetIndexCount(i) == 0) continue;
            pipeline.DrawMesh(mesh, i, MaterialFor(i), model, pass);
        }
    }

    internal override void DrawShadowCaster(RenderPipeline pipeline, in RenderPass pass, Material caster)
    {
        var mesh = Mesh!;
        var model = Node.LocalToWorld;
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            // This count can be 0 while the sub-mesh has, say, 300 indices in use: Draw shows it,
            // but it casts nothing.
            if (mesh.GetShadowIndexCount(i) == 0) continue;
            // The sub-mesh's own material only decides whether it casts; a null one still casts,
            // and the draw uses the caster material.
            var m = MaterialFor(i);
            // Sub-meshes drawn see-through cast nothing.
            if (m != null && m.EffectiveQueue >= StaticBatching.TransparentQueue) continue;
            pipeline.DrawMesh(mesh, i, caster, model, pass);
        }
    }
}
