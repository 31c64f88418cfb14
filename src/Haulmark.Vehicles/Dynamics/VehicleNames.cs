namespace Haulmark.Vehicles;

/// <summary>
/// The enumerator names that the vehicle code compares and logs as strings, as constants: no string is made when a
/// preset is loaded or a tire set is named.
/// </summary>
internal static class VehicleNames
{
    /// <summary>Name of a set-up preset ("none", "orvane", ...).</summary>
    public static string Of(Setup setup) => setup switch
    {
        Setup.none => nameof(Setup.none),
        Setup.velturo_city => nameof(Setup.velturo_city),
        Setup.velturo_track => nameof(Setup.velturo_track),
        Setup.brasko_city => nameof(Setup.brasko_city),
        Setup.brasko_track => nameof(Setup.brasko_track),
        Setup.orvane => nameof(Setup.orvane),
        Setup.daskia => nameof(Setup.daskia),
        Setup.monster => nameof(Setup.monster),
        Setup.haldro => nameof(Setup.haldro),
        _ => setup.ToString(),
    };

    /// <summary>Name of a tire set ("standard", "truck", ...).</summary>
    public static string Of(Tires tires) => tires switch
    {
        Tires.standard => nameof(Tires.standard),
        Tires.touring => nameof(Tires.touring),
        Tires.sport => nameof(Tires.sport),
        Tires.superSport => nameof(Tires.superSport),
        Tires.competition => nameof(Tires.competition),
        Tires.truck => nameof(Tires.truck),
        Tires.offroad => nameof(Tires.offroad),
        _ => tires.ToString(),
    };

    /// <summary>Name of a wheel's corner ("FRONT_LEFT", ...), as the tire lines log it.</summary>
    public static string Of(WheelPos position) => position switch
    {
        WheelPos.SELECT_WHEEL_POSITION => nameof(WheelPos.SELECT_WHEEL_POSITION),
        WheelPos.FRONT_LEFT => nameof(WheelPos.FRONT_LEFT),
        WheelPos.FRONT_RIGHT => nameof(WheelPos.FRONT_RIGHT),
        WheelPos.REAR_LEFT => nameof(WheelPos.REAR_LEFT),
        WheelPos.REAR_RIGHT => nameof(WheelPos.REAR_RIGHT),
        _ => position.ToString(),
    };
}
