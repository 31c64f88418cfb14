/*
 * Pins down the conventions of the MathEx rotation helpers: angles in degrees, Euler angles
 * applied about Z, then X, then Y, no mirroring, and a defined result where the input leaves the
 * rotation open. Most tests run tables of hand-worked cases, and others compare with turns built
 * from System.Numerics or loop over seeded random input. Results that pass through rounding are
 * compared within a tolerance, while exact equality is kept for inputs that must give the identity
 * or hand back the target itself. The final test moves on to Node and checks that its matrix, its
 * pose and its parent chain agree, which needs a HeadlessHost.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Behaviour;

public class MathExRotationTests
{
    /// <summary>
    /// For (0, 90, 90) the roll takes +X to +Y and the yaw then leaves +Y alone; with the yaw
    /// first, +X would go to -Z and stay there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // Euler angles (x, y, z), vector in, vector out.
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        // These three tell the order apart: z first, then x, then y.
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerRotatesAboutZThenXThenY(Vector3 angles, Vector3 input, Vector3 expected)
    {
        Near.Equal(expected, Vector3.Transform(input, MathEx.Euler(angles)));
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-170f, 10f, 300f)]
    [InlineData(89f, -45f, 12f)]
    public void EulerMatchesSuccessiveWorldAxisRotations(float x, float y, float z)
    {
        // Three unequal components, so a swapped axis or a flipped sign changes the result.
        var v = new Vector3(1, 2, 3);
        // Each turn is about a fixed world axis and acts on the result of the one before, so the
        // order of these three statements is the order being tested.
        Vector3 expected = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathEx.Deg2Rad));
        expected = Vector3.Transform(expected, Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathEx.Deg2Rad));
        expected = Vector3.Transform(expected, Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathEx.Deg2Rad));

        Quaternion q = MathEx.Euler(x, y, z);

        Near.Equal(expected, Vector3.Transform(v, q), 1e-4f);
        // q = Qy·Qx·Qz in the ordinary product.
        Near.SameRotation(MathEx.AngleAxis(y, Vector3.UnitY) * MathEx.AngleAxis(x, Vector3.UnitX) * MathEx.AngleAxis(z, Vector3.UnitZ), q);
        // right × up = forward holds for every rotation: no mirroring anywhere.
        Near.Equal(MathEx.Forward(q), Vector3.Cross(MathEx.Right(q), MathEx.Up(q)));
    }

    /// <summary>
    /// Angles outside the range wrap, so 400 reads as 40 and -370 as 350. A yaw of -0.00001 must
    /// read as 0, although adding 360 to it rounds to 360 in a float. A pitch of 100 comes back as
    /// 80 with yaw and roll both turned by 180, which is the same orientation. At pitch 90 the
    /// shared turn is yaw minus roll, 30 - 10 = 20; at -90 it is yaw plus roll, 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(45f, 400f, -370f, 45f, 40f, 350f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, -0.00001f, 0f, 0f, 0f, 0f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]
    [InlineData(-60f, 0f, 0f, 300f, 0f, 0f)]
    // At pitch ±90° yaw and roll share an axis: the turn is read as yaw and roll is 0.
    [InlineData(90f, 30f, 10f, 90f, 20f, 0f)]
    [InlineData(-90f, 30f, 10f, 270f, 40f, 0f)]
    public void ToEulerReadsEachAngleBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 read = MathEx.ToEuler(MathEx.Euler(x, y, z));

        Near.Equal(ex, read.X, 1e-3f);
        Near.Equal(ey, read.Y, 1e-3f);
        Near.Equal(ez, read.Z, 1e-3f);
    }

    /// <summary>
    /// Close to ±90° pitch, yaw and roll turn about nearly the same axis, so tiny rounding errors
    /// shift large amounts from one to the other. The angles read back may therefore differ from
    /// those put in, and only the rotation they rebuild is compared.
    /// </summary>
    [Theory]
    [InlineData(89.5f, 10f, 20f)]
    [InlineData(89.9f, 10f, 20f)]
    [InlineData(89.99f, 10f, 20f)]
    [InlineData(89.9999f, 10f, 20f)]
    [InlineData(-89.9f, 200f, 20f)]
    [InlineData(90.0001f, 10f, 20f)]
    [InlineData(89.99999f, 250f, -80f)]
    [InlineData(-89.9999f, 10f, 20f)]
    [InlineData(270.00001f, 123f, 321f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-90f, -45f, 45f)]
    [InlineData(179.5f, 359.5f, 0.5f)]
    public void ToEulerRoundTripsNearThePitchSingularity(float x, float y, float z)
    {
        Quaternion q = MathEx.Euler(x, y, z);

        Vector3 read = MathEx.ToEuler(q);

        AssertInZeroTo360(read);
        Near.SameRotation(q, MathEx.Euler(read), 2e-5f);
    }

    [Fact]
    public void ToEulerRoundTripsOverManyRotations()
    {
        // The fixed seed repeats the same sequence on each run of a given runtime, so a failure
        // can be reproduced.
        var random = new Random(20240501);
        for (int i = 0; i < 2000; i++)
        {
            // Four components between -1 and 1, scaled to unit length, give a general rotation
            // that was not built by Euler itself.
            Quaternion q = Quaternion.Normalize(new Quaternion(
                (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1),
                (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)));
            if (i % 4 == 0)
            {
                // Every fourth pitches close to ±90°, between 0.1° and 1e-7° off.
                float offset = (float)Math.Pow(10.0, -1.0 - 6.0 * random.NextDouble()) * (random.Next(2) == 0 ? 1f : -1f);
                // Floats near 90 are about 7.6e-6 apart, so an offset of 1e-6 rounds away and
                // leaves exactly 90. The loop thus covers the singular pitch itself as well as its
                // surroundings.
                float pitch = (random.Next(2) == 0 ? 90f : -90f) + offset;
                q = MathEx.Euler(pitch, random.NextSingle() * 720f - 360f, random.NextSingle() * 720f - 360f);
            }

            Vector3 read = MathEx.ToEuler(q);

            AssertInZeroTo360(read);
            Near.SameRotation(q, MathEx.Euler(read), 2e-5f);
        }
    }

    /// <summary>
    /// Forward and up need be neither unit length nor perpendicular, only not parallel. The
    /// opposite and vertical directions are included because they are where a matrix-to-quaternion
    /// conversion tends to change branch.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new(1, 1, 1), Vector3.UnitY },
        { new(0.3f, -2f, 5f), new(0.1f, 1f, 0.2f) },
        { Vector3.UnitZ, Vector3.UnitX },
        { new(0, 0, 4), new(0, 10, 0) },
        { Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsZAtForwardAndYAsCloseToUpAsPossible(Vector3 forward, Vector3 up)
    {
        Quaternion q = MathEx.LookRotation(forward, up);

        Vector3 f = Vector3.Normalize(forward);
        Near.Equal(f, MathEx.Forward(q));
        // The closest possible up is the given one with its part along forward removed. For
        // forward (1, 1, 1) and up +Y that leaves (-1/3, 2/3, -1/3) before normalizing.
        Near.Equal(Vector3.Normalize(MathEx.ProjectOnPlane(up, f)), MathEx.Up(q));
        Near.Equal(MathEx.Right(q), Vector3.Cross(MathEx.Up(q), MathEx.Forward(q)));
        Near.Equal(1f, q.Length(), 1e-6f);
    }

    [Fact]
    public void LookRotationAlongXIsAQuarterYaw()
    {
        Near.SameRotation(MathEx.Euler(0, 90, 0), MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY));
        Near.SameRotation(MathEx.Euler(0, 180, 0), MathEx.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        // Leaving up out must give the same result as passing +Y.
        Near.SameRotation(MathEx.Euler(0, 90, 0), MathEx.LookRotation(Vector3.UnitX));
    }

    /// <summary>
    /// With up zero or parallel to forward there is no plane to fix the roll. The expected up is
    /// then where +Y lands after the shortest turn from +Z to forward: looking along +Y is a pitch
    /// of -90°, which carries +Y to -Z. A zero forward counts as +Z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> DegenerateLookCases => new()
    {
        // forward, up, expected forward, expected up
        { Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ },
        { -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ },
        { -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
        { new(0, 3, 0), new(0, -2, 0), Vector3.UnitY, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(DegenerateLookCases))]
    public void LookRotationWithoutAUsableUpStillLooksForward(Vector3 forward, Vector3 up, Vector3 expectedForward, Vector3 expectedUp)
    {
        Quaternion q = MathEx.LookRotation(forward, up);

        Near.Equal(expectedForward, MathEx.Forward(q));
        Near.Equal(expectedUp, MathEx.Up(q));
    }

    /// <summary>
    /// Lengths must not matter, so (0, 0, 5) to (0, 0, 0.1) is no turn at all. Opposite vectors
    /// have a zero cross product and need an axis chosen for them, and the last pair is only about
    /// 0.0057° apart.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitY },
        { new(1, 2, 3), new(-2, 0.5f, 1) },
        { new(0, 0, 5), new(0, 0, 0.1f) },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitX, -Vector3.UnitX },
        { new(1, 1, 0), new(-1, -1, 0) },
        { new(1, 0, 0), new(1, 1e-4f, 0) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotationTurnsFromOntoToByTheAngleBetweenThem(Vector3 from, Vector3 to)
    {
        Quaternion q = MathEx.FromToRotation(from, to);

        Near.Equal(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // Landing on the target is not enough, since many rotations do that; the turn must also be
        // no larger than the angle between the two vectors.
        Near.Equal(MathEx.Angle(from, to), MathEx.AngleBetween(Quaternion.Identity, q), 1e-3f);
    }

    [Fact]
    public void FromToRotationSpecialCases()
    {
        Near.SameRotation(MathEx.Euler(0, 90, 0), MathEx.FromToRotation(Vector3.UnitZ, Vector3.UnitX));
        // Straight back is a half yaw, so up stays up.
        Near.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, MathEx.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
        // Exact equality, because a zero vector has no direction to turn and must give the
        // identity itself, not NaN or something close.
        Assert.Equal(Quaternion.Identity, MathEx.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, MathEx.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    /// <summary>
    /// From 10 to 350 the midpoint is 0, across the wrap, where averaging the numbers would give
    /// 180. Values of t below 0 or above 1 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 0f, 0f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(-170f, 170f, 0.5f, 180f)]
    [InlineData(20f, 20f, 0.3f, 20f)]
    public void SlerpTurnsAlongTheShorterArcWithTClamped(float fromYaw, float toYaw, float t, float expectedYaw)
    {
        Quaternion result = MathEx.Slerp(MathEx.Euler(0, fromYaw, 0), MathEx.Euler(0, toYaw, 0), t);

        Near.SameRotation(MathEx.Euler(0, expectedYaw, 0), result);
    }

    [Fact]
    public void SlerpTreatsQAndMinusQAsTheSameRotation()
    {
        Quaternion quarter = MathEx.Euler(0, 90, 0);

        // The negated quaternion has a negative dot product with the identity. Blending without
        // flipping its sign would go the long way round, 270° backwards, and reach -135° at the
        // halfway point.
        Near.SameRotation(MathEx.Euler(0, 45, 0), MathEx.Slerp(Quaternion.Identity, -quarter, 0.5f));
        Near.SameRotation(MathEx.Euler(0, 135, 0), MathEx.SlerpUnclamped(Quaternion.Identity, quarter, 1.5f));
    }

    [Fact]
    public void AngleBetweenAndRotateTowards()
    {
        Quaternion from = MathEx.Euler(0, 10, 0);
        Quaternion to = MathEx.Euler(0, 50, 0);

        Near.Equal(40f, MathEx.AngleBetween(from, to), 1e-3f);
        Near.Equal(0f, MathEx.AngleBetween(to, -to), 1e-3f);
        // The cosine of half this angle rounds to 1 in a float, so an arccosine of the dot product
        // would read 0. This case demands a formula that stays accurate for tiny angles.
        Near.Equal(0.01f, MathEx.AngleBetween(from, MathEx.Euler(0, 10.01f, 0)), 1e-4f);
        Near.Equal(180f, MathEx.AngleBetween(Quaternion.Identity, MathEx.Euler(0, 180, 0)), 1e-3f);

        Near.SameRotation(MathEx.Euler(0, 25, 0), MathEx.RotateTowards(from, to, 15f));
        // A step larger than the remaining 40° must return the target unchanged, hence exact
        // equality. The next line covers a remaining angle of zero, where no turning axis exists.
        Assert.Equal(to, MathEx.RotateTowards(from, to, 100f));
        Assert.Equal(to, MathEx.RotateTowards(to, to, 5f));
    }

    [Fact]
    public void InverseUndoesARotationAndAxesAreTheImagesOfTheUnitVectors()
    {
        Quaternion q = MathEx.Euler(12, 34, 56);

        Near.SameRotation(Quaternion.Identity, q * MathEx.Inverse(q));
        Near.Equal(Vector3.UnitX, MathEx.Forward(MathEx.Euler(0, 90, 0)));
        Near.Equal(-Vector3.UnitZ, MathEx.Right(MathEx.Euler(0, 90, 0)));
        Near.Equal(-Vector3.UnitX, MathEx.Up(MathEx.Euler(0, 0, 90)));
        Assert.Equal(Quaternion.Identity, MathEx.AngleAxis(30f, Vector3.Zero));
        // The axis is five units long, so it has to be normalized for the turn to stay 30°.
        Near.SameRotation(MathEx.Euler(0, 30, 0), MathEx.AngleAxis(30f, new Vector3(0, 5, 0)));
    }

    private static void AssertInZeroTo360(Vector3 angles)
    {
        Assert.InRange(angles.X, 0f, 359.99999f);
        Assert.InRange(angles.Y, 0f, 359.99999f);
        Assert.InRange(angles.Z, 0f, 359.99999f);
        // Negative zero compares equal to 0 and passes the range checks, so its sign has to be
        // tested separately.
        Assert.False(float.IsNegative(angles.X) || float.IsNegative(angles.Y) || float.IsNegative(angles.Z), "negative zero in " + angles);
    }
    [Fact]
    public void A_nodes_world_matrix_is_scale_then_rotation_then_translation_and_maps_points_as_its_pose_does()
    {
        var random = new Random(3);
        for (var n = 0; n < 200; n++)
        {
            float R() => (float)(random.NextDouble() * 4 - 2);
            var s = new Vector3(R(), R(), R());
            var q = Quaternion.Normalize(new Quaternion(R(), R(), R(), R()));
            var t = new Vector3(R() * 50, R() * 50, R() * 50);
            // System.Numerics treats vectors as rows, so the leftmost factor acts first: scale,
            // then rotation, then translation. Node.Compose must give the same sixteen elements.
            // The scales run from -2 to 2, so mirrored ones are covered too.
            var product = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
            var built = Node.Compose(s, q, t);
            for (var r = 0; r < 4; r++)
            {
                for (var c = 0; c < 4; c++) Assert.Equal(product[r, c], built[r, c], 6);
            }
        }

        using var host = new HeadlessHost();
        // The uneven scale matters: with the child pitched below it, multiplying the local
        // matrices would shear. TransformPoint is required to follow the child's own world
        // position, rotation and lossy scale instead.
        var parent = new Node("Parent") { Position = new Vector3(3, 1, -2), LocalScale = new Vector3(2, 1, 0.5f) };
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        var child = new Node("Child", parent) { LocalPosition = new Vector3(1, 2, 3) };
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        var p = new Vector3(0.3f, -1f, 2f);
        var byPose = child.Position + Vector3.Transform(p * child.LossyScale, child.Rotation);
        var byMatrix = child.TransformPoint(p);
        Assert.Equal(byPose.X, byMatrix.X, 4);
        Assert.Equal(byPose.Y, byMatrix.Y, 4);
        Assert.Equal(byPose.Z, byMatrix.Z, 4);

        // World poses set under an untransformed group and under the turned, scaled parent read back as set.
        var group = new Node("Group");
        var walker = new Node("Walker", group);
        var turned = new Node("Turned", parent);
        var turn = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        foreach (var n in new[] { walker, turned })
        {
            n.SetPositionAndRotation(new Vector3(4, -1, 7), turn);
            Assert.Equal(4f, n.Position.X, 4);
            Assert.Equal(-1f, n.Position.Y, 4);
            Assert.Equal(7f, n.Position.Z, 4);
            // A quaternion and its negation are the same rotation, so only the size of the dot
            // product counts.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, n.Rotation)) > 0.99999f);
        }
        // The group has no offset, turn or scale, so the conversion to local space must not
        // introduce even a rounding error.
        Assert.Equal(new Vector3(4, -1, 7), walker.LocalPosition);
        Assert.True(Vector3.Distance(parent.InverseTransformPoint(parent.TransformPoint(p)), p) < 1e-4f);
    }
}
