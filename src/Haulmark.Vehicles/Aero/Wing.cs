using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

/// <summary>Downforce and drag of a wing node on the vehicle's rigid body, from the horizontal speed.</summary>
[ExecutionOrder(VehicleExecutionOrder.BODY)]
public sealed class Wing : Component
{
    /// <summary>Drag coefficient, dimensionless; 0 (the default) applies no force.</summary>
    public float dragCoefficient = 0f;

    /// <summary>Angle-of-attack factor multiplying the downforce.</summary>
    public int angleOfAttack = 1;

    /// <summary>Wing area, m².</summary>
    public float Area = 1f;

    /// <summary>Last downforce, N.</summary>
    public float downForce = 0f;

    /// <summary>Last drag, N.</summary>
    public float dragForce = 0f;

    /// <summary>The first rigid body walking up from this node (the node itself included).</summary>
    public Rigidbody? body = null;

    /// <summary>The wing's own node.</summary>
    public Node? myTransform = null;

    /// <summary>The first body component walking up from this node, for its air density.</summary>
    public CarDynamics? cardynamics = null;

    /// <summary>Creation: takes its own node and the rigid body and body component above it (itself included).</summary>
    protected override void Awake()
    {
        myTransform = Node;
        body = Node.GetComponentInParent<Rigidbody>();
        cardynamics = Node.GetComponentInParent<CarDynamics>();
    }

    /// <summary>
    /// Each step, when vx² + vz² of the body exceeds 0.1: downforce along the wing's −up and drag along its −forward
    /// at the wing's position; otherwise nothing, and both fields keep their last values.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (body == null || myTransform == null) return;
        Vector3 v = body.Velocity;
        float q = v.X * v.X + v.Z * v.Z;
        if (!(q > 0.1f)) return;

        float density = cardynamics?.airDensity ?? AerodynamicResistance.DEFAULT_AIR_DENSITY;
        dragForce = 0.5f * density * q * Area * dragCoefficient;
        downForce = dragForce * angleOfAttack;
        Quaternion rotation = myTransform.Rotation;
        Vector3 position = myTransform.Position;
        body.AddForceAtPosition(-Vector3.Transform(Vector3.UnitY, rotation) * downForce, position);
        body.AddForceAtPosition(-Vector3.Transform(Vector3.UnitZ, rotation) * dragForce, position);
    }
}
