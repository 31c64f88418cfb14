using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Builds one vehicle's skid marks as a single mesh from a ring of mark sections. Wheels append marks with
/// <see cref="AddSkidMark"/>; after all other per-frame work the mesh is rebuilt, once, and only when a mark was
/// added. Consecutive marks of one wheel form quads; a quad whose predecessor was overwritten by the ring is dropped.
/// The mesh's vertex colours carry each mark's intensity in alpha, for a vertex-colour material that uses it as
/// opacity (<see cref="CreateMaterial"/>). The mesh arrays are kept at the ring's capacity (four vertices and six
/// indices per mark) and the mesh is told how many quads are in use, so rebuilding allocates nothing.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class Skidmarks : Component
{
    /// <summary>One mark of the ring.</summary>
    public struct MarkSection
    {
        /// <summary>Mark centre, world, m.</summary>
        public Vector3 pos;

        /// <summary>Ground normal at the mark.</summary>
        public Vector3 normal;

        /// <summary>Side direction (xyz) and w = 1.</summary>
        public Vector4 tangent;

        /// <summary>Left edge point, world, m.</summary>
        public Vector3 posl;

        /// <summary>Right edge point, world, m.</summary>
        public Vector3 posr;

        /// <summary>Opacity of the mark, in (0, 1].</summary>
        public float intensity;

        /// <summary>Index of the previous mark of the same chain, −1 for a chain start.</summary>
        public int lastIndex;
    }

    /// <summary>Ring size, marks.</summary>
    public int maxMarks = 1024;

    /// <summary>Mark width, m; each wheel sets its own width before adding a mark.</summary>
    public float markWidth = 0.275f;

    /// <summary>Height of a mark above the ground along the ground normal, m.</summary>
    public float groundOffset = 0.02f;

    /// <summary>Not used.</summary>
    public float minDistance = 0.1f;

    /// <summary>Not used.</summary>
    public int indexShift = 0;

    /// <summary>Number of marks ever added; the ring slot of the next one is this modulo <see cref="maxMarks"/>.</summary>
    public int numMarks = 0;

    /// <summary>The ring of mark sections; allocated with <see cref="maxMarks"/> zeroed sections.</summary>
    public MarkSection[] skidmarks = [];

    /// <summary>A mark was added since the last mesh rebuild.</summary>
    public bool updated = false;

    private Mesh? mesh;

    // Mesh arrays at the ring's capacity (4 vertices and 6 indices per mark); a rebuild fills a prefix of them.
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Color[] colors = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];

    /// <summary>The mesh the marks are built into (the node's mesh holder's).</summary>
    public Mesh? Mesh => mesh;

    /// <summary>
    /// Creates a builder on a new node at the world origin with no rotation: a mesh holder with an empty mesh and a
    /// mesh renderer with the mark material, casting no shadows.
    /// </summary>
    public static Skidmarks Create(string name = "Skidmarks", Node? parent = null)
    {
        var node = new Node(name, parent);
        node.Position = Vector3.Zero;
        node.Rotation = Quaternion.Identity;
        node.AddComponent<MeshHolder>();
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = CreateMaterial();
        renderer.CastShadows = false;
        var marks = node.AddComponent<Skidmarks>();
        marks.Allocate();
        return marks;
    }

    /// <summary>The mark material: dark vertex colour whose alpha is the opacity.</summary>
    public static Material CreateMaterial() => new(BuiltinShaders.VertexColor) { Name = "Skidmarks" };

    /// <summary>Allocates the ring and makes sure the node's mesh holder holds a mesh.</summary>
    protected override void Awake() => Allocate();

    internal void Allocate()
    {
        EnsureCapacity();
        var holder = Node.GetComponent<MeshHolder>() ?? Node.AddComponent<MeshHolder>();
        holder.Mesh ??= new Mesh { Name = "Skidmarks" };
        mesh = holder.Mesh;
        // Empty, but with the arrays at their capacity: the renderer can make its buffers before the first mark.
        Show(mesh, 0);
    }

    // Sizes the ring and the mesh arrays for maxMarks; allocates only when maxMarks changed.
    private void EnsureCapacity()
    {
        if (skidmarks.Length != maxMarks) skidmarks = new MarkSection[maxMarks];
        if (vertices.Length == 4 * maxMarks) return;
        vertices = new Vector3[4 * maxMarks];
        normals = new Vector3[4 * maxMarks];
        tangents = new Vector4[4 * maxMarks];
        colors = new Color[4 * maxMarks];
        uvs = new Vector2[4 * maxMarks];
        triangles = new int[6 * maxMarks];
    }

    /// <summary>
    /// Appends a mark at <paramref name="pos"/> (world, m) on ground with normal <paramref name="normal"/>, of
    /// <paramref name="intensity"/> (clamped to 1), continuing the chain whose previous mark is
    /// <paramref name="lastIndex"/> (−1 starts a chain). Returns the mark's index, or −1 when the intensity is not
    /// above 0 (or not a number) and nothing was added.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (!(intensity > 0f)) return -1;
        if (skidmarks.Length != maxMarks) EnsureCapacity();

        ref MarkSection curr = ref skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            ref MarkSection last = ref skidmarks[lastIndex % maxMarks];
            Vector3 cross = Vector3.Cross(curr.pos - last.pos, normal);
            float length = cross.Length();
            Vector3 x = length > 1e-5f ? cross / length : Vector3.Zero;
            Vector3 half = x * (markWidth * 0.5f);
            curr.posl = curr.pos + half;
            curr.posr = curr.pos - half;
            curr.tangent = new Vector4(x, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }

        updated = true;
        return numMarks++;
    }

    /// <summary>After all other per-frame work: rebuilds the mesh when a mark was added.</summary>
    protected override void LateUpdate()
    {
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>
    /// Rebuilds the mesh from the ring: one quad per mark whose predecessor is still in the ring, written into the
    /// front of the capacity arrays and published through the mesh's vertex and index counts.
    /// </summary>
    internal void Rebuild()
    {
        if (mesh == null) return;
        EnsureCapacity();

        int count = Math.Min(numMarks, maxMarks);
        int oldest = numMarks - maxMarks;
        int j = 0;
        for (int k = 0; k < count; k++)
        {
            ref MarkSection curr = ref skidmarks[k];
            int li = curr.lastIndex;
            if (li == -1 || li <= oldest) continue;
            ref MarkSection last = ref skidmarks[li % maxMarks];

            int v = 4 * j;
            vertices[v] = last.posl;
            vertices[v + 1] = last.posr;
            vertices[v + 2] = curr.posl;
            vertices[v + 3] = curr.posr;
            normals[v] = last.normal;
            normals[v + 1] = last.normal;
            normals[v + 2] = curr.normal;
            normals[v + 3] = curr.normal;
            tangents[v] = last.tangent;
            tangents[v + 1] = last.tangent;
            tangents[v + 2] = curr.tangent;
            tangents[v + 3] = curr.tangent;
            colors[v] = new Color(0f, 0f, 0f, last.intensity);
            colors[v + 1] = new Color(0f, 0f, 0f, last.intensity);
            colors[v + 2] = new Color(0f, 0f, 0f, curr.intensity);
            colors[v + 3] = new Color(0f, 0f, 0f, curr.intensity);
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(1f, 0f);
            uvs[v + 2] = new Vector2(0f, 1f);
            uvs[v + 3] = new Vector2(1f, 1f);

            int t = 6 * j;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 1;
            j++;
        }

        Show(mesh, j);
    }

    // Makes the mesh show the first `marks` marks of the arrays. The mesh holds these very arrays after the first
    // call; they are assigned only when it does not (a new builder, a mesh cleared or replaced by someone else, a
    // new capacity).
    private void Show(Mesh mesh, int marks)
    {
        if (mesh.Vertices != vertices) mesh.Vertices = vertices;
        if (mesh.Normals != normals) mesh.Normals = normals;
        if (mesh.Tangents != tangents) mesh.Tangents = tangents;
        if (mesh.Colors != colors) mesh.Colors = colors;
        if (mesh.Uv != uvs) mesh.Uv = uvs;
        if (mesh.SubMeshCount != 1) mesh.SubMeshCount = 1;
        mesh.SetVertexCount(4 * marks);
        mesh.SetTriangles(triangles, 0, 6 * marks);
    }
}
