/*
 * Checks the scalar helpers of MathEx: angle wrapping, interpolation, stepping, comparison and
 * damping. Each theory row holds inputs and a result worked out by hand, chosen around wraps,
 * clamps and zero. The two damping tests differ in that they run a simulation, feeding the
 * returned value and the velocity passed by reference back into the next step.
 */
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Behaviour;

public class MathExScalarTests
{
    /// <summary>
    /// The result is the target minus the current angle, brought to the nearest equivalent turn:
    /// 350 - 10 = 340 becomes -20. A half turn is the same both ways and reads as +180, even for a
    /// target of -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(1080f, 0f, 0f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngleIsTheShortestSignedTurn(float current, float target, float expected)
    {
        Near.Equal(expected, MathEx.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// From 350 to 10 is a turn of +20, so a step of 5 gives 355. A step of 30 covers it and gives
    /// the target as passed, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 90f, 100f, 90f)]
    public void MoveTowardsAngleGoesTheShortWayAndStopsOnTarget(float current, float target, float maxDelta, float expected)
    {
        Near.Equal(expected, MathEx.MoveTowardsAngle(current, target, maxDelta), 1e-4f);
    }

    /// <summary>
    /// For -1e-8 the sum with 360 rounds to 360 itself, which must still come out as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-1e-8f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected)
    {
        float r = MathEx.Repeat(t, length);
        Near.Equal(expected, r, 1e-4f);
        Assert.InRange(r, 0f, length);
        // InRange accepts its upper bound, so the exclusion of the length needs this extra check.
        Assert.True(r < length);
    }

    /// <summary>
    /// The pattern repeats every two lengths. With length 2, t = 3 is one past the turning point
    /// and gives 1, and t = -1 wraps to 3 and gives 1 as well.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float length, float expected)
    {
        Near.Equal(expected, MathEx.PingPong(t, length), 1e-5f);
    }

    [Fact]
    public void InterpolationClampingAndStepping()
    {
        Assert.Equal(10f, MathEx.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathEx.Lerp(0f, 10f, -2f));
        Assert.Equal(20f, MathEx.LerpUnclamped(0f, 10f, 2f));
        // The turn from 350 to 10 is +20, and a quarter of it is 5.
        Near.Equal(355f, MathEx.LerpAngle(350f, 10f, 0.25f), 1e-4f);
        Assert.Equal(0.5f, MathEx.InverseLerp(10f, 20f, 15f));
        Assert.Equal(1f, MathEx.InverseLerp(10f, 20f, 25f));
        Assert.Equal(0.25f, MathEx.InverseLerp(20f, 10f, 17.5f));
        // A range of zero width would divide 0 by 0, so the answer is fixed at 0.
        Assert.Equal(0f, MathEx.InverseLerp(5f, 5f, 5f));
        Assert.Equal(3f, MathEx.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, MathEx.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, MathEx.MoveTowards(0f, -10f, 3f));
        Assert.Equal(1f, MathEx.Clamp01(1.5f));
        Assert.Equal(-2f, MathEx.Clamp(-5f, -2f, 2f));
        Assert.Equal(7, MathEx.Clamp(9, 0, 7));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignOfZeroIsOne(float value, float expected)
    {
        Assert.Equal(expected, MathEx.Sign(value));
        // On the zero row this repeats the check with negative zero, which must also count as
        // positive.
        Assert.Equal(expected, MathEx.Sign(value == 0f ? -0f : value));
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of 0.5 passes at a million, while 0.00001 fails
    /// at 1. Near zero only a minute gap passes, such as the smallest positive float, written here
    /// as 1e-45.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    public void ApproximatelyIsRelative(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathEx.Approximately(a, b));
    }

    [Fact]
    public void SmoothDampApproachesMonotonicallyAndStopsAtTheTarget()
    {
        float value = 0f;
        float velocity = 0f;
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++)
        {
            float before = value;
            value = MathEx.SmoothDamp(value, 10f, ref velocity, 0.3f, dt);
            // The value may stand still but must not fall back or overshoot in any of the 600
            // steps, which span ten seconds.
            Assert.True(value >= before && value <= 10f, "step " + i + " went from " + before + " to " + value);
        }

        Near.Equal(10f, value, 1e-3f);
        Near.Equal(0f, velocity, 1e-2f);
    }

    [Fact]
    public void SmoothDampRespectsTheSpeedLimitAndAZeroStep()
    {
        // At 4 units a second the 200 steps cover at most 16 of the 100 units, so the target stays
        // far off and the limit keeps mattering.
        float value = 0f;
        float velocity = 0f;
        const float dt = 1f / 50f;
        for (int i = 0; i < 200; i++)
        {
            float before = value;
            value = MathEx.SmoothDamp(value, -100f, ref velocity, 0.5f, 4f, dt);
            Assert.True(MathF.Abs(value - before) / dt <= 4f * 1.001f, "too fast at step " + i);
        }

        // With a step of zero, working out velocity as distance over time would give NaN, which
        // would then spoil later calls through the reference.
        float held = MathEx.SmoothDamp(value, 0f, ref velocity, 0.5f, 4f, 0f);
        Assert.Equal(value, held);
        Assert.False(float.IsNaN(velocity));
    }
}
