using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Set-up sequence, presets, brake distribution, per-axle copy into the wheels and tire loading.
public sealed partial class CarDynamics
{
    /// <summary>Name of the centre-of-gravity node the set-up creates when none is given.</summary>
    public const string COG_NODE_NAME = "COG";

    /// <summary>Steering times every named preset gives the input controller, s.</summary>
    public const float PRESET_STEER_TIME = 0.1f;

    /// <summary>
    /// The full set-up, run by the roster each time the vehicle is switched on: creates the "COG" node at the body's
    /// centre of mass when absent, <see cref="GetCarParams"/>, <see cref="LoadSetUp"/> with the current preset's
    /// name, <see cref="SetBrakes"/>. Does nothing while <see cref="ok"/> is false.
    /// </summary>
    public void StartSetup()
    {
        if (!ok) return;
        if (centerOfMass == null)
        {
            var cog = new Node(COG_NODE_NAME, Node);
            cog.Position = body != null ? body.WorldCenterOfMass : Node.Position;
            centerOfMassObject = cog;
            centerOfMass = cog;
        }
        GetCarParams();
        LoadSetUp(VehicleNames.Of(setup));
        SetBrakes();
    }

    /// <summary>
    /// Captures the "COG" node's local z (into <see cref="zlocalPosition"/> and <see cref="zlocalPosition_bkup"/>)
    /// and y (into <see cref="ylocalPosition"/>) and multiplies the body's inertia tensor by <see cref="inertiaFactor"/>.
    /// </summary>
    public void GetCarParams()
    {
        if (centerOfMass != null) CaptureCenterOfMassPosition();
        if (body == null) return;
        if (!(inertiaFactor > 0f) || float.IsInfinity(inertiaFactor))
        {
            // A zero, negative or infinite factor would give the solver an impossible body.
            Log.Warning("inertiaFactor " + inertiaFactor.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is not a positive number; the inertia tensor is left unchanged");
            return;
        }
        body.InertiaTensor = body.InertiaTensor * inertiaFactor;
    }

    /// <summary>
    /// Applies the preset named <paramref name="setupToString"/> (no change for "none" or an unknown name), then
    /// reloads the tires, refreshes <see cref="suspensionTravel"/> and <see cref="m_dampAbsRoadVelo"/>, asks the
    /// drivetrain for its idle throttle and pushes the axle values to the wheels; logs "Setup loaded: " + preset
    /// unless the name is "none".
    /// </summary>
    public void LoadSetUp(string setupToString)
    {
        ApplyPreset(setupToString);
        SetTires(tires);
        suspensionTravel = suspensionTravelFront;
        m_dampAbsRoadVelo = dampAbsRoadVelo;
        drivetrain?.CalcIdleThrottle();
        SetCarParams();
        if (setupToString != VehicleNames.Of(Setup.none)) Log.Info("Setup loaded: " + VehicleNames.Of(setup));
    }

    /// <summary>
    /// The preset part of a load: finds the preset named <paramref name="name"/> and applies its row to the body,
    /// the drivetrain and the input controller, plus what every preset resets. False (nothing changed) for "none"
    /// and unknown names.
    /// </summary>
    internal bool ApplyPreset(string name)
    {
        SetupPreset? preset = SetupPreset.Find(name);
        if (preset == null) return false;
        setup = preset.setup;
        ApplyPresetToBody(preset);
        if (drivetrain != null) ApplyPresetToDrivetrain(preset, drivetrain);
        if (carcontroller != null) ApplyPresetToController(preset, carcontroller);
        return true;
    }

    private void ApplyPresetToBody(SetupPreset p)
    {
        suspensionTravelFront = p.travelFront;
        suspensionTravelRear = p.travelRear;
        suspensionRateFront = p.springFront;
        suspensionRateRear = p.springRear;
        bumpRateFront = p.bumpFront;
        bumpRateRear = p.bumpRear;
        reboundRateFront = p.reboundFront;
        reboundRateRear = p.reboundRear;
        tireRate = p.tireRate;
        antiRollBarRateFront = p.antiRollFront;
        antiRollBarRateRear = p.antiRollRear;
        dampAbsRoadVelo = p.dampAbsRoadVelo;
        zlocalPosition = zlocalPosition_bkup;
        gripFactor = 1f;
        tridimensionalTire = true;
    }

    // The drivetrain's part of a preset. Kept apart so the gearbox choice can be ordered against the persisted one.
    private static void ApplyPresetToDrivetrain(SetupPreset p, Drivetrain d)
    {
        if (p.automatic is bool automatic) d.automatic = automatic;
        if (p.finalDriveRatio is float ratio) d.finalDriveRatio = ratio;
        d.powerMultiplier = 1f;
    }

    private static void ApplyPresetToController(SetupPreset p, CarController c)
    {
        c.veloSteerTime = p.veloSteer;
        c.veloSteerReleaseTime = p.veloSteer;
        c.steerAssistance = p.steerAssistance;
        c.TCS = p.TCS;
        if (p.TCSThreshold is float threshold) c.TCSThreshold = threshold;
        c.ESP = p.ESP;
        if (p.ESPStrength is float strength) c.ESPStrength = strength;
        c.steerTime = PRESET_STEER_TIME;
        c.steerReleaseTime = PRESET_STEER_TIME;
    }

    /// <summary>
    /// Clamps <see cref="frontRearBrakeBalance"/> to 0 … 1 and gives each front wheel min(balance, 0.5) × 2 ×
    /// <see cref="brakeFrictionTorque"/>, each rear and other wheel min(1 − balance, 0.5) × 2 × that torque, N·m.
    /// </summary>
    public void SetBrakes()
    {
        frontRearBrakeBalance = MathEx.Clamp(frontRearBrakeBalance, 0f, 1f);
        float front = MathF.Min(frontRearBrakeBalance, 0.5f) * brakeFrictionTorque * 2f;
        float rear = MathF.Min(1f - frontRearBrakeBalance, 0.5f) * brakeFrictionTorque * 2f;
        SetBrakeTorque(frontWheels, front);
        SetBrakeTorque(rearWheels, rear);
        SetBrakeTorque(otherWheels, rear);
    }

    private static void SetBrakeTorque(Wheel[] set, float torque)
    {
        if (set == null) return;
        for (int i = 0; i < set.Length; i++) set[i].brakeFrictionTorque = torque;
    }

    /// <summary>
    /// Copies <see cref="gripFactor"/> and the front suspension values into the front wheels, and the rear values into
    /// the rear and other wheels.
    /// </summary>
    public void SetCarParams()
    {
        CopyAxle(frontWheels, suspensionTravelFront, suspensionRateFront, bumpRateFront, reboundRateFront);
        CopyAxle(rearWheels, suspensionTravelRear, suspensionRateRear, bumpRateRear, reboundRateRear);
        CopyAxle(otherWheels, suspensionTravelRear, suspensionRateRear, bumpRateRear, reboundRateRear);
    }

    private void CopyAxle(Wheel[] set, float travel, float rate, float bump, float rebound)
    {
        if (set == null) return;
        for (int i = 0; i < set.Length; i++)
        {
            Wheel w = set[i];
            w.gripFactor = gripFactor;
            w.suspensionTravel = travel;
            w.suspensionRate = rate;
            w.bumpRate = bump;
            w.reboundRate = rebound;
        }
    }

    /// <summary>Makes every wheel load the tire set named by <paramref name="tires"/>.</summary>
    public void SetTires(Tires tires)
    {
        Wheel[] set = allWheels;
        if (set == null) return;
        string name = VehicleNames.Of(tires);
        for (int i = 0; i < set.Length; i++) set[i].LoadTiresData(name);
    }
}
