namespace Haulmark.Sim;

/// <summary>The built-in driving scenarios of <c>haulmark sim</c>, and <see cref="script"/> for an input script.</summary>
internal enum Scenario
{
    /// <summary>Full throttle from rest on the straight until the speed stops rising (at least 60 s, at most 180 s).</summary>
    launch,

    /// <summary>Full throttle to the vehicle's braking test speed, then full brake to a stop.</summary>
    brake,

    /// <summary>Driving the 60 m circle while the speed rises slowly, for the steady lateral acceleration.</summary>
    skidpad,

    /// <summary>Parked across the 10° side slope with the handbrake: does it stay put?</summary>
    slope,

    /// <summary>
    /// Full throttle to the coast speed, 30 s rolling in gear with the pedals released, back up to speed, then 30 s
    /// with the clutch held.
    /// </summary>
    coast,

    /// <summary>Launch, lift off, brake and launch again: a workout for the gearbox.</summary>
    shift,

    /// <summary>Full throttle to top speed with the steering left alone: does it hold a straight line?</summary>
    straight,

    /// <summary>At a steady 60 km/h, steering 0.5 for 0.5 s, then straight again: how soon does the yaw settle?</summary>
    stepsteer,

    /// <summary>A steady circle of 60 m at slowly rising speed, for the understeer gradient.</summary>
    circle,

    /// <summary>Timed inputs from a script file on the start line.</summary>
    script,
}
