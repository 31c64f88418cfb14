using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Creation check, the body step (anti-roll, weight split, arcade aid, centre of gravity) and the body queries.
public sealed partial class CarDynamics
{
    /// <summary>Speed above which the arcade aid works, km/h (exclusive).</summary>
    public const float ARCADE_MIN_SPEED_KMH = 35f;

    /// <summary>Largest downward shift of the centre of gravity by the arcade aid, m (reached at a lateral slip of 1).</summary>
    public const float ARCADE_MAX_COG_SHIFT = 0.35f;

    /// <summary>Counter-yaw torque of the arcade aid per unit of lateral slip beyond 1, N·m.</summary>
    public const float ARCADE_YAW_TORQUE = 10000f;

    /// <summary>m/s to km/h.</summary>
    private const float MS_TO_KMH = 3.6f;

    /// <summary>
    /// Creation: collects the sibling components and tests the wheel set (the first missing piece logs its error,
    /// clears <see cref="ok"/> and requests a pause); on success copies the four wheel arrays from the wheel set.
    /// </summary>
    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        drivetrain = GetComponent<Drivetrain>();
        carcontroller = GetComponent<CarController>();
        axisCarController = GetComponent<AxisCarController>();
        mouseCarcontroller = GetComponent<MouseCarController>();
        mobileCarController = GetComponent<MobileCarController>();
        brakeLights = GetComponent<BrakeLights>();
        wheels = GetComponent<Wheels>();

        string? failure = WheelSetFailure(wheels);
        if (failure != null)
        {
            Log.Error(failure);
            ok = false;
            DevelopmentPause.Request(World);
            return;
        }

        allWheels = wheels!.allWheels;
        frontWheels = wheels.frontWheels;
        rearWheels = wheels.rearWheels;
        otherWheels = wheels.otherWheels;

        // An authored "COG" node is the centre of gravity from the first step on, also for a vehicle (a trailer) that
        // is never set up; the set-up captures the same values again.
        if (centerOfMass != null) CaptureCenterOfMassPosition();
    }

    /// <summary>
    /// The error text for the first missing piece of a wheel set (the set itself, then the front-left, front-right,
    /// rear-left and rear-right wheels), or null when it is complete.
    /// </summary>
    public static string? WheelSetFailure(Wheels? set)
    {
        if (set == null) return "Wheels Script is needed in order to use Torqlane";
        if (set.frontLeftWheel == null) return "wheels.frontLeftWheel must be assigned to the front left car wheel";
        if (set.frontRightWheel == null) return "wheels.frontRightWheel must be assigned to the right left car wheel";
        if (set.rearLeftWheel == null) return "wheels.rearLeftWheel must be assigned to the rear left car wheel";
        if (set.rearRightWheel == null) return "wheels.rearRightWheel must be assigned to the rear right car wheel";
        return null;
    }

    /// <summary>
    /// The body step, while <see cref="ok"/>: refreshes <see cref="velo"/>, the anti-roll forces of both axles, the
    /// weight split, the arcade aid (above 35 km/h) and the "COG" position and body centre of mass.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!ok) return;
        velo = body != null ? body.Velocity.Length() : 0f;
        AntiRoll(frontWheels, antiRollBarRateFront);
        AntiRoll(rearWheels, antiRollBarRateRear);
        UpdateWeightRepartition();
        ArcadeAid();
        ApplyCenterOfMass();
    }

    /// <summary>Left wheel gets d × rate, right wheel −d × rate, with d the left minus the right compression, m.</summary>
    private static void AntiRoll(Wheel[] axle, float rate)
    {
        if (axle == null || axle.Length < 2) return;
        Wheel left = axle[0];
        Wheel right = axle[1];
        float d = left.compression - right.compression;
        left.antiRollBarForce = d * rate;
        right.antiRollBarForce = -d * rate;
    }

    /// <summary>Half the axle loads; the front share, rounded to 2 decimals, unless both are 0 (in the air).</summary>
    private void UpdateWeightRepartition()
    {
        normalForceF = 0.5f * SumNormalForce(frontWheels);
        normalForceR = 0.5f * SumNormalForce(rearWheels);
        float total = normalForceF + normalForceR;
        if (total != 0f) frontRearWeightRepartition = RoundTo(normalForceF / total, 2);
    }

    private static float SumNormalForce(Wheel[] set)
    {
        if (set == null) return 0f;
        float sum = 0f;
        for (int i = 0; i < set.Length; i++) sum += set[i].normalForce;
        return sum;
    }

    /// <summary>
    /// Above 35 km/h with <see cref="arcadeMode"/>: lowers the centre of gravity with the lateral slip and, beyond a
    /// slip of 1, adds a counter-yaw torque about the body's up axis; otherwise the shift is 0.
    /// </summary>
    private void ArcadeAid()
    {
        // velo × 3.6 > 35, compared in m/s so that exactly 35 km/h is not above it.
        if (!arcadeMode || !(velo > ARCADE_MIN_SPEED_KMH / MS_TO_KMH))
        {
            COGYShift = 0f;
            return;
        }
        lateralSlip = LateralSlip();
        COGYShift = ArcadeCogShift(lateralSlip);
        Vector3 torque = ArcadeTorque(lateralSlip);
        if (torque != Vector3.Zero) body?.AddRelativeTorque(torque);
    }

    /// <summary>Downward centre-of-gravity shift for a vehicle lateral slip, m: 0.35 × |slip|, at most 0.35.</summary>
    public static float ArcadeCogShift(float lateralSlip)
    {
        float s = MathF.Abs(lateralSlip);
        return s > 1f ? ARCADE_MAX_COG_SHIFT : s * ARCADE_MAX_COG_SHIFT;
    }

    /// <summary>
    /// Counter-yaw torque of the arcade aid in the body's axes, N·m: (0, −10000 × k, 0) with k = |slip| − 1 carrying
    /// the slip's sign (positive for a slip ≥ 0); zero while |slip| ≤ 1.
    /// </summary>
    public static Vector3 ArcadeTorque(float lateralSlip)
    {
        float s = MathF.Abs(lateralSlip);
        if (!(s > 1f)) return Vector3.Zero;
        float k = lateralSlip >= 0f ? s - 1f : -(s - 1f);
        return new Vector3(0f, -ARCADE_YAW_TORQUE * k, 0f);
    }

    /// <summary>Puts the "COG" node at its captured height minus the arcade shift and makes it the body's centre of mass.</summary>
    private void ApplyCenterOfMass()
    {
        Node? cog = centerOfMass;
        if (cog == null) return;
        Vector3 local = new(cog.LocalPosition.X, ylocalPosition - COGYShift, zlocalPosition);
        if (cog.LocalPosition != local) cog.LocalPosition = local;
        // Setting the centre of mass recomputes the body's mass properties: only do it when it moved.
        if (body != null && body.CenterOfMass != local) body.CenterOfMass = local;
    }

    /// <summary>Captures the "COG" node's local z (twice) and y.</summary>
    private void CaptureCenterOfMassPosition()
    {
        Vector3 local = centerOfMass!.LocalPosition;
        zlocalPosition = local.Z;
        zlocalPosition_bkup = local.Z;
        ylocalPosition = local.Y;
    }

    /// <summary>
    /// The signed <c>lateralSlip</c> of the wheel with the largest magnitude (the first on ties) in
    /// <see cref="allWheels"/>; 0 without wheels.
    /// </summary>
    public float LateralSlip()
    {
        Wheel[] set = allWheels;
        if (set == null) return 0f;
        float best = 0f;
        for (int i = 0; i < set.Length; i++)
        {
            float slip = set[i].lateralSlip;
            if (MathF.Abs(slip) > MathF.Abs(best)) best = slip;
        }
        return best;
    }

    /// <summary>Mean <c>slipVelo</c> of <see cref="allWheels"/>, m/s; 0 without wheels.</summary>
    public float SlipVelo()
    {
        Wheel[] set = allWheels;
        if (set == null || set.Length == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < set.Length; i++) sum += set[i].slipVelo;
        return sum / set.Length;
    }

    /// <summary>
    /// <paramref name="value"/> rounded to <paramref name="precision"/> decimals, halves to the even neighbour
    /// (0.125 → 0.12, 2.5 → 2, −3.5 → −4).
    /// </summary>
    public static float RoundTo(float value, int precision)
    {
        int scale = 1;
        for (int i = 0; i < precision; i++) scale *= 10;
        float x = value * scale;
        float r;
        float fraction = x - MathF.Truncate(x);
        if (fraction == 0.5f || fraction == -0.5f)
        {
            // A tie goes to the even neighbour.
            float down = MathF.Floor(x);
            r = down % 2f == 0f ? down : down + 1f;
        }
        else
        {
            r = x >= 0f ? MathF.Floor(x + 0.5f) : MathF.Ceiling(x - 0.5f);
        }
        return r / scale;
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
