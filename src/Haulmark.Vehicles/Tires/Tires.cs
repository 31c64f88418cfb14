namespace Haulmark.Vehicles;

/// <summary>Tire set of a vehicle; the names are passed as strings to the wheels' tire loader.</summary>
public enum Tires
{
    /// <summary>The wheel's own default coefficients.</summary>
    standard = 0,

    /// <summary>Touring tires.</summary>
    touring = 1,

    /// <summary>Sport tires.</summary>
    sport = 2,

    /// <summary>Super-sport tires (front and rear differ).</summary>
    superSport = 3,

    /// <summary>Competition tires (front and rear differ).</summary>
    competition = 4,

    /// <summary>Truck tires.</summary>
    truck = 5,

    /// <summary>Off-road tires.</summary>
    offroad = 6,
}
