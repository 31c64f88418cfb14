using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// Dents the vehicle's visible meshes (and its mesh collision shape, when it has one) where a hard enough collision
/// touches them, and brings them back smoothly while a repair is requested. Meshes on the wheels' layer are never
/// dented. Vertices are copied only at start (rest positions) and per hit or repair frame.
/// </summary>
public sealed partial class CarDamage : Component
{
    /// <summary>The vehicle's mesh collision shape, dented too; optional.</summary>
    public MeshCollider? meshCollider = null;

    /// <summary>The meshes to dent; when empty at start it is filled with every mesh holder under the vehicle that carries no collider.</summary>
    public MeshHolder[] meshFilters = [];

    /// <summary>Every mesh holder found on the vehicle node and its descendants at start.</summary>
    public MeshHolder[] m_meshFilters = [];

    /// <summary>Amplitude of the random jitter added to each moved vertex, mesh units (m).</summary>
    public float deformNoise = 0.03f;

    /// <summary>Distance from a contact point within which vertices move, mesh units (m).</summary>
    public float deformRadius = 0.5f;

    /// <summary>A repair is finished when every vertex is closer than this to its rest position, mesh units (m).</summary>
    public float bounceBackSleepCap = 0.002f;

    /// <summary>Repair rate, fraction of the remaining offset per second, 1/s.</summary>
    public float bounceBackSpeed = 2f;

    /// <summary>The collision mesh's vertices at start (rest positions), m.</summary>
    public Vector3[] colliderVerts = [];

    /// <summary>Per entry of <see cref="meshFilters"/>, its vertices at start (the rest positions).</summary>
    public permaVertsColl[] originalMeshData = [];

    /// <summary>No repair in progress (a repair runs only while false).</summary>
    public bool sleep = true;

    /// <summary>Largest distance a vertex may move from its rest position, mesh units (m); 0 or less = no limit.</summary>
    public float maxDeform = 0.5f;

    /// <summary>Smallest hit speed along the contact normal that dents, m/s.</summary>
    public float minForce = 5f;

    /// <summary>Dent depth per m/s of hit (further scaled by 0.1), m per m/s.</summary>
    public float multiplier = 0.1f;

    /// <summary>Factor on the vertical part of the hit velocity.</summary>
    public float YforceDamp = 1f;

    /// <summary>A repair is requested (set by the driver's debug key).</summary>
    public bool repair = false;

    /// <summary>Dent vector of the last hit in the vehicle's local axes, m.</summary>
    public Vector3 vec;

    /// <summary>The vehicle's own node.</summary>
    public Node? myTransform;

    /// <summary>The last direct child of the vehicle named or tagged "Body"; null without one.</summary>
    public Node? body = null;

    /// <summary>The vehicle body.</summary>
    public CarDynamics? cardynamics;

    /// <summary>Cosine of the "Body" child's local heading: +1 for a body facing forward, −1 for one turned by 180°.</summary>
    public float sign = 1f;

    /// <summary>Render layer of the first wheel's node; meshes on this layer are never dented (−1 without wheels).</summary>
    public int wheelLayer = -1;

    // Source of the dent noise; one per component so hits allocate nothing for it.
    private readonly Random noise = new();

    /// <summary>Finds the meshes, takes their rest positions, the "Body" child's heading and the wheels' layer.</summary>
    protected override void Start()
    {
        myTransform = Node;
        if (meshFilters.Length == 0)
        {
            m_meshFilters = CollectMeshHolders(Node);
            int count = 0;
            foreach (MeshHolder holder in m_meshFilters)
                if (holder.Node.GetComponent<Collider>() == null) count++;
            meshFilters = new MeshHolder[count];
            int at = 0;
            foreach (MeshHolder holder in m_meshFilters)
                if (holder.Node.GetComponent<Collider>() == null) meshFilters[at++] = holder;
        }
        else
        {
            m_meshFilters = CollectMeshHolders(Node);
        }

        if (meshCollider != null) colliderVerts = meshCollider.Vertices.ToArray();

        originalMeshData = new permaVertsColl[meshFilters.Length];
        for (int i = 0; i < meshFilters.Length; i++)
        {
            Mesh? mesh = meshFilters[i]?.Mesh;
            originalMeshData[i] = new permaVertsColl { permaVerts = mesh == null ? [] : (Vector3[])mesh.Vertices.Clone() };
        }

        body = null;
        foreach (Node child in Node.Children)
            if (child.Tag == "Body" || child.Name == "Body") body = child;
        if (body != null) sign = HeadingSign(body.LocalRotation);

        cardynamics = Node.GetComponent<CarDynamics>();
        Wheel[]? wheels = cardynamics?.allWheels;
        wheelLayer = wheels != null && wheels.Length > 0 && wheels[0] != null ? wheels[0].Node.Layer : -1;
    }

    /// <summary>Cosine of the heading (rotation about the up axis) of <paramref name="localRotation"/>.</summary>
    public static float HeadingSign(Quaternion localRotation) =>
        MathF.Cos(MathEx.ToEuler(localRotation).Y * (MathF.PI / 180f));

    /// <summary>
    /// |cos θ| of the angle θ between the hit velocity <paramref name="v"/> and the contact normal
    /// <paramref name="n"/>: 1 straight along the normal, 0 along the surface; also 1 when either is (nearly) zero, as the angle is 0 then.
    /// </summary>
    public static float ImpactCosine(Vector3 v, Vector3 n) =>
        MathF.Abs(MathF.Cos(MathEx.Angle(v, n) * (MathF.PI / 180f)));

    private static MeshHolder[] CollectMeshHolders(Node root) =>
        root.GetComponentsInChildren<MeshHolder>(includeInactive: true).ToArray();
}
