namespace Haulmark.Vehicles;

// Creation check, the body step (anti-roll, weight split, arcade aid, centre of gravity) and the body queries.
public sealed partial class CarDynamics
{
    /// <summary>
    /// Creation: collects the sibling components and tests the wheel set (the first missing piece logs its error,
    /// clears <see cref="ok"/> and requests a pause); on success copies the four wheel arrays from the wheel set.
    /// </summary>
    protected override void Awake()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// The body step, while <see cref="ok"/>: refreshes <see cref="velo"/>, the anti-roll forces of both axles, the
    /// weight split, the arcade aid (above 35 km/h) and the "COG" position and body centre of mass.
    /// </summary>
    protected override void FixedUpdate()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// The signed <c>lateralSlip</c> of the wheel with the largest magnitude (the first on ties) in
    /// <see cref="allWheels"/>; 0 without wheels.
    /// </summary>
    public float LateralSlip()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>Mean <c>slipVelo</c> of <see cref="allWheels"/>, m/s; 0 without wheels.</summary>
    public float SlipVelo()
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>
    /// <paramref name="value"/> rounded to <paramref name="precision"/> decimals, halves to the even neighbour
    /// (0.125 → 0.12, 2.5 → 2, −3.5 → −4).
    /// </summary>
    public static float RoundTo(float value, int precision)
    {
        // filled in by the vehicle body work
        throw new NotImplementedException();
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;
}
