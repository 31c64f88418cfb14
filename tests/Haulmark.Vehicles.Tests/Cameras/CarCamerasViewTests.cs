/*
 * Checks which view CarCameras selects and what that changes: the followed node, the offsets, the
 * cab interior and the log. Key C steps the index i through seven views, passing over those whose
 * mount is missing, while SetCamera selects a view directly and is also how the roster sets up the
 * chase and map cameras. Most tests run one frame first so that the components have started, then
 * change the view and read the public state. The last one checks ClampAngle by itself.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Cameras;

/// <summary>Stands in for the roster: at its start it points the chase camera at the pivot in mode 0 and the map camera at the vehicle in mode 7.</summary>
[ExecutionOrder(-1000)]
internal sealed class RosterStandIn : Component
{
    public CarCameras? carcameras;
    public CarCameras? mapCamera;
    public Node? car;

    protected override void Start()
    {
        // The target has to be set before SetCamera, which refuses to change the view and logs an
        // error when there is none.
        carcameras!.target = car!.FindChild(CarCameras.PIVOT);
        carcameras.SetCamera(0);
        mapCamera!.target = car;
        mapCamera.SetCamera(CarCameras.MAP_VIEW);
    }
}

public class CarCamerasViewTests
{
    /// <summary>
    /// Returns the index lines in logged order, one for each view tried, so a test can compare the
    /// whole search and not just where it ended.
    /// </summary>
    private static List<string> CameraIndexLines(MemoryLogSink log)
    {
        var lines = new List<string>();
        foreach (var (level, text) in log.Entries)
        {
            if (level == LogLevel.Info && text.StartsWith("Camera index: ", StringComparison.Ordinal)) lines.Add(text);
        }
        return lines;
    }

    [Fact]
    public void Key_C_cycles_the_seven_views_with_their_mounts_and_offsets_and_wraps_to_the_chase_view()
    {
        using var rig = new CameraRig();
        using var log = MemoryLogSink.Attach();
        var cams = rig.Cameras;
        rig.Host.Frame();

        // The rows follow the order of the presses, so the chase view 0 comes last, as the wrap
        // after 6. The five locked views have zero offsets because they copy the mount's pose;
        // only the frontal and chase views are placed by distance, height and yaw.
        var expected = new (int I, string Followed, bool Locked, float Distance, float Height, float Yaw, float Pitch)[]
        {
            (1, CarCameras.MOUNT_ONBOARD, true, 0f, 0f, 0f, 0f),
            (2, CarCameras.MOUNT_ROAD, true, 0f, 0f, 0f, 0f),
            (3, CarCameras.MOUNT_WHEEL_RL, true, 0f, 0f, 0f, 0f),
            (4, CarCameras.MOUNT_BOTTOM_RIGHT, true, 0f, 0f, 0f, 0f),
            (5, CarCameras.MOUNT_LEFT_SIDE, true, 0f, 0f, 0f, 0f),
            (6, CarCameras.MOUNT_FRONT, false, 12f, 5f, 180f, -2f),
            (0, CarCameras.PIVOT, false, 5f, 2f, 0f, -2.5f),
        };
        foreach (var view in expected)
        {
            rig.PressC();
            Assert.Equal(view.I, cams.i);
            Assert.Equal(view.Followed, cams.mtarget?.Name);
            // The followed node must be a direct child of this vehicle, not just any node with the
            // right name.
            Assert.Same(rig.Vehicle, cams.mtarget!.Parent);
            Assert.Equal(view.Locked, cams.locked);
            Assert.Equal((view.Distance, view.Height, view.Yaw, view.Pitch), (cams.distance, cams.height, cams.yawAngle, cams.pitchAngle));
            Assert.False(cams.mapCamera);
        }

        Assert.Equal(
            ["Camera index: 1", "Camera index: 2", "Camera index: 3", "Camera index: 4", "Camera index: 5", "Camera index: 6", "Camera index: 0"],
            CameraIndexLines(log));
    }

    /// <summary>
    /// With the road mount missing, a press in view 1 tries 2, fails, and settles on 3. In the last
    /// row all six mounts are gone, so the search runs through 1 to 6 and stops at 0, which needs
    /// only the pivot and so ends the search.
    /// </summary>
    public static TheoryData<string[], int, int, string, string[]> SkippedMounts => new()
    {
        // missing mounts, view before the press, view after it, followed node, views tried (logged)
        { [CarCameras.MOUNT_ROAD], 1, 3, CarCameras.MOUNT_WHEEL_RL, ["2", "3"] },
        { [CarCameras.MOUNT_ONBOARD, CarCameras.MOUNT_ROAD], 0, 3, CarCameras.MOUNT_WHEEL_RL, ["1", "2", "3"] },
        { [CarCameras.MOUNT_FRONT], 5, 0, CarCameras.PIVOT, ["6", "0"] },
        {
            [CarCameras.MOUNT_ONBOARD, CarCameras.MOUNT_ROAD, CarCameras.MOUNT_WHEEL_RL, CarCameras.MOUNT_BOTTOM_RIGHT, CarCameras.MOUNT_LEFT_SIDE, CarCameras.MOUNT_FRONT],
            0, 0, CarCameras.PIVOT, ["1", "2", "3", "4", "5", "6", "0"]
        },
    };

    [Theory]
    [MemberData(nameof(SkippedMounts))]
    public void A_view_whose_mount_is_missing_is_skipped_and_the_search_ends_at_the_chase_view(string[] missing, int from, int to, string followed, string[] tried)
    {
        using var rig = new CameraRig("TruckSand", missing);
        rig.Host.Frame();
        // Setting the index directly gives the press its starting point without selecting a view,
        // so nothing is logged before the press.
        rig.Cameras.i = from;
        using var log = MemoryLogSink.Attach();

        rig.PressC();

        Assert.Equal(to, rig.Cameras.i);
        Assert.Equal(followed, rig.Cameras.mtarget?.Name);
        Assert.Equal(Array.ConvertAll(tried, t => "Camera index: " + t), CameraIndexLines(log));
        Assert.False(rig.Cabin.ActiveSelf, "the cab interior shows only when the road view is really selected");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_cab_interior_is_visible_only_in_the_road_view(int index)
    {
        using var rig = new CameraRig();
        rig.Host.Frame();
        // Starting from the road view means the interior is on, so every other index has to switch
        // it off actively. The cases include the map view 7 and 12, which is not one of the views.
        rig.Cameras.SetCamera(2);
        Assert.True(rig.Cabin.ActiveSelf);

        rig.Cameras.SetCamera(index);

        Assert.Equal(index == 2, rig.Cabin.ActiveSelf);
    }

    [Fact]
    public void The_map_camera_hides_the_cab_interior_when_set_to_the_map_view()
    {
        using var rig = new CameraRig();
        var map = rig.AddMapCamera();
        rig.Host.Frame();
        rig.Cameras.SetCamera(2);

        // The interior was switched on through the main camera and is switched off here through
        // another CarCameras, so hiding it must not depend on which camera showed it.
        map.SetCamera(CarCameras.MAP_VIEW);

        Assert.False(rig.Cabin.ActiveSelf);
        Assert.True(map.mapCamera);
    }

    /// <summary>
    /// The first case matches by name only and the second by tag only, so each is enough alone to
    /// make the camera ignore the key.
    /// </summary>
    [Theory]
    [InlineData("MapCamera", "Untagged")]
    [InlineData("Minimap", "MapCamera")]
    public void Key_C_does_nothing_on_a_camera_named_or_tagged_MapCamera(string name, string tag)
    {
        using var rig = new CameraRig();
        var map = rig.AddMapCamera(name, tag);
        rig.Host.Frame();
        map.SetCamera(CarCameras.MAP_VIEW);

        rig.PressC();

        Assert.Equal(0, map.i);
        Assert.True(map.mapCamera);
        Assert.Same(rig.Vehicle, map.mtarget);
        Assert.Equal(1, rig.Cameras.i); // the same press moved the main camera on
    }

    [Fact]
    public void After_a_vehicle_change_in_view_3_the_chase_view_shows_and_the_next_press_gives_view_4()
    {
        using var rig = new CameraRig();
        rig.Host.Frame();
        for (int press = 0; press < 3; press++) rig.PressC();
        Assert.Equal(3, rig.Cameras.i);

        rig.Cameras.SetCamera(0);
        rig.Host.Frame();

        // SetCamera(0) shows the chase view but leaves i at 3. The index remembers the place in
        // the key's cycle, not the view on screen, and so the next press goes on to 4.
        Assert.Equal(3, rig.Cameras.i);
        Assert.Same(rig.Pivot, rig.Cameras.mtarget);
        Assert.False(rig.Cameras.locked);
        rig.PressC();
        Assert.Equal(4, rig.Cameras.i);
        Assert.Equal(CarCameras.MOUNT_BOTTOM_RIGHT, rig.Cameras.mtarget?.Name);
    }

    /// <summary>
    /// The offsets depend on the vehicle's name: the first two names have their own distance and
    /// height, while BrickTruck gets the same 5 and 2 as the rig's default TruckSand.
    /// </summary>
    [Theory]
    [InlineData("Pick-Up HALDRO", 7f, 3f)]
    [InlineData("Truck Cabin", 17f, 10f)]
    [InlineData("BrickTruck", 5f, 2f)]
    public void Roster_start_sets_the_chase_camera_to_mode_0_with_the_vehicle_offsets_and_the_map_camera_to_mode_7(string vehicle, float distance, float height)
    {
        using var rig = new CameraRig(vehicle);
        // Both targets are cleared so that the roster's Start has to supply them; with the rig's
        // own target left in place the test would pass without it.
        rig.Cameras.target = null;
        rig.Vehicle.Position = new Vector3(20f, 0f, -30f);
        rig.Vehicle.EulerAngles = new Vector3(0f, 40f, 0f);
        var map = rig.AddMapCamera();
        map.target = null;
        var roster = new Node("VehicleController").AddComponent<RosterStandIn>();
        (roster.carcameras, roster.mapCamera, roster.car) = (rig.Cameras, map, rig.Vehicle);

        rig.Host.Frame();

        var cams = rig.Cameras;
        Assert.Same(rig.Pivot, cams.target);
        Assert.Same(rig.Pivot, cams.mtarget);
        Assert.Equal((distance, height, false, false), (cams.distance, cams.height, cams.locked, cams.mapCamera));
        var pivot = rig.Pivot.Position;
        var camera = rig.Camera.Position;
        // One frame is enough for this check, because distance and height are not damped as the
        // yaw is.
        Near.Equal(distance, new Vector2(camera.X - pivot.X, camera.Z - pivot.Z).Length(), 1e-4f);
        Near.Equal(pivot.Y + height, camera.Y, 1e-4f);

        Assert.Same(rig.Vehicle, map.mtarget);
        Assert.True(map.mapCamera);
        // The map camera takes X and Z from the vehicle and keeps its own height of 60.
        Near.Equal(new Vector3(20f, 60f, -30f), map.Node.Position);
        Near.Angle(40f, map.Node.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void A_view_chosen_before_the_camera_starts_is_kept()
    {
        using var rig = new CameraRig();
        // No frame has run yet, so the component's start still lies ahead and must not put the
        // chase view back.
        rig.Cameras.SetCamera(1);

        rig.Host.Frame();

        Near.Equal(rig.Mount(CarCameras.MOUNT_ONBOARD).Position, rig.Camera.Position, 1e-5f);
    }

    [Fact]
    public void Without_a_target_a_view_change_is_refused_with_an_error_and_nothing_moves()
    {
        using var rig = new CameraRig();
        rig.Cameras.target = null;
        rig.Camera.Position = new Vector3(1f, 2f, 3f);
        using var log = MemoryLogSink.Attach();
        rig.Host.Frame();

        rig.Cameras.SetCamera(0);
        rig.PressC();

        Assert.Null(rig.Cameras.mtarget);
        // One error comes from the direct call and one from the key press; the frames themselves
        // must add none, or the log would fill up while no vehicle is set.
        Assert.Equal(2, log.CountOf(LogLevel.Error));
        Assert.Contains((LogLevel.Error, "Camera has no target; the view is left unchanged."), log.Entries);
        Near.Equal(new Vector3(1f, 2f, 3f), rig.Camera.Position, 0f);
    }

    /// <summary>
    /// Only angles strictly beyond ±360 are shifted, and by one turn: −370 becomes −10, and −400
    /// becomes −40, which is then clamped to −20. In the last row −360 lies exactly on the edge and
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(-360f, -400f, 400f, -360f)]
    public void ClampAngle_takes_off_one_turn_beyond_360_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, CarCameras.ClampAngle(angle, min, max));
    }
}
