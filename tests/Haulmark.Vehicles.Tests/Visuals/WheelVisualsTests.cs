/*
 * Checks what a wheel shows: the pose of its model, the scale of its tire, its skid marks and its
 * suspension force line. The first tests call UpdateModel or a static helper on a bare wheel from
 * Posable, so each input is set by hand. The later ones run a whole rig on the physics host and
 * compare the desktop target, which measures the compression again each frame, with the mobile
 * target, which poses the model from the physics step. The last one checks that the per-frame work
 * allocates no memory.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests;

public class WheelVisualsTests
{
    private const float Travel = 0.3f;

    /// <summary>A wheel not in a scene with a model node (scale <paramref name="modelScale"/>) and a tire node below it.</summary>
    private static Wheel Posable(out Node model, out Node tire, Vector3 modelScale, CarDynamics? car = null)
    {
        model = new Node("Model") { LocalScale = modelScale };
        tire = new Node("Tire", model) { LocalScale = new Vector3(0.9f, 1.1f, 1.2f) };
        var wheel = new Wheel
        {
            model = model,
            tireModel = tire,
            suspensionTravel = Travel,
            maxSteeringAngle = 30f,
            originalLocalScale = tire.LocalScale,
            cardynamics = car,
        };
        wheel.radiusUnloaded = 0.34f;
        return wheel;
    }

    /// <summary>
    /// Height is (c - 1) × travel, roll is spin × time in degrees and yaw is steering × 30. For c =
    /// 0.25, spin 10 and t = 0.1 that gives -0.75 × 0.3 = -0.225 m and 1 rad = 57.29578 degrees.
    /// </summary>
    [Theory]
    // compression fraction, steering, spin rad/s, time step s, model height m, roll degrees, yaw degrees
    [InlineData(1f, 0f, 0f, 0.02f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0.02f, -Travel, 0f, 0f)] // fully extended hangs a full travel below the pivot
    [InlineData(0.5f, 0.5f, 0f, 0.02f, -0.15f, 0f, 15f)]
    [InlineData(1.1f, -1f, 0f, 0.02f, 0.03f, 0f, -30f)] // the per-frame measurement may pass the travel by a tenth
    [InlineData(0.25f, 0f, 10f, 0.1f, -0.225f, 57.29578f, 0f)]
    [InlineData(0.25f, 1f, -5f, 0.1f, -0.225f, -28.64789f, 30f)]
    public void Model_pose_follows_compression_spin_and_steering(float c, float steering, float spin, float t,
        float height, float roll, float yaw)
    {
        using var host = WheelRig.Host();
        Wheel wheel = Posable(out Node model, out _, Vector3.One);
        wheel.steering = steering;
        wheel.angularVelocity = spin;

        wheel.UpdateModel(t, c);

        Near.Equal(new Vector3(0f, height, 0f), model.LocalPosition, 1e-5f);
        Near.SameRotation(MathEx.Euler(new Vector3(roll, yaw, 0f)), model.LocalRotation, 1e-4f);
    }

    [Fact]
    public void Roll_angle_accumulates_and_restarts_from_zero_when_not_finite()
    {
        using var host = WheelRig.Host();
        Wheel wheel = Posable(out _, out _, Vector3.One);
        wheel.angularVelocity = 2f;
        wheel.UpdateModel(0.5f, 1f);
        wheel.UpdateModel(0.25f, 1f);
        // 2 rad/s over 0.5 s and then 0.25 s adds 1 + 0.5 rad; the second call must build on the
        // first.
        Assert.Equal(1.5f, wheel.rotation, 5);

        wheel.angularVelocity = float.PositiveInfinity;
        wheel.UpdateModel(0.02f, 1f);
        Assert.Equal(0f, wheel.rotation);
        // The infinite spin has already put the angle back to zero, so this checks that NaN is
        // caught as well and does not stay in the sum.
        wheel.angularVelocity = float.NaN;
        wheel.UpdateModel(0.02f, 1f);
        Assert.Equal(0f, wheel.rotation);
    }

    [Fact]
    public void Without_tire_rate_the_tire_takes_the_model_x_scale_and_its_reference_height()
    {
        using var host = WheelRig.Host();
        Wheel wheel = Posable(out _, out Node tire, new Vector3(2f, 1f, 1f));
        wheel.radius = 0.3f;
        // A scale that matches no expected axis shows that all three are written: x from the
        // model's 2, y and z from the 1.1 and 1.2 stored in originalLocalScale. The changed radius
        // must have no effect, as there is no body to give a tire rate.
        tire.LocalScale = new Vector3(5f, 5f, 5f);

        wheel.UpdateModel(0.02f, 1f);

        Near.Equal(new Vector3(2f, 1.1f, 1.2f), tire.LocalScale, 1e-5f);
    }

    [Fact]
    public void With_tire_rate_the_tire_shrinks_by_the_loaded_radius_and_keeps_its_width()
    {
        using var host = WheelRig.Host();
        Wheel wheel = Posable(out _, out Node tire, new Vector3(2f, 1f, 1f), new CarDynamics { tireRate = 200000f });
        wheel.radius = 0.306f; // 0.9 of the unloaded radius

        wheel.UpdateModel(0.02f, 1f);

        // Height and depth shrink with the radius, 1.1 × 0.9 = 0.99 and 1.2 × 0.9 = 1.08, while x
        // keeps its own 0.9 and does not take the model's 2.
        Near.Equal(new Vector3(0.9f, 0.99f, 1.08f), tire.LocalScale, 1e-5f);
    }

    /// <summary>
    /// The fraction is compression / travel: 0.15 / 0.3 = 0.5 passes through, a negative value
    /// gives 0, and 0.4 / 0.3 = 1.33 is cut to 1.1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.5f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.4f, 1.1f)]
    public void Measured_compression_fraction_is_held_within_zero_and_one_point_one(float compression, float expected)
    {
        Assert.Equal(expected, Wheel.MeasuredCompressionFraction(compression, Travel), 5);
    }

    /// <summary>The rig at rest on flat ground with a body component of the given target and a shared builder.</summary>
    private static WheelRig Parked(TargetPlatform target, out Skidmarks marks, out CarDynamics car)
    {
        var rig = new WheelRig(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, configure: w =>
        {
            w.suspensionTravel = Travel;
            // Differs from a fifth of the travel (0.06), so the tests can tell whether the wheel
            // replaced it: the desktop target does, the mobile target keeps 0.04.
            w.bumpStopLenght = 0.04f;
            w.slipVeloThreshold = -1f; // every frame on the ground slips "enough": any mark laid shows
            w.maxSteeringAngle = 30f;
        });
        WheelRig.Ground();
        marks = Skidmarks.Create();
        car = new CarDynamics { targetPlatform = target, skidmarks = marks };
        // The builder reaches the wheels only through this body; the desktop test checks that they
        // pick it up from there.
        foreach (Wheel w in rig.All) w.cardynamics = car;
        // Half of the 30 degree limit, hence the 15 degree yaw both target tests expect on this
        // wheel.
        rig.All[0].steering = 0.5f;
        return rig;
    }

    [Fact]
    public void On_the_desktop_target_each_frame_measures_the_compression_poses_the_model_and_lays_marks()
    {
        using var host = WheelRig.Host();
        WheelRig rig = Parked(TargetPlatform.PCandMAC, out Skidmarks marks, out _);
        WheelRig.Run(host, 100);

        Wheel wheel = rig.All[0];
        Assert.Same(marks, wheel.skidmarks);
        Assert.Equal(0.2f * Travel, wheel.bumpStopLenght, 6);
        Assert.True(wheel.u_compression > 0.01f);
        // The frame's own measurement and the physics step's value come from separate
        // calculations, so they need to agree only to within a centimetre.
        Near.Equal(wheel.compression, wheel.u_compression, 0.01f);
        Assert.Equal(wheel.u_compression / Travel, wheel.u_normalCompression, 5);
        Near.Equal(new Vector3(0f, (wheel.u_normalCompression - 1f) * Travel, 0f), wheel.model!.LocalPosition, 1e-5f);
        Near.Angle(15f, MathEx.ToEuler(wheel.model.LocalRotation).Y, 1e-3f);
        Assert.Equal(400, marks.numMarks); // four wheels, one mark each per frame
        Assert.NotEqual(-1, wheel.lastSkid);
        Assert.True(marks.Mesh!.VertexCount > 0);
    }

    [Fact]
    public void On_the_mobile_target_the_physics_step_poses_the_model_and_no_marks_are_laid()
    {
        using var host = WheelRig.Host();
        WheelRig rig = Parked(TargetPlatform.Mobile, out Skidmarks marks, out _);
        WheelRig.Run(host, 100);

        Wheel wheel = rig.All[0];
        Assert.Equal(0.04f, wheel.bumpStopLenght);
        // The per-frame measurement does not run on this target, so its field keeps zero and the
        // pose below follows normalCompression instead.
        Assert.Equal(0f, wheel.u_compression);
        Assert.True(wheel.normalCompression > 0.01f);
        Near.Equal(new Vector3(0f, (wheel.normalCompression - 1f) * Travel, 0f), wheel.model!.LocalPosition, 1e-5f);
        Near.Angle(15f, MathEx.ToEuler(wheel.model.LocalRotation).Y, 1e-3f);
        Assert.Equal(0, marks.numMarks);
        Assert.Equal(-1, wheel.lastSkid);
    }

    [Fact]
    public void A_wheel_in_the_air_breaks_its_mark_chain_and_resets_its_radius()
    {
        using var host = WheelRig.Host();
        // The kinematic body stays 20 m up with no ground made, so no wheel can touch anything.
        // The negative slip threshold rules out too little slip as the reason for the missing
        // marks.
        var rig = new WheelRig(new Vector3(0f, 20f, 0f), Quaternion.Identity, kinematic: true,
            configure: w => w.slipVeloThreshold = -1f);
        var marks = Skidmarks.Create();
        foreach (Wheel w in rig.All)
        {
            w.skidmarks = marks;
            // Any index other than -1 will do: it makes the reset to -1 visible, so that a mark
            // laid after landing would not join one from before the jump.
            w.lastSkid = 7;
        }
        WheelRig.Run(host, 3);

        Wheel wheel = rig.All[1];
        Assert.Equal(-1, wheel.lastSkid);
        Assert.Equal(0, marks.numMarks);
        Assert.Equal(0f, wheel.u_normalCompression);
        Assert.Equal(wheel.radiusUnloaded, wheel.radius);
        // Zero compression puts the model a full travel below the pivot.
        Near.Equal(new Vector3(0f, -wheel.suspensionTravel, 0f), wheel.model!.LocalPosition, 1e-5f);
    }

    [Fact]
    public void The_suspension_force_line_shows_the_vertical_force_only_when_forces_are_shown()
    {
        using var host = WheelRig.Host();
        WheelRig rig = Parked(TargetPlatform.PCandMAC, out _, out _);
        Wheel shown = rig.All[2];
        shown.showForces = true;
        WheelRig.Run(host, 50);

        LineDrawer line = shown.suspensionLineRenderer!;
        Assert.True(line.Enabled);
        Assert.False(line.CastShadows);
        Assert.Equal(0.01f, line.StartWidth);
        Assert.Equal(0.1f, line.EndWidth);
        Assert.Equal(BuiltinShaders.Diffuse, line.SharedMaterial!.Shader.Name);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        // The line runs from the wheel along y at 0.0005 units per newton, so 3000 N draws 1.5
        // units; the sideways parts of the force are not drawn.
        Near.Equal(new Vector3(0f, shown.suspensionForce.Y * 0.0005f, 0f), line.GetPosition(1), 1e-3f);
        // showForces is set per wheel: the neighbour has a line too, but it stays off.
        Assert.False(rig.All[3].suspensionLineRenderer!.Enabled);
    }

    [Fact]
    public void Per_frame_wheel_visuals_and_marks_allocate_nothing()
    {
        using var host = WheelRig.Host();
        Parked(TargetPlatform.PCandMAC, out Skidmarks marks, out _);
        WheelRig.Run(host, 300); // past a full ring: the mesh size no longer changes

        long bytes = Allocations.SteadyState(() => WheelRig.Run(host, 100));

        // The count goes on rising past maxMarks, which shows that the run went beyond a full ring
        // and did not just fill an empty one.
        Assert.True(marks.numMarks > marks.maxMarks);
        Assert.Equal(0, bytes);
    }
}
