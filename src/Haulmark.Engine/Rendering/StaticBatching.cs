using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// Merges the meshes of mesh renderers that never move relative to a root node into one mesh per material and
/// layer, so a camera draws each group with one draw call instead of one per part.
/// <para>What is merged: every enabled <see cref="MeshRenderer"/> on the root or below it whose path from the root
/// passes only through nodes that are switched on, untagged, not excluded by the caller and carry nothing but mesh
/// holders, mesh renderers and colliders (anything else — a rigid body, a rotator, a gauge, a wheel — may move,
/// hide or change the part, so that node and everything under it are left alone). The renderer must use shared
/// materials of the opaque queues (below 2500: transparent parts are sorted back to front one by one), have a
/// mesh with vertices and a transform that does not mirror. Parts are grouped by material object (the merged
/// renderer keeps that very material, so changes to it still show) and by layer; a group of one part stays as it
/// is.</para>
/// <para>With <c>bakeColours</c>, materials it accepts may also merge with each other when they differ in nothing
/// but their colour ("_Color") and their shader multiplies by vertex colours under
/// <see cref="BuiltinShaders.VertexColorKeyword"/> (the built-in "Diffuse" and "Unlit" do): each part's colour
/// goes into its vertices and the merged renderer gets a material of its own (white, the keyword on). Only accept
/// materials whose colour nothing changes later, as changes to the originals no longer show.</para>
/// <para>Each merged mesh lives on a new child of the root with an identity transform and the group's layer.
/// Positions, normals and tangents are transformed into the root's space; texture coordinates and colours are kept
/// (parts without colours get white). A group whose parts hold more vertices than <see cref="MaxVerticesPerMesh"/>
/// is split over several meshes, so each can be drawn with 16-bit indices; a part bigger than that stays separate.
/// The merged parts lose their mesh renderer and mesh holder (their nodes, colliders and names stay).</para>
/// Set-up code: it allocates, and runs once when a scene or vehicle is built.
/// </summary>
public static class StaticBatching
{
    /// <summary>Most vertices in one merged mesh: what 16-bit indices can address.</summary>
    public const int MaxVerticesPerMesh = ushort.MaxValue + 1;

    /// <summary>Queue from which materials count as transparent (never merged).</summary>
    public const int TransparentQueue = 2500;

    /// <summary>Name prefix of the nodes that carry merged meshes.</summary>
    public const string NodePrefix = "Batch ";

    /// <summary>
    /// Merges the static parts under <paramref name="root"/> (see the type's summary).
    /// <paramref name="exclude"/> names nodes that must stay as they are, with everything under them (nodes that
    /// game code looks up, shows, hides or moves). <paramref name="bakeColours"/> accepts the materials whose
    /// colour may be baked into the vertices (null: none). <paramref name="maxVertices"/> caps each merged mesh.
    /// </summary>
    /// <returns>The merged renderers made (empty when nothing could be merged).</returns>
    public static List<MeshRenderer> Combine(Node root, Func<Node, bool>? exclude = null, Func<Material, bool>? bakeColours = null,
        int maxVertices = MaxVerticesPerMesh)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var parts = new List<Part>();
        Collect(root, root, exclude, maxVertices, parts);

        // Plan the merged meshes; a renderer of several sub-meshes of which only some would be merged keeps all of
        // them (else it would draw the merged ones twice), so its parts leave the plan and the plan is made again.
        List<Run> runs;
        while (true)
        {
            runs = Plan(parts, bakeColours, maxVertices);
            var keep = new HashSet<MeshRenderer>();
            for (var i = 0; i < parts.Count; i++)
            {
                if (!parts[i].Merged) keep.Add(parts[i].Renderer);
            }
            var partial = false;
            for (var i = 0; i < parts.Count; i++) partial |= parts[i].Merged && keep.Contains(parts[i].Renderer);
            if (!partial) break;
            parts.RemoveAll(p => keep.Contains(p.Renderer));
        }

        var made = new List<MeshRenderer>(runs.Count);
        var removed = new HashSet<MeshRenderer>();
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            made.Add(Build(root, run));
            for (var k = 0; k < run.Parts.Count; k++) removed.Add(run.Parts[k].Renderer);
        }
        foreach (var r in removed)
        {
            var holder = r.Node.GetComponent<MeshHolder>();
            Remove(r);
            if (holder != null && r.Node.GetComponent<MeshRenderer>() == null) Remove(holder);
        }
        return made;
    }

    /// <summary>
    /// Groups the parts by material and layer (in the order each group's first part was found, so the result does
    /// not depend on hashing; materials <paramref name="bakeColours"/> accepts group with those equal but for their
    /// colour) and cuts each group into runs of at most <paramref name="maxVertices"/> vertices; marks the parts of
    /// runs of at least two renderers as merged.
    /// </summary>
    private static List<Run> Plan(List<Part> parts, Func<Material, bool>? bakeColours, int maxVertices)
    {
        var groups = new List<List<Part>>();
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            p.Merged = false;
            List<Part>? g = null;
            for (var k = 0; k < groups.Count && g == null; k++)
            {
                var q = groups[k][0];
                if (q.Layer != p.Layer) continue;
                if (ReferenceEquals(q.Material, p.Material) || (Bakes(q.Material, bakeColours) && Bakes(p.Material, bakeColours)
                    && q.Material.EqualExceptColor(p.Material))) g = groups[k];
            }
            if (g == null)
            {
                g = new List<Part>();
                groups.Add(g);
            }
            g.Add(p);
        }
        var runs = new List<Run>();
        foreach (var g in groups)
        {
            var pieces = new List<Run>();
            var startAt = 0;
            while (startAt < g.Count)
            {
                var run = new Run();
                var end = startAt;
                while (end < g.Count && run.Vertices + g[end].UsedVertices <= maxVertices)
                {
                    run.Vertices += g[end].UsedVertices;
                    run.Parts.Add(g[end]);
                    end++;
                }
                startAt = end;
                // A run of one renderer gains nothing (a group of one part, or what is left after a split).
                if (CountRenderers(run.Parts) >= 2) pieces.Add(run);
            }
            for (var k = 0; k < pieces.Count; k++)
            {
                var run = pieces[k];
                var first = run.Parts[0].Material;
                foreach (var p in run.Parts)
                {
                    p.Merged = true;
                    run.Baked |= !ReferenceEquals(p.Material, first);
                }
                run.Name = NodePrefix + (run.Baked ? first.Shader.Name + " colours" : first.Name) + (pieces.Count > 1 ? " " + k : "");
            }
            runs.AddRange(pieces);
        }
        return runs;
    }

    /// <summary>One sub-mesh of a renderer that may be merged.</summary>
    private sealed class Part
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public required int SubMesh;
        public required Material Material;
        public required int Layer;
        public required Matrix4x4 ToRoot;
        public required int[] Remap;
        public required int UsedVertices;
        public bool Merged;
    }

    /// <summary>Parts of one group that become one merged mesh.</summary>
    private sealed class Run
    {
        public readonly List<Part> Parts = new();
        public int Vertices;
        public string Name = "";

        /// <summary>The parts' materials differ in colour: the colours go into the vertices.</summary>
        public bool Baked;
    }

    private static bool Bakes(Material m, Func<Material, bool>? bakeColours) =>
        bakeColours != null && m.Shader.Keywords.Contains(BuiltinShaders.VertexColorKeyword) && bakeColours(m);

    private static int CountRenderers(List<Part> parts)
    {
        var n = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            if (i == 0 || !ReferenceEquals(parts[i].Renderer, parts[i - 1].Renderer)) n++;
        }
        return n;
    }

    private static void Collect(Node node, Node root, Func<Node, bool>? exclude, int maxVertices, List<Part> parts)
    {
        if (node != root && !IsStaticNode(node, exclude)) return;
        var r = node.GetComponent<MeshRenderer>();
        if (r != null) AddParts(r, root, maxVertices, parts);
        for (var i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), root, exclude, maxVertices, parts);
    }

    /// <summary>A node below the root that keeps its place and visibility: on, untagged, not excluded, nothing that acts on it.</summary>
    private static bool IsStaticNode(Node node, Func<Node, bool>? exclude)
    {
        if (!node.ActiveSelf || node.Tag != "Untagged" || node.Name.StartsWith(NodePrefix, StringComparison.Ordinal)) return false;
        if (exclude != null && exclude(node)) return false;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not (MeshHolder or MeshRenderer or Collider)) return false;
        }
        return true;
    }

    private static void AddParts(MeshRenderer r, Node root, int maxVertices, List<Part> parts)
    {
        if (!r.Enabled || r.IsDestroyed || r.OwnsMaterial || r.Node.GetComponent<MeshHolder>() is not { } holder) return;
        var mesh = holder.Mesh;
        if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0 || mesh.VertexCount > maxVertices) return;
        var toRoot = r.Node.LocalToWorld * Inverse(root.LocalToWorld);
        // A mirroring transform would turn the faces inside out.
        if (toRoot.GetDeterminant() <= 0f) return;
        var first = parts.Count;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var count = mesh.GetIndexCount(s);
            if (count == 0) continue;
            var material = r.MaterialFor(s);
            if (material == null || material.EffectiveQueue >= TransparentQueue || !IndicesInRange(mesh, s))
            {
                // The whole renderer stays: one of its sub-meshes cannot be merged.
                parts.RemoveRange(first, parts.Count - first);
                return;
            }
            var remap = new int[mesh.VertexCount];
            Array.Fill(remap, -1);
            var used = 0;
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i < count; i++)
            {
                if (remap[tris[i]] < 0) remap[tris[i]] = used++;
            }
            parts.Add(new Part
            {
                Renderer = r, Mesh = mesh, SubMesh = s, Material = material, Layer = r.Node.Layer,
                ToRoot = toRoot, Remap = remap, UsedVertices = used,
            });
        }
    }

    private static bool IndicesInRange(Mesh mesh, int subMesh)
    {
        var tris = mesh.GetTriangles(subMesh);
        var count = mesh.GetIndexCount(subMesh);
        for (var i = 0; i < count; i++)
        {
            if ((uint)tris[i] >= (uint)mesh.VertexCount) return false;
        }
        return true;
    }

    private static Matrix4x4 Inverse(in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    private static MeshRenderer Build(Node root, Run run)
    {
        var vertexCount = run.Vertices;
        var name = run.Name;
        var first = run.Parts[0];
        bool normals = false, tangents = false, colors = false, uv = false;
        var indexCount = 0;
        foreach (var part in run.Parts)
        {
            var m = part.Mesh;
            var n = m.VertexCount;
            normals |= m.Normals.Length >= n;
            tangents |= m.Tangents.Length >= n;
            colors |= run.Baked || m.Colors.Length >= n;
            uv |= m.Uv.Length >= n;
            indexCount += m.GetIndexCount(part.SubMesh);
        }
        var pos = new Vector3[vertexCount];
        var nrm = normals ? new Vector3[vertexCount] : [];
        var tan = tangents ? new Vector4[vertexCount] : [];
        var col = colors ? new Color[vertexCount] : [];
        var tex = uv ? new Vector2[vertexCount] : [];
        var idx = new int[indexCount];
        int baseVertex = 0, at = 0;
        foreach (var p in run.Parts)
        {
            var m = p.Mesh;
            var n = m.VertexCount;
            var toRoot = p.ToRoot;
            // Normals go through the inverse transpose, so non-uniform scale keeps them perpendicular to the faces.
            Matrix4x4.Invert(toRoot, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool hasN = m.Normals.Length >= n, hasT = m.Tangents.Length >= n, hasC = m.Colors.Length >= n, hasUv = m.Uv.Length >= n;
            for (var v = 0; v < n; v++)
            {
                var o = p.Remap[v];
                if (o < 0) continue;
                o += baseVertex;
                pos[o] = Vector3.Transform(m.Vertices[v], toRoot);
                // A part without normals was lit as if they were +y in its own axes (the backend's default).
                if (normals) nrm[o] = Unit(Vector3.TransformNormal(hasN ? m.Normals[v] : Vector3.UnitY, normalMatrix), Vector3.UnitY);
                if (tangents)
                {
                    var t = hasT ? m.Tangents[v] : new Vector4(1, 0, 0, 1);
                    tan[o] = new Vector4(Unit(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), toRoot), Vector3.UnitX), t.W);
                }
                // Baked: the part's shader did not read vertex colours, so its colour is its material's alone.
                if (colors) col[o] = run.Baked ? p.Material.Color : hasC ? m.Colors[v] : Color.White;
                if (uv) tex[o] = hasUv ? m.Uv[v] : Vector2.Zero;
            }
            var tris = m.GetTriangles(p.SubMesh);
            var count = m.GetIndexCount(p.SubMesh);
            for (var i = 0; i < count; i++) idx[at++] = baseVertex + p.Remap[tris[i]];
            baseVertex += p.UsedVertices;
        }

        var mesh = new Mesh { Name = name, Vertices = pos, Normals = nrm, Tangents = tan, Colors = col, Uv = tex, Triangles = idx };
        var node = new Node(name, root) { Layer = first.Layer };
        node.AddComponent<MeshHolder>().Mesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        if (run.Baked)
        {
            var baked = new Material(first.Material) { Name = name, Color = Color.White };
            baked.EnableKeyword(BuiltinShaders.VertexColorKeyword);
            renderer.SharedMaterial = baked;
        }
        else
        {
            renderer.SharedMaterial = first.Material;
        }
        renderer.CastShadows = first.Renderer.CastShadows;
        return renderer;
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }

    private static void Remove(Component c)
    {
        c.DestroyNow();
        c.Node.RemoveComponent(c);
    }
}
