/*
 * Checks where CarCameras puts its node each frame in the mount, chase, frontal, map and orbit
 * views. Each test builds a CameraRig, chooses a view by SetCamera, key C or mouseOrbit, moves the
 * vehicle, runs frames and compares the camera's pose with one worked out from the vehicle's
 * nodes. Distance and height must be right in the same frame, while the chase yaw closes a fixed
 * fraction of its error per frame, so its tests follow that decay. The last test measures
 * allocations with several views running at once.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Cameras;

/// <summary>Drives its node along its own forward and turns it each frame.</summary>
internal sealed class Mover : Component
{
    public float speed = 20f;
    public float yawRate = 45f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The turn is multiplied on the left, so it is about the world's vertical axis, and it
        // comes before the move so that the step follows the new heading.
        Node.Rotation = MathEx.AngleAxis(yawRate * dt, Vector3.UnitY) * Node.Rotation;
        Node.Position += Node.Forward * (speed * dt);
    }
}

public class CarCamerasPlacementTests
{
    /// <summary>Chase yaw damping of one 1/60 s frame at the default 3/s.</summary>
    private const float StepFraction = 3f / 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_mount_view_copies_the_mount_pose_exactly_every_frame(int view)
    {
        using var rig = new CameraRig();
        rig.Host.Frame();
        rig.Cameras.SetCamera(view);
        var mount = rig.Cameras.mtarget!;

        for (int frame = 0; frame < 30; frame++)
        {
            // The vehicle pitches, rolls and turns through yaw 0 on the way.
            rig.Vehicle.Position += new Vector3(0.7f, 0.05f, -0.3f);
            // The yaw is 359° at frame 7 and 361° at frame 8, so the copy is also tested across
            // the wrap.
            rig.Vehicle.EulerAngles = new Vector3(4f * MathF.Sin(frame * 0.3f), 345f + 2f * frame, -3f);
            rig.Host.Frame();

            Near.Equal(mount.Position, rig.Camera.Position, 1e-5f);
            Near.SameRotation(mount.Rotation, rig.Camera.Rotation);
        }
    }

    /// <summary>
    /// One frame closes 3/60 = 0.05 of the signed short difference. From 350° to 10° that is +20°,
    /// so the camera reaches 351°; from 340° to 170° it is −170°, giving 331.5°.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 350f + 20f * StepFraction)]
    [InlineData(10f, 350f, 10f - 20f * StepFraction)]
    [InlineData(170f, 340f, 170f + 170f * StepFraction)]
    [InlineData(340f, 170f, 340f - 170f * StepFraction)]
    public void The_chase_yaw_turns_the_shortest_way(float cameraYaw, float vehicleYaw, float yawAfterOneFrame)
    {
        using var rig = new CameraRig();
        rig.Vehicle.EulerAngles = new Vector3(0f, vehicleYaw, 0f);
        rig.Camera.EulerAngles = new Vector3(0f, cameraYaw, 0f);

        rig.Host.Frame();
        Near.Angle(yawAfterOneFrame, rig.Camera.EulerAngles.Y, 1e-3f);

        // Every frame it stays on the short arc from where it started to the vehicle's yaw, and never turns back.
        float arc = MathF.Abs(CarCameras.ShortestYawStep(vehicleYaw, cameraYaw));
        float remaining = arc;
        for (int frame = 0; frame < 200; frame++)
        {
            float now = rig.Camera.EulerAngles.Y;
            float travelled = MathF.Abs(CarCameras.ShortestYawStep(now, cameraYaw));
            float left = MathF.Abs(CarCameras.ShortestYawStep(vehicleYaw, now));
            // The two parts add up to the arc only while the yaw lies between start and goal. With
            // a 20° arc, one degree the wrong way gives 1 + 21 = 22 and fails.
            Assert.True(MathF.Abs(travelled + left - arc) < 1e-2f, $"frame {frame}: yaw {now}° is off the short arc");
            Assert.True(left <= remaining + 1e-3f, $"frame {frame}: {left}° left after {remaining}°");
            remaining = left;
            rig.Host.Frame();
        }
        Near.Angle(vehicleYaw, rig.Camera.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void The_chase_view_keeps_its_distance_and_height_at_once_and_damps_only_the_yaw()
    {
        using var rig = new CameraRig();
        rig.Host.Frame();
        rig.Cameras.SetCamera(0);
        rig.Host.Frame();
        // Turning the vehicle only after the chase view has run gives the yaw a known 90° error to
        // work off.
        rig.Vehicle.EulerAngles = new Vector3(0f, 90f, 0f);
        var cams = rig.Cameras;

        float lastError = float.MaxValue;
        for (int frame = 0; frame < 240; frame++)
        {
            rig.Vehicle.Position += rig.Vehicle.Forward * 0.4f + new Vector3(0f, 0.02f, 0f);
            rig.Host.Frame();

            var pivot = rig.Pivot.Position;
            var camera = rig.Camera.Position;
            // Distance is measured in the ground plane only, since height is a separate offset.
            // The vehicle moves 0.4 m every frame, so any lag in following would far exceed the
            // tolerance.
            Near.Equal(cams.distance, new Vector2(camera.X - pivot.X, camera.Z - pivot.Z).Length(), 1e-4f);
            Near.Equal(pivot.Y + cams.height, camera.Y, 1e-4f);

            // The camera looks at the point pitchAngle below its own height, straight above the pivot.
            var look = new Vector3(pivot.X, pivot.Y + cams.height + cams.pitchAngle, pivot.Z) - camera;
            Near.Equal(Vector3.Normalize(look), rig.Camera.Forward, 1e-4f);

            float error = MathF.Abs(CarCameras.ShortestYawStep(90f, rig.Camera.EulerAngles.Y));
            Assert.True(error < lastError, $"frame {frame}: yaw error {error}° after {lastError}°");
            lastError = error;
        }
        Assert.True(lastError < 0.01f, $"yaw error {lastError}° after 4 s");
        // Each frame leaves 0.95 of the error, so 240 frames leave 90 × 0.95^240 ≈ 0.0004°.
        Near.Equal(90f * MathF.Pow(1f - StepFraction, 240f), lastError, 1e-3f);
    }

    [Fact]
    public void The_external_frontal_view_circles_to_the_front_and_looks_back_at_the_truck()
    {
        using var rig = new CameraRig();
        rig.Vehicle.EulerAngles = new Vector3(0f, 30f, 0f);
        rig.Host.Frame();
        for (int press = 0; press < 6; press++) rig.PressC();
        Assert.Equal(6, rig.Cameras.i);

        // The yaw needs many frames to come round to the front, and the checks below hold only for
        // the settled pose.
        rig.Host.RunFrames(400);

        var front = rig.Mount(CarCameras.MOUNT_FRONT);
        var horizontalForward = Vector3.Normalize(new Vector3(front.Forward.X, 0f, front.Forward.Z));
        Near.Equal(front.Position + horizontalForward * 12f + new Vector3(0f, 5f, 0f), rig.Camera.Position, 1e-3f);
        Near.Angle(30f + 180f, rig.Camera.EulerAngles.Y, 1e-2f);
        // The look point is 3 m above the mount: the view's height of 5 plus its pitchAngle of −2.
        var look = front.Position + new Vector3(0f, 3f, 0f) - rig.Camera.Position;
        Near.Equal(Vector3.Normalize(look), rig.Camera.Forward, 1e-4f);
    }

    /// <summary>
    /// The 60° case shows that the node's own pitch is kept and not forced to straight down. At 90°
    /// yaw and roll turn about the same axis, so the test compares whole rotations instead of
    /// single angles.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(60f)]
    public void The_map_view_keeps_its_height_pitch_and_roll_and_takes_the_vehicle_position_and_yaw(float pitch)
    {
        using var rig = new CameraRig();
        var map = rig.AddMapCamera();
        map.Node.EulerAngles = new Vector3(pitch, 0f, 0f);
        var mover = rig.Vehicle.AddComponent<Mover>();
        // At 90° per second, 300 frames of 1/60 s turn the vehicle by 450°, more than a full
        // circle.
        mover.yawRate = 90f;
        map.SetCamera(CarCameras.MAP_VIEW);

        for (int frame = 0; frame < 300; frame++)
        {
            rig.Host.Frame();
            var vehicle = rig.Vehicle.Position;
            Near.Equal(new Vector3(vehicle.X, 60f, vehicle.Z), map.Node.Position, 1e-3f);
            Near.SameRotation(MathEx.Euler(pitch, rig.Vehicle.EulerAngles.Y, 0f), map.Node.Rotation, 1e-4f);
        }
    }

    [Fact]
    public void The_orbit_view_follows_the_mouse_within_its_limits_and_ends_with_the_next_view_change()
    {
        using var rig = new CameraRig();
        var cams = rig.Cameras;
        cams.mouseOrbit = true;
        rig.Keys.SetAxis("Mouse X", 0.5f);
        rig.Keys.SetAxis("Mouse Y", -1f);
        rig.Keys.SetAxis("Mouse ScrollWheel", 1f);

        rig.Host.RunFrames(10);
        // Half a unit of Mouse X adds 5° a frame, so ten frames give 50°. The other two axes are
        // driven far enough to stop at their limits.
        Assert.Equal(50f, cams.x, 1e-3f);
        Assert.Equal(cams.yMaxLimit, cams.y);
        Assert.Equal(cams.distanceMin, cams.distance);

        // Without input the angles stay at 80° and 50° and the distance at its minimum, so the
        // pose below can be computed from constants.
        rig.Keys.SetAxis("Mouse X", 0f);
        rig.Keys.SetAxis("Mouse Y", 0f);
        rig.Keys.SetAxis("Mouse ScrollWheel", 0f);
        rig.Host.RunFrames(90);

        var rotation = MathEx.Euler(80f, 50f, 0f);
        Near.SameRotation(rotation, rig.Camera.Rotation, 1e-4f);
        // The camera sits 4 m from the pivot along its own local −Z, so the pivot stays in the
        // middle of the view.
        Near.Equal(rig.Pivot.Position + Vector3.Transform(new Vector3(0f, 0f, -4f), rotation), rig.Camera.Position, 1e-3f);

        // Choosing a view must clear mouseOrbit itself; otherwise the orbit would go on placing
        // the camera and the chase height below would not return.
        cams.SetCamera(0);
        Assert.False(cams.mouseOrbit);
        rig.Host.Frame();
        Assert.False(cams.locked);
        Near.Equal(rig.Pivot.Position.Y + cams.height, rig.Camera.Position.Y, 1e-4f);
    }

    [Fact]
    public void Placing_the_cameras_allocates_nothing_per_frame()
    {
        using var rig = new CameraRig();
        rig.Vehicle.AddComponent<Mover>();
        var map = rig.AddMapCamera();
        var orbit = new Node("Orbit Camera").AddComponent<CarCameras>();
        orbit.target = rig.Pivot;
        orbit.mouseOrbit = true;
        var onboard = new Node("Onboard Camera").AddComponent<CarCameras>();
        onboard.target = rig.Pivot;
        rig.Keys.SetAxis("Mouse X", 0.3f);
        // Together the four cameras cover the frontal, map, onboard and orbit placements, so an
        // allocation in any of these paths shows up in one measurement.
        rig.Cameras.SetCamera(6);
        map.SetCamera(CarCameras.MAP_VIEW);
        onboard.SetCamera(1);
        // These frames run the start-up work first, so that only the steady state is measured.
        rig.Host.RunFrames(10);

        long allocated = Allocations.SteadyState(() => rig.Host.RunFrames(200));

        Assert.Equal(0, allocated);
    }
}
