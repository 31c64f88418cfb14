using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// The wheel's visuals: the model following spin, steering and suspension, the tire model scaled by its deflection,
// skid marks where the wheel slips, and the suspension-force line.
public sealed partial class Wheel
{
    /// <summary>Colour of the suspension-force line (RGB 255, 235, 4).</summary>
    private static readonly Color ForceLineColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The suspension-force line, added to the wheel node when the wheel starts.</summary>
    public LineDrawer? suspensionLineRenderer = null;

    /// <summary>Local scale of the tire model when the wheel started: the reference of the deflection scaling.</summary>
    public Vector3 originalLocalScale = Vector3.One;

    /// <summary>Slip speed above which skid marks are laid, m/s.</summary>
    public float slipVeloThreshold = 4f;

    /// <summary>Intensity of the last mark laid, 0 … 1 (more than 1 before the builder's clamp).</summary>
    public float slipAmount = 0f;

    /// <summary>Suspension compression measured by the per-frame update, m.</summary>
    public float u_compression = 0f;

    /// <summary><see cref="u_compression"/> as a fraction of the travel, 0 … 1.1.</summary>
    public float u_normalCompression = 0f;

    /// <summary>Accumulated roll angle of the wheel model, radians.</summary>
    public float rotation = 0f;

    /// <summary>Index of the wheel's previous skid mark; −1 when its chain of marks is broken.</summary>
    public int lastSkid = -1;

    /// <summary>The vehicle's skid-mark builder (the body's, taken when the wheel starts); none lays no marks.</summary>
    public Skidmarks? skidmarks = null;

    /// <summary>The node scaled by the tire deflection (<see cref="tireModel"/>).</summary>
    public Node? tireModelTransform = null;

    /// <summary>The node moved by spin, steering and suspension (<see cref="model"/>).</summary>
    public Node? modelTransform = null;

    /// <summary>Bottom contact of the per-frame casts (the sphere's with the three-dimensional tire).</summary>
    private RaycastHit frameHit;

    /// <summary>Bottom ray contact of the per-frame casts.</summary>
    internal RaycastHit frameHitRay;

    /// <summary>
    /// Before the first step: takes the model nodes and the tire model's reference scale, the body's skid-mark
    /// builder, and adds the suspension-force line (hidden until forces are shown).
    /// </summary>
    protected override void Start()
    {
        modelTransform = model;
        tireModelTransform = tireModel;
        if (tireModel != null) originalLocalScale = tireModel.LocalScale;
        skidmarks ??= cardynamics?.skidmarks;

        if (suspensionLineRenderer == null)
        {
            var line = Node.AddComponent<LineDrawer>();
            line.SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "SuspensionForce", Color = ForceLineColor };
            line.Color = ForceLineColor;
            line.StartWidth = 0.01f;
            line.EndWidth = 0.1f;
            line.UseWorldSpace = false;
            line.CastShadows = false;
            line.PositionCount = 2;
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, Vector3.Zero);
            line.Enabled = false;
            suspensionLineRenderer = line;
        }
    }

    /// <summary>
    /// Each frame: the suspension-force line, and on the <see cref="TargetPlatform.PCandMAC"/> target the contact
    /// casts again (without forces), the measured compression, skid marks and the model pose.
    /// </summary>
    protected override void Update()
    {
        if (excluded || model == null) return;
        UpdateForceLine();
        if (body == null || Car.targetPlatform != TargetPlatform.PCandMAC) return;
        FrameUpdate(Time.DeltaTime);
    }

    /// <summary>The per-frame contact measurement, marks and model pose for a frame of <paramref name="t"/> s.</summary>
    internal void FrameUpdate(float t)
    {
        CarDynamics car = Car;
        bumpStopLenght = 0.2f * suspensionTravel;

        Quaternion pivotRotation = Node.Rotation;
        Vector3 pivot = Node.Position;
        Vector3 pivotUp = Vector3.Transform(Vector3.UnitY, pivotRotation);
        Vector3 down = -pivotUp;
        float castLength = suspensionTravel + radiusUnloaded;

        // The casts keep their results to themselves: between steps the physics step's contact (with its
        // steep-ground corrections) stays what the other components read.
        bool rayHit = CastFrameRay(pivot, down, castLength, out frameHitRay);
        bool contact = rayHit;
        frameHit = frameHitRay;
        bool sideHit = false;
        Vector3 axle = Vector3.Transform(Vector3.UnitX, model!.Rotation);

        if (car.tridimensionalTire)
        {
            contact = Physics.SphereCast(pivot + pivotUp * radius, radius, down, out frameHit, castLength, layerMask, QueryTriggers.Ignore);
            float side = IsLeft ? -1f : 1f;
            Vector3 outward = axle * side;
            float half = 0.5f * width;
            sideHit = Physics.SphereCast(model.Position - outward * half, 0.5f * radius, outward, out RaycastHit lat,
                half + 0.5f * radius, layerMask, QueryTriggers.Ignore);
            if (sideHit)
            {
                float a = MathEx.Angle(lat.Normal, axle) + maxSteeringAngle * side * MathF.Abs(steering);
                if (a >= 20f && a <= 160f) sideHit = false;
            }
        }

        if (contact)
        {
            float lateralAngle = MathEx.Angle(frameHit.Normal, axle);
            bool useDown = !car.tridimensionalTire || (lateralAngle >= 35f && lateralAngle <= 145f && !sideHit);
            float d = useDown ? frameHit.Distance : rayHit ? frameHitRay.Distance : castLength;
            u_compression = suspensionTravel - (d - radius);
            u_normalCompression = MeasuredCompressionFraction(u_compression, suspensionTravel);
            if (skidmarks != null) LayMark(frameHit);
        }
        else
        {
            u_compression = 0f;
            u_normalCompression = 0f;
            deflection = 0f;
            radius = radiusUnloaded;
        }

        UpdateModel(t, u_normalCompression);
    }

    /// <summary>Compression fraction of the per-frame measurement: <paramref name="compression"/> / travel within 0 … 1.1.</summary>
    internal static float MeasuredCompressionFraction(float compression, float travel) =>
        MathEx.Clamp(compression / travel, 0f, 1.1f);

    /// <summary>
    /// Moves the model for a time step of <paramref name="t"/> s at the compression fraction <paramref name="c"/>:
    /// rolls it by the spin, lowers it by (1 − c) × travel, steers it, and scales the tire model by the loaded radius.
    /// </summary>
    internal void UpdateModel(float t, float c)
    {
        if (model == null) return;
        rotation += angularVelocity * t;
        if (!float.IsFinite(rotation)) rotation = 0f;

        model.LocalPosition = new Vector3(0f, (c - 1f) * suspensionTravel, 0f);
        model.LocalRotation = MathEx.Euler(new Vector3(rotation * RAD_TO_DEG, maxSteeringAngle * steering, 0f));

        if (tireModel == null) return;
        Vector3 s = originalLocalScale;
        if (Car.tireRate == 0f || radiusUnloaded <= 0f)
        {
            tireModel.LocalScale = new Vector3(model.LocalScale.X, s.Y, s.Z);
        }
        else
        {
            float k = radius / radiusUnloaded;
            tireModel.LocalScale = new Vector3(tireModel.LocalScale.X, k * s.Y, k * s.Z);
        }
    }

    /// <summary>
    /// Lays one mark for this wheel when its slip speed is above <see cref="slipVeloThreshold"/>: intensity
    /// (slip − threshold) / 15 at the bottom contact, chained to the wheel's previous mark; otherwise breaks the chain.
    /// </summary>
    public void CalcSkidmarks() => LayMark(hitDown);

    /// <summary>Lays a mark at <paramref name="ground"/>, or breaks the chain (see <see cref="CalcSkidmarks"/>).</summary>
    private void LayMark(in RaycastHit ground)
    {
        if (skidmarks == null || !(slipVelo > slipVeloThreshold))
        {
            lastSkid = -1;
            return;
        }

        slipAmount = SkidIntensity(slipVelo, slipVeloThreshold);
        skidmarks.markWidth = width;
        lastSkid = skidmarks.AddSkidMark(ground.Point, ground.Normal, slipAmount, lastSkid);
    }

    /// <summary>Mark intensity for the slip speed <paramref name="slipVelo"/> (m/s): (slip − threshold) / 15, unclamped.</summary>
    internal static float SkidIntensity(float slipVelo, float threshold) => (slipVelo - threshold) / 15f;

    /// <summary>Shows the suspension force as a line up from the pivot while on the ground with forces shown.</summary>
    private void UpdateForceLine()
    {
        LineDrawer? line = suspensionLineRenderer;
        if (line == null) return;
        if (onGroundDown && showForces)
        {
            line.Enabled = true;
            line.SetPosition(1, new Vector3(0f, suspensionForce.Y * 0.0005f, 0f));
        }
        else
        {
            line.Enabled = false;
        }
    }

    partial void UpdateVisualsInPhysicsStep(float dt)
    {
        UpdateModel(dt, normalCompression);
        UpdateForceLine();
    }

    partial void ClearGroundVisuals()
    {
        lastSkid = -1;
        if (suspensionLineRenderer != null) suspensionLineRenderer.Enabled = false;
    }
}
