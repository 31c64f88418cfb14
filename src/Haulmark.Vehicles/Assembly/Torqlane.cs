using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>
/// One-shot assembly of a drivable vehicle. Placed on the root node of a car model (or on an empty node), at its
/// start it adds every vehicle component that is missing, creates the child nodes those components expect when
/// they are missing (a visual body "Body", a box collision shape "Collider", four wheel nodes with wheel models),
/// registers the wheels it created in the wheel set, puts all wheel nodes on the "Wheel" layer, switches the
/// vehicle on and removes itself. Parts the model already has are kept as they are.
/// </summary>
public sealed class Torqlane : Component
{
    /// <summary>Name of the visual body node.</summary>
    public const string BODY_NAME = "Body";

    /// <summary>Name of the node of the box collision shape.</summary>
    public const string COLLIDER_NAME = "Collider";

    /// <summary>Name of the layer all wheel nodes are moved to.</summary>
    public const string WHEEL_LAYER_NAME = "Wheel";

    /// <summary>Wheel node names, front-left, front-right, rear-left, rear-right.</summary>
    public static readonly string[] WheelNodeNames = ["wheelFL", "wheelFR", "wheelRL", "wheelRR"];

    /// <summary>Wheel-model node names (children of the wheel node of the same corner), in the order of <see cref="WheelNodeNames"/>.</summary>
    public static readonly string[] ModelNodeNames = ["modelFL", "modelFR", "modelRL", "modelRR"];

    /// <summary>Mass of a rigid body created here, kg.</summary>
    public const float DEFAULT_MASS = 1000f;

    /// <summary>Local scale given to a "Collider" node created here (the box's size, m, with a unit box).</summary>
    public static readonly Vector3 DefaultColliderScale = new(1.5f, 0.5f, 4f);

    /// <summary>Lateral offset of a created wheel node, as a fraction of the collider node's x scale.</summary>
    public const float WHEEL_TRACK_FRACTION = 0.5f;

    /// <summary>
    /// Longitudinal offset of a created wheel node, as a fraction of the collider node's z scale: 0.5 − 0.125, the
    /// axles sit a quarter of the length inside the box's ends.
    /// </summary>
    public const float WHEEL_BASE_FRACTION = 0.375f;

    /// <summary>The vehicle's drivetrain.</summary>
    public Drivetrain? drivetrain = null;

    /// <summary>The vehicle's axis input controller.</summary>
    public AxisCarController? axisCarController = null;

    /// <summary>The vehicle body component.</summary>
    public CarDynamics? carDynamics = null;

    /// <summary>The vehicle sound.</summary>
    public SoundController? soundController = null;

    /// <summary>The vehicle's rigid body.</summary>
    public Rigidbody? mrigidbody = null;

    /// <summary>The wheel set.</summary>
    public Wheels? wheels = null;

    /// <summary>The wheel created last.</summary>
    public Wheel? wheel = null;

    /// <summary>Front-left wheel node.</summary>
    public Node? wheelFL = null;

    /// <summary>Front-right wheel node.</summary>
    public Node? wheelFR = null;

    /// <summary>Rear-left wheel node.</summary>
    public Node? wheelRL = null;

    /// <summary>Rear-right wheel node.</summary>
    public Node? wheelRR = null;

    /// <summary>The wheel-model node created last.</summary>
    public Node? model = null;

    /// <summary>The box collision shape.</summary>
    public BoxCollider? boxCollider = null;

    /// <summary>The visual body node.</summary>
    public Node? body = null;

    /// <summary>The node of the box collision shape.</summary>
    public Node? mcollider = null;

    /// <summary>The mesh holder created last.</summary>
    public MeshHolder? meshFilter = null;

    /// <summary>The mesh renderer created last.</summary>
    public MeshRenderer? meshRenderer = null;

    /// <summary>Assembles the vehicle, then removes this component.</summary>
    protected override void Start()
    {
        Node root = Node;
        // The vehicle components run their creation as they are added to an active node; with the root held
        // inactive until everything is in place they are created once the wheel set and the wheel models exist.
        bool wasActive = root.ActiveSelf;
        root.SetActive(false);
        try
        {
            Assemble(root);
        }
        finally
        {
            root.SetActive(wasActive);
        }
        Destroy();
    }

    private void Assemble(Node root)
    {
        drivetrain = root.GetComponent<Drivetrain>() ?? root.AddComponent<Drivetrain>();
        axisCarController = root.GetComponent<AxisCarController>() ?? root.AddComponent<AxisCarController>();
        carDynamics = root.GetComponent<CarDynamics>() ?? root.AddComponent<CarDynamics>();
        soundController = root.GetComponent<SoundController>() ?? root.AddComponent<SoundController>();
        mrigidbody = root.GetComponent<Rigidbody>();
        if (mrigidbody == null)
        {
            mrigidbody = root.AddComponent<Rigidbody>();
            mrigidbody.Mass = DEFAULT_MASS;
            mrigidbody.AngularDrag = 0f;
            mrigidbody.Interpolate = true;
        }
        wheels = root.GetComponent<Wheels>() ?? root.AddComponent<Wheels>();

        carDynamics.showSlidersGUI = false;

        body = DirectChild(root, BODY_NAME);
        if (body == null)
        {
            body = NewChild(BODY_NAME, root);
            AddMesh(body);
        }

        mcollider = DirectChild(root, COLLIDER_NAME);
        if (mcollider == null)
        {
            mcollider = NewChild(COLLIDER_NAME, root);
            boxCollider = mcollider.AddComponent<BoxCollider>();
            mcollider.LocalScale = DefaultColliderScale;
        }
        else
        {
            boxCollider = mcollider.GetComponent<BoxCollider>();
        }

        Vector3 s = mcollider.LocalScale;
        int wheelLayer = Layers.NameToLayer(WHEEL_LAYER_NAME);
        bool registered = false;
        for (int corner = 0; corner < 4; corner++)
        {
            Node? node = DirectChild(root, WheelNodeNames[corner]);
            if (node == null)
            {
                float x = (corner % 2 == 0 ? -WHEEL_TRACK_FRACTION : WHEEL_TRACK_FRACTION) * s.X;
                float z = (corner < 2 ? WHEEL_BASE_FRACTION : -WHEEL_BASE_FRACTION) * s.Z;
                node = NewChild(WheelNodeNames[corner], root);
                node.LocalPosition = new Vector3(x, 0f, z);

                wheel = node.AddComponent<Wheel>();
                wheel.showForces = true;
                if (corner >= 2) wheel.maxSteeringAngle = 0f;
                Register(corner, wheel);
                registered = true;

                model = NewChild(ModelNodeNames[corner], node);
                AddMesh(model);
                wheel.model = model;
            }
            SetWheelNode(corner, node);
            if (wheelLayer >= 0) node.Layer = wheelLayer;
        }
        // The set's derived arrays follow its named wheels; the body and the drivetrain read them at creation.
        if (registered) wheels.Rebuild();

        drivetrain.Enabled = true;
        axisCarController.Enabled = true;
        soundController.Enabled = true;

        // Nothing created in the steps above leaves no mesh holder to finish.
        if (meshFilter != null) meshFilter.Mesh = null;
        if (meshRenderer != null) meshRenderer.Enabled = true;
    }

    private void Register(int corner, Wheel w)
    {
        switch (corner)
        {
            case 0: wheels!.frontLeftWheel = w; break;
            case 1: wheels!.frontRightWheel = w; break;
            case 2: wheels!.rearLeftWheel = w; break;
            default: wheels!.rearRightWheel = w; break;
        }
    }

    private void SetWheelNode(int corner, Node node)
    {
        switch (corner)
        {
            case 0: wheelFL = node; break;
            case 1: wheelFR = node; break;
            case 2: wheelRL = node; break;
            default: wheelRR = node; break;
        }
    }

    private void AddMesh(Node node)
    {
        meshFilter = node.AddComponent<MeshHolder>();
        meshRenderer = node.AddComponent<MeshRenderer>();
    }

    private static Node NewChild(string name, Node parent) =>
        new(name, parent) { LocalPosition = Vector3.Zero, LocalRotation = Quaternion.Identity };

    /// <summary>The first direct child of <paramref name="root"/> with the name, or null (deeper nodes do not count).</summary>
    private static Node? DirectChild(Node root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Node child = root.GetChild(i);
            if (child.Name == name) return child;
        }
        return null;
    }
}
