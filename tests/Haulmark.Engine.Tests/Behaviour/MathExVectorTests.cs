/*
 * Checks the Vector3 side of MathEx: angles, normalizing, direction blending, projection, stepping
 * and damping. The cases centre on where such formulas break down, namely zero or tiny vectors,
 * opposite directions and nearly parallel ones. Most results are compared within a tolerance. The
 * closing test runs a damped motion step by step and checks conditions that must hold throughout,
 * not just at its end.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Behaviour;

public class MathExVectorTests
{
    /// <summary>
    /// The expected value for (1, 1e-4, 0) is the arctangent of 1e-4 in degrees. Its cosine rounds
    /// to 1 in a float, so an arccosine would give 0 and fail. For the threshold, 1e-8 times 1e-8
    /// is 1e-16, below 1e-15, while 1e-7 times 1e-7 is 1e-14, above it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 90f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f },
        { Vector3.UnitZ, new(0, 0, 7), 0f },
        { Vector3.UnitX, new(1, 1, 0), 45f },
        { new(3, 0, 0), new(-1, 1e-3f, 0), 180f - 0.0572958f },
        { Vector3.UnitX, new(1, 1e-4f, 0), 0.00572958f },
        // |a|·|b| below 1e-15 has no angle...
        { new(1e-8f, 0, 0), new(0, 1e-8f, 0), 0f },
        { Vector3.Zero, Vector3.UnitX, 0f },
        // ...but just above it does.
        { new(1e-7f, 0, 0), new(0, 1e-7f, 0), 90f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void AngleIsUnsignedDegreesWithAZeroThreshold(Vector3 a, Vector3 b, float expected)
    {
        Near.Equal(expected, MathEx.Angle(a, b), 1e-4f);
        Near.Equal(expected, MathEx.Angle(b, a), 1e-4f);
    }

    /// <summary>
    /// The sign is that of the cross product of the two vectors measured along up. +Z cross +X is
    /// +Y, so that turn counts as +90, and swapping the vectors gives -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void SignedAngleIsPositiveForAPositiveTurnAboutUp(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Near.Equal(expected, MathEx.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitY), 1e-4f);
    }

    [Fact]
    public void SignedAngleAgreesWithAngleAxis()
    {
        var v = new Vector3(0.3f, 0.1f, 1f);
        var axis = Vector3.Normalize(new Vector3(0.2f, 1f, -0.1f));
        // The vector has to be perpendicular to the axis first. A part along the axis does not
        // move when turned, so the angle between the vectors would come out smaller than 37°.
        Vector3 flat = MathEx.ProjectOnPlane(v, axis);
        Vector3 turned = Vector3.Transform(flat, MathEx.AngleAxis(37f, axis));

        Near.Equal(37f, MathEx.SignedAngle(flat, turned, axis), 1e-3f);
        Near.Equal(-37f, MathEx.SignedAngle(turned, flat, axis), 1e-3f);
    }

    /// <summary>
    /// The threshold applies to the length, not to single components: (5e-6, 5e-6, 0) is about
    /// 7.1e-6 long and gives zero, while a length of 2e-5 is normalized as usual.
    /// </summary>
    public static TheoryData<Vector3, Vector3> UnitCases => new()
    {
        { new(3, 4, 0), new(0.6f, 0.8f, 0) },
        { new(0, 0, -2e-5f), new(0, 0, -1) },
        { new(1e-5f, 0, 0), Vector3.Zero },
        { new(5e-6f, 5e-6f, 0), Vector3.Zero },
        { Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(UnitCases))]
    public void UnitIsZeroAtOrBelowTheThreshold(Vector3 v, Vector3 expected)
    {
        Near.Equal(expected, MathEx.Unit(v), 1e-6f);
    }

    /// <summary>
    /// Direction and length are blended apart: halfway from length 2 to length 4 is length 3 on the
    /// diagonal, where a straight blend would cut the corner. A zero vector has no direction, so
    /// that case blends linearly.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> VectorSlerpCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 0.5f, new(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) },
        { 2 * Vector3.UnitZ, 4 * Vector3.UnitX, 0.5f, 3 * new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) },
        { Vector3.UnitZ, Vector3.UnitX, 1.5f, Vector3.UnitX },
        { Vector3.UnitZ, Vector3.UnitX, -1f, Vector3.UnitZ },
        { Vector3.UnitZ, 3 * Vector3.UnitZ, 0.5f, 2 * Vector3.UnitZ },
        { Vector3.Zero, Vector3.UnitX, 0.25f, new(0.25f, 0, 0) },
        // Opposite vectors turn about an axis perpendicular to the first; for +z that is a yaw, through +x.
        { Vector3.UnitZ, -Vector3.UnitZ, 0.5f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(VectorSlerpCases))]
    public void VectorSlerpTurnsTheDirectionAndBlendsTheLength(Vector3 a, Vector3 b, float t, Vector3 expected)
    {
        Near.Equal(expected, MathEx.Slerp(a, b, t), 1e-5f);
    }

    [Fact]
    public void ProjectReflectAndMove()
    {
        var v = new Vector3(1, 2, 3);
        Near.Equal(new Vector3(1, 0, 3), MathEx.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        // A zero normal defines no plane and leaves the vector as it was, whereas projecting onto
        // a zero vector, below, gives zero.
        Near.Equal(v, MathEx.ProjectOnPlane(v, Vector3.Zero));
        // Neither the length nor the sign of the second vector matters: -10 / 25 times (0, -5, 0)
        // is (0, 2, 0).
        Near.Equal(new Vector3(0, 2, 0), MathEx.Project(v, new Vector3(0, -5, 0)));
        Near.Equal(Vector3.Zero, MathEx.Project(v, Vector3.Zero));
        Near.Equal(new Vector3(1, 1, 0), MathEx.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));

        Near.Equal(new Vector3(0, 0, 3), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 3f));
        // Only one unit is left and the step is 3, so the target itself is returned, with no
        // rounding.
        Assert.Equal(new Vector3(0, 0, 10), MathEx.MoveTowards(new Vector3(0, 0, 9), new Vector3(0, 0, 10), 3f));
        Near.Equal(new Vector3(5, 0, 0), MathEx.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 0.5f));
        Near.Equal(new Vector3(10, 0, 0), MathEx.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        Near.Equal(new Vector3(30, 0, 0), MathEx.LerpUnclamped(Vector3.Zero, new Vector3(10, 0, 0), 3f));
    }

    [Fact]
    public void VectorSmoothDampSettlesOnTheTargetWithoutPassingIt()
    {
        Vector3 position = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        var target = new Vector3(3, 0, 4);
        const float dt = 1f / 60f;
        // Starts at the largest float so that the first step has nothing to fail against.
        float previousDistance = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            Vector3 before = position;
            position = MathEx.SmoothDamp(position, target, ref velocity, 0.4f, 2f, dt);

            float distance = Vector3.Distance(position, target);
            Assert.True(distance <= previousDistance + 1e-6f, "moved away from the target at step " + i);
            // The directions to the target before and after the step must not oppose each other.
            // The product turns negative once the point crosses the target, and is 0 on arrival.
            Assert.True(Vector3.Dot(target - before, target - position) >= 0f, "passed the target at step " + i);
            // The limit holds for the length of the whole move, not per axis, with 0.1% left for
            // rounding.
            Assert.True(Vector3.Distance(before, position) / dt <= 2f * 1.001f, "exceeded the speed limit at step " + i);
            previousDistance = distance;
        }

        Near.Equal(target, position, 1e-3f);
    }
}
