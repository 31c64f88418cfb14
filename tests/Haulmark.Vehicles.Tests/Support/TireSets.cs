/*
 * Lets a test case name a tire coefficient set by a string, since attribute arguments can hold an
 * id but not the set itself.
 */
namespace Haulmark.Vehicles.Tests;

/// <summary>Looks up the constant coefficient sets by their id ("A0" … "A8", "B0" … "B8") for table-driven tests.</summary>
internal static class TireSets
{
    /// <summary>
    /// Ids are case-sensitive, and an unknown one throws, so a mistyped case fails at once. ToArray
    /// makes a new array on each call, so a test may change its result.
    /// </summary>
    public static float[] Get(string id) => id switch
    {
        "A0" => TireData.A0.ToArray(),
        "A1" => TireData.A1.ToArray(),
        "A2" => TireData.A2.ToArray(),
        "A3" => TireData.A3.ToArray(),
        "A4" => TireData.A4.ToArray(),
        "A5" => TireData.A5.ToArray(),
        "A6" => TireData.A6.ToArray(),
        "A7" => TireData.A7.ToArray(),
        "A8" => TireData.A8.ToArray(),
        "B0" => TireData.B0.ToArray(),
        "B1" => TireData.B1.ToArray(),
        "B2" => TireData.B2.ToArray(),
        "B3" => TireData.B3.ToArray(),
        "B4" => TireData.B4.ToArray(),
        "B5" => TireData.B5.ToArray(),
        "B6" => TireData.B6.ToArray(),
        "B7" => TireData.B7.ToArray(),
        "B8" => TireData.B8.ToArray(),
        _ => throw new ArgumentException("unknown tire set " + id, nameof(id)),
    };
}
