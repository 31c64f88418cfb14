/*
 * Checks the debug text a wheel writes about itself: which rows each corner fills, the exact
 * wording of the slip rows, and the slip shares printed in them. Wheels are built directly with no
 * scene or physics host, so the text depends on the fields set here alone.
 */
namespace Haulmark.Vehicles.Tests;

public class WheelDebugTextTests
{
    private static string Line(Wheel wheel, int row)
    {
        // DebugLine fills the buffer and returns the count of characters written, so a row the
        // wheel does not own comes back as an empty string.
        Span<char> text = stackalloc char[192];
        return new string(text[..wheel.DebugLine(row, text)]);
    }

    /// <summary>
    /// Each row from 0 to 17 stands in one corner's list only, so four wheels can fill one table
    /// without overwriting each other.
    /// </summary>
    [Theory]
    [InlineData(WheelPos.FRONT_LEFT, new[] { 0, 3, 5, 6, 10, 14 })]
    [InlineData(WheelPos.FRONT_RIGHT, new[] { 1, 2, 4, 7, 11, 15 })]
    [InlineData(WheelPos.REAR_LEFT, new[] { 8, 12, 16 })]
    [InlineData(WheelPos.REAR_RIGHT, new[] { 9, 13, 17 })]
    [InlineData(WheelPos.SELECT_WHEEL_POSITION, new int[0])]
    public void Each_corner_writes_only_its_own_rows(WheelPos position, int[] rows)
    {
        var wheel = new Wheel { wheelPos = position };
        for (int row = 0; row < Wheel.DEBUG_ROWS; row++)
        {
            Assert.Equal(Array.IndexOf(rows, row) >= 0, Line(wheel, row).Length > 0);
        }
    }

    [Fact]
    public void Slip_rows_show_the_forces_and_the_slips_over_their_peaks()
    {
        var wheel = new Wheel
        {
            wheelPos = WheelPos.REAR_RIGHT,
            slipRatio = 0.05f,
            idealSlipRatio = 0.15f,
            slipAngle = 3f,
            idealSlipAngle = 4f,
            Fx = 1200f,
            Fy = -800f,
            normalForce = 5000f,
        };

        Assert.Equal("idealSlipRatioRR :0.15 idealSlipAngleRR 4", Line(wheel, 9));
        Assert.Equal("slipRatioRR: 0.05    Fx: 1200 s:0.333 normalForce:5000", Line(wheel, 13));
        Assert.StartsWith("slipAngleRR: 3    Fy: -800 a:0.75 rho:", Line(wheel, 17));
        // rho is the length of the two shares as printed: sqrt(0.75² + 0.333²) is about 0.8206.
        Assert.Equal(MathF.Sqrt(0.75f * 0.75f + 0.333f * 0.333f), float.Parse(Line(wheel, 17).Split("rho:")[1],
            System.Globalization.CultureInfo.InvariantCulture), 4);
    }

    [Fact]
    public void Slip_shares_are_zero_before_the_first_contact_sets_the_peaks()
    {
        Assert.Equal(0f, Wheel.SlipShare(0.2f, 0f));
        // -0.2 / 0.3 is -0.66667, so matching -0.667 to five places shows that SlipShare itself
        // rounds to three decimals.
        Assert.Equal(-0.667f, Wheel.SlipShare(-0.2f, 0.3f), 5);
    }
}
