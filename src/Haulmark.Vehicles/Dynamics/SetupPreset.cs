/*
 * Holds the fixed tuning values of the named vehicle presets and looks one up by its name. Each
 * row is a plain set of values that changes nothing on a vehicle by itself; the code that loads a
 * preset has to copy them over. The rows live in one static table, built once and shared by all
 * vehicles, and a lookup hands out the row itself, so writing to its fields would alter that
 * preset for later loads. Because the members are required, the compiler rejects a new row that
 * leaves one out, and "keep the vehicle's value" must be written as an explicit null.
 */
namespace Haulmark.Vehicles;

/// <summary>
/// One row of the named set-up presets: body suspension values (front / rear), tire stiffness, anti-roll, and the
/// drivetrain and input-controller settings the preset writes. A null entry leaves that field unchanged.
/// Suspension travel in m, rates in N/m, damping in N·s/m.
/// </summary>
internal sealed class SetupPreset
{
    /// <summary>Preset the row belongs to (its name is what <see cref="CarDynamics.LoadSetUp"/> compares).</summary>
    public required Setup setup;

    /// <summary>
    /// Not nullable, so a row cannot leave the vehicle's own travel in place. Each row uses the
    /// same travel front and rear, from 0.15 to 0.29.
    /// </summary>
    public required float travelFront, travelRear;
    /// <summary>
    /// Read together with the travel: for a linear spring, 30000 N/m over 0.29 m (brasko_city)
    /// reaches 8700 N at full travel, while the same rate over 0.2 m (brasko_track) reaches 6000 N.
    /// </summary>
    public required float springFront, springRear;
    /// <summary>
    /// Damping while the suspension compresses; no row has the rear below the front.
    /// </summary>
    public required float bumpFront, bumpRear;
    /// <summary>
    /// Damping while the suspension extends; in each row it is higher than the bump value of the
    /// same axle.
    /// </summary>
    public required float reboundFront, reboundRear;
    /// <summary>
    /// Zero is a real setting that switches tire deflection off, not a "leave unchanged" mark; only
    /// the monster row turns it on.
    /// </summary>
    public required float tireRate;
    /// <summary>
    /// Multiplied by the left-right compression difference in the body step: at 4000, a left wheel
    /// compressed 0.05 m more gets 200 N and the right one −200 N. Zero gives no anti-roll force.
    /// </summary>
    public required float antiRollFront, antiRollRear;

    /// <summary>Drivetrain <c>automatic</c>; null leaves it.</summary>
    public required bool? automatic;

    /// <summary>Drivetrain <c>finalDriveRatio</c>; null leaves it.</summary>
    public required float? finalDriveRatio;

    /// <summary>Controller <c>veloSteerTime</c> and <c>veloSteerReleaseTime</c>, s per m/s.</summary>
    public required float veloSteer;

    /// <summary>
    /// A plain bool, so false is a value of the preset and cannot mean "leave it".
    /// </summary>
    public required bool steerAssistance;
    /// <summary>
    /// Independent of the threshold: both track rows switch this on with a null threshold and so
    /// keep the controller's own.
    /// </summary>
    public required bool TCS;

    /// <summary>Controller <c>TCSThreshold</c>; null leaves it.</summary>
    public required float? TCSThreshold;

    /// <summary>
    /// Likewise separate from its strength: the city rows set true with a null strength, the track
    /// rows set true with 4.
    /// </summary>
    public required bool ESP;

    /// <summary>Controller <c>ESPStrength</c>; null leaves it.</summary>
    public required float? ESPStrength;

    /// <summary>Body <c>dampAbsRoadVelo</c>, m/s.</summary>
    public required float dampAbsRoadVelo;

    /// <summary>The presets in the order a name is matched against them.</summary>
    public static readonly SetupPreset[] Table =
    [
        new()
        {
            // Row order does not affect the result, since no preset appears twice.
            setup = Setup.orvane,
            travelFront = 0.27f, travelRear = 0.27f, springFront = 18000f, springRear = 19000f,
            bumpFront = 3500f, bumpRear = 4000f, reboundFront = 6000f, reboundRear = 7000f,
            tireRate = 0f, antiRollFront = 4000f, antiRollRear = 8000f,
            automatic = true, finalDriveRatio = null, veloSteer = 0.03f, steerAssistance = true,
            TCS = true, TCSThreshold = 0.5f, ESP = false, ESPStrength = null, dampAbsRoadVelo = 8f,
        },
        new()
        {
            setup = Setup.daskia,
            travelFront = 0.27f, travelRear = 0.27f, springFront = 20000f, springRear = 19000f,
            bumpFront = 3500f, bumpRear = 4000f, reboundFront = 6000f, reboundRear = 7000f,
            tireRate = 0f, antiRollFront = 2000f, antiRollRear = 6000f,
            automatic = true, finalDriveRatio = null, veloSteer = 0.03f, steerAssistance = true,
            TCS = true, TCSThreshold = 0.5f, ESP = false, ESPStrength = null, dampAbsRoadVelo = 8f,
        },
        new()
        {
            setup = Setup.monster,
            travelFront = 0.25f, travelRear = 0.25f, springFront = 70000f, springRear = 70000f,
            bumpFront = 3000f, bumpRear = 3000f, reboundFront = 4000f, reboundRear = 4000f,
            tireRate = 150000f, antiRollFront = 0f, antiRollRear = 0f,
            automatic = null, finalDriveRatio = null, veloSteer = 0.03f, steerAssistance = false,
            TCS = false, TCSThreshold = null, ESP = false, ESPStrength = null, dampAbsRoadVelo = 8f,
        },
        new()
        {
            setup = Setup.haldro,
            travelFront = 0.15f, travelRear = 0.15f, springFront = 60000f, springRear = 60000f,
            bumpFront = 3000f, bumpRear = 3000f, reboundFront = 6000f, reboundRear = 12000f,
            tireRate = 0f, antiRollFront = 0f, antiRollRear = 0f,
            automatic = true, finalDriveRatio = null, veloSteer = 0.03f, steerAssistance = true,
            TCS = false, TCSThreshold = null, ESP = false, ESPStrength = null, dampAbsRoadVelo = 5f,
        },
        new()
        {
            setup = Setup.brasko_city,
            travelFront = 0.29f, travelRear = 0.29f, springFront = 30000f, springRear = 30000f,
            bumpFront = 3000f, bumpRear = 4500f, reboundFront = 6000f, reboundRear = 9000f,
            tireRate = 0f, antiRollFront = 4000f, antiRollRear = 6000f,
            automatic = true, finalDriveRatio = 6.09f, veloSteer = 0.03f, steerAssistance = true,
            TCS = true, TCSThreshold = 0.5f, ESP = true, ESPStrength = null, dampAbsRoadVelo = 8f,
        },
        new()
        {
            setup = Setup.brasko_track,
            travelFront = 0.2f, travelRear = 0.2f, springFront = 30000f, springRear = 30000f,
            bumpFront = 3000f, bumpRear = 4500f, reboundFront = 6000f, reboundRear = 9000f,
            tireRate = 0f, antiRollFront = 4000f, antiRollRear = 6000f,
            automatic = true, finalDriveRatio = 5f, veloSteer = 0.06f, steerAssistance = true,
            TCS = true, TCSThreshold = null, ESP = true, ESPStrength = 4f, dampAbsRoadVelo = 8f,
        },
        new()
        {
            setup = Setup.velturo_city,
            travelFront = 0.2f, travelRear = 0.2f, springFront = 30000f, springRear = 30000f,
            bumpFront = 3000f, bumpRear = 4500f, reboundFront = 6000f, reboundRear = 9000f,
            tireRate = 0f, antiRollFront = 10000f, antiRollRear = 10000f,
            automatic = true, finalDriveRatio = null, veloSteer = 0.03f, steerAssistance = true,
            TCS = true, TCSThreshold = 0.5f, ESP = true, ESPStrength = null, dampAbsRoadVelo = 8f,
        },
        new()
        {
            setup = Setup.velturo_track,
            travelFront = 0.15f, travelRear = 0.15f, springFront = 30000f, springRear = 30000f,
            bumpFront = 3000f, bumpRear = 4500f, reboundFront = 6000f, reboundRear = 9000f,
            tireRate = 0f, antiRollFront = 10000f, antiRollRear = 10000f,
            automatic = true, finalDriveRatio = null, veloSteer = 0.06f, steerAssistance = true,
            TCS = true, TCSThreshold = null, ESP = true, ESPStrength = 4f, dampAbsRoadVelo = 8f,
        },
    ];

    /// <summary>The first row whose preset name equals <paramref name="name"/> exactly, or null ("none" and unknown names).</summary>
    public static SetupPreset? Find(string? name)
    {
        // No row has a null name, so this only spares the scan.
        if (name == null) return null;
        for (int i = 0; i < Table.Length; i++)
        {
            // Ordinal comparison is case-sensitive: "Orvane" finds nothing. "brasko_track" fails
            // on five rows and returns the sixth.
            if (string.Equals(VehicleNames.Of(Table[i].setup), name, StringComparison.Ordinal)) return Table[i];
        }
        // A new enum member without a row in the table also ends here, so callers must handle
        // null.
        return null;
    }
}
