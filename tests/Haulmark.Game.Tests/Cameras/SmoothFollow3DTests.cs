/*
 * Checks how SmoothFollow3D moves and turns a camera node towards a place fixed in its target's
 * own frame. Rig builds a headless world with a tilted, scaled target and a distant camera; the
 * tests step frames and compare the camera with Wanted and LookingAtTarget, which work out the
 * goal independently of the component. One test also hands the same camera back and forth between
 * this component and CarCameras by enabling one at a time.
 */
using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;

namespace Haulmark.Game.Tests.Cameras;

public class SmoothFollow3DTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new HeadlessHost();
            // Tilt on all three axes and a scale of 2 make mistakes visible: an offset taken in
            // world axes, or without the scale, would land elsewhere.
            Target = new Node("Bulldozer")
            {
                Position = new Vector3(30f, 2f, -12f),
                EulerAngles = new Vector3(10f, 120f, 5f),
                LocalScale = new Vector3(2f, 2f, 2f),
            };
            Camera = new Node("Main Camera") { Tag = "MainCamera", Position = new Vector3(0f, 5f, 0f) };
            Follow = Camera.AddComponent<SmoothFollow3D>();
            Follow.target = Target;
        }

        public HeadlessHost Host { get; }

        public Node Target { get; }

        public Node Camera { get; }

        public SmoothFollow3D Follow { get; }

        /// <summary>Where the camera settles: 3 m up and 3 m back in the target's scaled frame.</summary>
        public Vector3 Wanted => Target.TransformPoint(new Vector3(0f, 3f, -3f));

        /// <summary>
        /// Takes the viewpoint as an argument so that a test can ask for the rotation from a
        /// predicted position. The target's up vector carries its tilt into the view.
        /// </summary>
        public Quaternion LookingAtTarget(Vector3 from) => MathEx.LookRotation(Target.Position - from, Target.Up);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Settles_behind_and_above_the_target_in_its_own_frame_looking_at_it_with_its_up()
    {
        using var rig = new Rig();
        var wanted = rig.Wanted;
        // Cross-checks Wanted by hand: 3 m times the scale of 2 gives 6 m along the target's up
        // and 6 m against its forward.
        Near.Equal(rig.Target.Position + rig.Target.Up * 6f - rig.Target.Forward * 6f, wanted, 1e-4f);

        float lastGap = float.MaxValue;
        for (int frame = 0; frame < 300; frame++)
        {
            rig.Host.Frame();
            float gap = Vector3.Distance(wanted, rig.Camera.Position);
            // The gap must shrink in every frame, which rules out overshoot. Below 1e-4 m rounding
            // may stop it from shrinking, so the rule is dropped there.
            Assert.True(gap < lastGap || gap < 1e-4f, $"frame {frame}: {gap} m from its place after {lastGap} m");
            lastGap = gap;
        }

        Near.Equal(wanted, rig.Camera.Position, 1e-4f);
        Near.SameRotation(rig.LookingAtTarget(wanted), rig.Camera.Rotation, 1e-4f);
    }

    [Fact]
    public void Each_frame_closes_the_gap_by_frame_time_times_the_dampings()
    {
        using var rig = new Rig();
        var start = rig.Camera.Position;
        var startRotation = rig.Camera.Rotation;

        rig.Host.Frame();

        // At 60 frames per second the position covers 5/60, a twelfth of the gap, and the rotation
        // 10/60, a sixth of the turn. The look direction is taken from the position already moved,
        // so the component must move before it turns.
        var position = start + (rig.Wanted - start) * (5f / 60f);
        Near.Equal(position, rig.Camera.Position, 1e-4f);
        Near.SameRotation(MathEx.Slerp(startRotation, rig.LookingAtTarget(position), 10f / 60f), rig.Camera.Rotation, 1e-5f);
    }

    [Fact]
    public void The_smoothed_mode_is_switched_on_at_start_and_without_it_the_camera_snaps_to_its_place()
    {
        using var rig = new Rig();
        // Cleared before the first frame, so Start has something to switch back on. The camera
        // begins some 30 m off and covers a twelfth of that, so it is still well over 1 m away.
        rig.Follow.smoothRotation = false;

        rig.Host.Frame();
        Assert.True(rig.Follow.smoothRotation);
        Assert.True(Vector3.Distance(rig.Wanted, rig.Camera.Position) > 1f);

        // Start has already run, so this time the value holds and the snapping branch is taken.
        rig.Follow.smoothRotation = false;
        rig.Target.Position += new Vector3(4f, 0f, 1f);
        rig.Host.Frame();
        Near.Equal(rig.Wanted, rig.Camera.Position, 1e-4f);
        Near.SameRotation(rig.LookingAtTarget(rig.Wanted), rig.Camera.Rotation, 1e-5f);
    }

    [Fact]
    public void With_no_target_or_on_the_target_itself_the_camera_keeps_its_pose()
    {
        using var rig = new Rig();
        var turned = MathEx.Euler(0f, 33f, 0f);
        rig.Camera.Rotation = turned;
        rig.Follow.target = null;
        rig.Host.RunFrames(5);
        Near.Equal(new Vector3(0f, 5f, 0f), rig.Camera.Position, 0f);

        // Zero offsets put the camera on the target: no look direction, so the rotation stays.
        rig.Follow.target = rig.Target;
        (rig.Follow.distance, rig.Follow.height) = (0f, 0f);
        // Enough frames for the gap to shrink to nothing, so the look direction really reaches
        // zero length.
        rig.Host.RunFrames(400);
        Near.Equal(rig.Target.Position, rig.Camera.Position, 1e-4f);
        // Normalising a zero-length direction would give NaN, which would then stay in the
        // rotation through every later blend.
        Assert.False(float.IsNaN(rig.Camera.Rotation.W));
    }

    [Fact]
    public void A_work_vehicle_takes_the_main_camera_from_the_car_cameras_and_gives_it_back()
    {
        using var rig = new Rig();
        var truck = new Node("TruckSand") { Position = new Vector3(-40f, 0f, 10f) };
        var pivot = new Node(CarCameras.PIVOT, truck) { LocalPosition = new Vector3(0f, 1f, 0f) };
        var chase = rig.Camera.AddComponent<CarCameras>();
        chase.target = pivot;
        chase.SetCamera(0);
        // Both components write the pose of the same camera node, so only one may be enabled at a
        // time.
        rig.Follow.Enabled = false;
        rig.Host.RunFrames(10);
        // Measures the distance in the ground plane only; the height above the pivot is checked
        // separately at the end.
        Near.Equal(5f, Vector2.Distance(new Vector2(pivot.Position.X, pivot.Position.Z), new Vector2(rig.Camera.Position.X, rig.Camera.Position.Z)), 1e-4f);

        chase.Enabled = false;
        rig.Follow.Enabled = true;
        rig.Host.RunFrames(300);
        Near.Equal(rig.Wanted, rig.Camera.Position, 1e-4f);

        chase.Enabled = true;
        rig.Follow.Enabled = false;
        // One frame is enough on the way back, since the chase camera takes its distance at once,
        // whereas the follower was given 300 frames to settle.
        rig.Host.Frame();
        var camera = rig.Camera.Position;
        Near.Equal(5f, Vector2.Distance(new Vector2(pivot.Position.X, pivot.Position.Z), new Vector2(camera.X, camera.Z)), 1e-4f);
        Near.Equal(pivot.Position.Y + 2f, camera.Y, 1e-4f);
    }

    [Fact]
    public void Following_allocates_nothing_per_frame()
    {
        using var rig = new Rig();
        // Runs Start and other first-frame work outside the measured part.
        rig.Host.Frame();

        long allocated = Allocations.SteadyState(() =>
        {
            for (int frame = 0; frame < 200; frame++)
            {
                // Keeps the target moving so that the camera has a gap to close in each measured
                // frame.
                rig.Target.Position += new Vector3(0.1f, 0f, 0.05f);
                rig.Host.Frame();
            }
        });

        Assert.Equal(0, allocated);
    }
}
