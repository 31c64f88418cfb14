/*
 * Compares TireMath's single-precision arctangent and sine with the .NET library. Random samples
 * bound the error over the working range, and separate cases pin zero, the infinities, NaN and a
 * sine argument beyond ±π.
 */
namespace Haulmark.Vehicles.Tests;

public class TireMathTests
{
    [Fact]
    public void Arctangent_and_sine_agree_with_the_library_to_float_precision_over_the_tire_curves_range()
    {
        // Arctangent over the whole line (the curves feed it slip × stiffness, up to thousands); sine over ±π,
        // where C × atan(…) lies for every tire set.
        var random = new Random(7);
        for (int i = 0; i < 200_000; i++)
        {
            // The power of ten runs from −6 to 4, since the upper bound of Next is exclusive, so
            // tiny and large arguments are sampled equally often.
            float x = (float)((random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-6, 5)));
            float atan = TireMath.Atan(x);
            double exactAtan = Math.Atan(x);
            // The tolerance is absolute up to 1 and relative above it, reaching about 3.9e-7 near
            // π/2.
            Assert.True(Math.Abs(atan - exactAtan) <= 2.5e-7 * Math.Max(1.0, Math.Abs(exactAtan)), $"atan({x:R}) = {atan:R}, not {exactAtan:R}");

            float a = (float)((random.NextDouble() * 2 - 1) * Math.PI);
            float sin = TireMath.Sin(a);
            Assert.True(Math.Abs(sin - Math.Sin(a)) <= 3e-7, $"sin({a:R}) = {sin:R}, not {Math.Sin(a):R}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1.5707964f, 1f)]
    [InlineData(float.NegativeInfinity, -1.5707964f, -1f)]
    public void Edges_of_the_arctangent(float x, float atan, float sinOfHalfPi)
    {
        Assert.Equal(atan, TireMath.Atan(x));
        Assert.Equal(sinOfHalfPi, TireMath.Sin(atan), 6);
    }

    [Fact]
    public void Not_a_number_passes_through_and_a_large_sine_argument_is_still_right()
    {
        Assert.True(float.IsNaN(TireMath.Atan(float.NaN)));
        Assert.True(float.IsNaN(TireMath.Sin(float.NaN)));
        Assert.Equal(MathF.Sin(10f), TireMath.Sin(10f));
        Assert.Equal(0f, TireMath.Sin(0f));
    }
}
