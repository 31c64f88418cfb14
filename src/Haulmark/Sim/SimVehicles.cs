namespace Haulmark.Sim;

/// <summary>Command-line names of the <see cref="SimVehicle"/> values and what each vehicle's tests ask of it.</summary>
internal static class SimVehicles
{
    /// <summary>Every vehicle in the order the command lists them.</summary>
    public static readonly SimVehicle[] All = [SimVehicle.pickup, SimVehicle.pickupTrailer, SimVehicle.sand, SimVehicle.brick, SimVehicle.sweeper];

    /// <summary>The name the command line and the JSON use.</summary>
    public static string Name(SimVehicle v) => v switch
    {
        SimVehicle.pickup => "pickup",
        SimVehicle.pickupTrailer => "pickup-trailer",
        SimVehicle.sand => "sand",
        SimVehicle.brick => "brick",
        SimVehicle.sweeper => "sweeper",
        _ => v.ToString(),
    };

    /// <summary>The vehicle named <paramref name="name"/> (exact, lower case); false for any other text.</summary>
    public static bool TryParse(string? name, out SimVehicle vehicle)
    {
        foreach (var v in All)
        {
            if (string.Equals(Name(v), name, StringComparison.Ordinal))
            {
                vehicle = v;
                return true;
            }
        }
        vehicle = SimVehicle.pickup;
        return false;
    }

    /// <summary>True for the three work trucks.</summary>
    public static bool IsTruck(SimVehicle v) => v is SimVehicle.sand or SimVehicle.brick or SimVehicle.sweeper;

    /// <summary>Speed the brake scenario brakes from, m/s: the pickup 100 km/h, with its trailer 80 km/h, the trucks 60 km/h.</summary>
    public static float BrakingSpeed(SimVehicle v) => v switch
    {
        SimVehicle.pickup => 100f / 3.6f,
        SimVehicle.pickupTrailer => 80f / 3.6f,
        _ => 60f / 3.6f,
    };

    /// <summary>
    /// Speed the coast scenario lifts off at, m/s: the pickup 100 km/h, with its trailer 80 km/h; null for the trucks,
    /// which coast from their top speed.
    /// </summary>
    public static float? CoastSpeed(SimVehicle v) => v switch
    {
        SimVehicle.pickup => 100f / 3.6f,
        SimVehicle.pickupTrailer => 80f / 3.6f,
        _ => null,
    };
}
