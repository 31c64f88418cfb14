/*
 * Checks the tire coefficient tables and the wheel that uses them. Every named set in a fresh
 * TireParameters is compared value by value with the A (lateral) or B (longitudinal) table it
 * should hold, and the table lengths are pinned. The remaining tests show that writing to one
 * wheel's arrays leaves other wheels and the shared tables alone, and that Wheel's force methods
 * agree with MagicFormula.
 */
namespace Haulmark.Vehicles.Tests;

public class TireDataTests
{
    /// <summary>
    /// Each row lists its getters as front lateral, front longitudinal, rear lateral, rear
    /// longitudinal; the ids must keep that order, because the test pairs them by index.
    /// </summary>
    public static TheoryData<string, Func<TireParameters, float[]>[], string[]> NamedSets => new()
    {
        { "truck", [p => p.aFMonster, p => p.bFMonster, p => p.aRMonster, p => p.bRMonster], ["A1", "B1", "A1", "B1"] },
        { "offroad", [p => p.aFHaldro, p => p.bFHaldro, p => p.aRHaldro, p => p.bRHaldro], ["A2", "B2", "A2", "B2"] },
        { "competition", [p => p.aFSim, p => p.bFSim, p => p.aRSim, p => p.bRSim], ["A3", "B3", "A4", "B4"] },
        { "superSport", [p => p.aFRace, p => p.bFRace, p => p.aRRace, p => p.bRRace], ["A5", "B5", "A6", "B6"] },
        { "sport", [p => p.aFSport, p => p.bFSport, p => p.aRSport, p => p.bRSport], ["A7", "B7", "A7", "B7"] },
        { "touring", [p => p.aFTouring, p => p.bFTouring, p => p.aRTouring, p => p.bRTouring], ["A8", "B8", "A8", "B8"] },
    };

    [Theory]
    [MemberData(nameof(NamedSets))]
    public void Named_set_holds_its_front_and_rear_coefficients(string name, Func<TireParameters, float[]>[] arrays, string[] ids)
    {
        var parameters = new TireParameters();

        for (int i = 0; i < arrays.Length; i++)
        {
            Assert.True(TireSets.Get(ids[i]).AsSpan().SequenceEqual(arrays[i](parameters)), $"{name}: array {i} is not {ids[i]}");
        }
    }

    [Fact]
    public void Sets_are_complete_and_only_the_sport_longitudinal_set_carries_two_extra_values()
    {
        foreach (string id in new[] { "A0", "A1", "A2", "A3", "A4", "A5", "A6", "A7", "A8" })
        {
            Assert.Equal(TireData.LATERAL_COUNT, TireSets.Get(id).Length);
        }

        foreach (string id in new[] { "B0", "B1", "B2", "B3", "B4", "B5", "B6", "B8" })
        {
            Assert.Equal(TireData.LONGITUDINAL_COUNT, TireSets.Get(id).Length);
        }

        Assert.Equal(13, TireData.B7.Length);
    }

    [Fact]
    public void Each_wheel_owns_its_coefficients()
    {
        var first = new Wheel();
        var second = new Wheel();

        first.a[0] = 99f;
        first.b[0] = 99f;
        first.tireParameters.aFMonster[0] = 99f;

        Assert.Equal(TireData.A0[0], second.a[0]);
        Assert.Equal(TireData.B0[0], second.b[0]);
        Assert.Equal(TireData.A1[0], second.tireParameters.aFMonster[0]);
        // The literal is needed: if wheels shared the table's array, both sides of the checks
        // above would read 99 and still agree.
        Assert.Equal(1.5f, TireData.A0[0]);
    }

    [Fact]
    public void Wheel_curves_take_the_load_in_newtons_and_scale_by_the_effective_grip()
    {
        var wheel = new Wheel();
        TireData.A1.CopyTo(wheel.a);
        TireData.B1.CopyTo(wheel.b);

        Assert.Equal(0f, wheel.CalcLongitudinalForce(5000f, 0f));
        // The load must reach the curve as 5 kN; unscaled, the vertical shift alone would be −0.29
        // × 5000 + 17.8 = −1432.2.
        Assert.Equal(16.35f, wheel.CalcLateralForce(5000f, 0f), 1e-3f);

        float full = wheel.CalcLongitudinalForce(5000f, 0.05f);
        wheel.m_gripMaterial = 0.5f;
        Assert.Equal(full * 0.5f, wheel.CalcLongitudinalForce(5000f, 0.05f), 1e-2f);
        Assert.Equal(MagicFormula.Lateral(TireData.A1, 5f, 4f, 0.5f), wheel.CalcLateralForce(5000f, 4f));
    }
}
