/*
 * Drives a vehicle along waypoints in a simulated world and checks how the path is read, followed,
 * paused and ended. Each test adds nodes to the rig's path, then calls Start for the driver,
 * optionally configuring it through a callback, and only then steps frames. Results are read from
 * the driver's public fields, the wheels, the body and the captured log lines. Tests using
 * StoppingDriver also read Calls, the ordered record of arrivals, resumes and the end. A frame
 * here lasts 0.02 s, so 2000 frames are 40 s.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Tests.Npc;

public sealed class VehicleNPCTests
{
    private static readonly Vector3 Start = new(0, 0.7f, 0);

    /// <summary>
    /// Numeric order matters once there are two digits: sorted as text, WP_10 would come before
    /// WP_2. A gap keeps the later waypoints and names the missing number or range. Names without a
    /// number after "WP_" are ignored silently, while a numbered node lacking settings is left out
    /// with a warning.
    /// </summary>
    [Theory]
    // Scene order of the path's children → the driving order, and the warnings about the data.
    [InlineData("WP_3 WP_1 WP_2", "WP_1 WP_2 WP_3", "")]
    [InlineData("WP_10 WP_2 WP_1 WP_3 WP_4 WP_5 WP_6 WP_7 WP_8 WP_9", "WP_1 WP_2 WP_3 WP_4 WP_5 WP_6 WP_7 WP_8 WP_9 WP_10", "")]
    [InlineData("WP_1 WP_2 WP_4", "WP_1 WP_2 WP_4", "VehicleNPC \"Bulldozer\": path \"BulldozerPath\" has no WP_3; the vehicle drives on to WP_4.")]
    [InlineData("WP_5 WP_1", "WP_1 WP_5", "VehicleNPC \"Bulldozer\": path \"BulldozerPath\" has no WP_2 … WP_4; the vehicle drives on to WP_5.")]
    [InlineData("WP_2 Marker WP_1 WP_x WP_", "WP_1 WP_2", "")]
    [InlineData("WP_1 WP_2 *WP_3", "WP_1 WP_2", "VehicleNPC \"Bulldozer\": path node \"WP_3\" has no waypoint settings; skipped.")]
    public void The_path_is_built_from_the_WP_names_in_their_numeric_order(string children, string driven, string warning)
    {
        using var rig = new NpcRig<VehicleNPC>(Start);
        // Positions follow scene order, not the numbers: for "WP_3 WP_1 WP_2" they are z 10, 15
        // and 20. The order of the list can therefore only come from the names.
        var z = 5f;
        foreach (var name in children.Split(' '))
        {
            // "*" marks a node that has the name but no waypoint settings.
            if (name.StartsWith('*')) _ = new Node(name[1..], rig.Path);
            else if (name.StartsWith("WP_", StringComparison.Ordinal) && name.Length > 3 && char.IsDigit(name[3])) rig.Waypoint(name, new Vector3(0, 1, z += 5f));
            else _ = new Node(name, rig.Path);
        }

        var driver = rig.Start();
        rig.Host.Frame();

        Assert.Equal(driven, string.Join(" ", driver.listOfWayPoints.Select(w => w.Node.Name)));
        // An empty expected warning means that no warning line at all may appear.
        Assert.Equal(warning == "" ? [] : new[] { warning }, rig.Lines(LogLevel.Warning));
        // Even the nearest waypoint is still well ahead after one frame, so an end here would mean
        // the path was not taken up.
        Assert.False(driver.endOfWay);
    }

    [Fact]
    public void A_path_with_a_gap_is_driven_to_its_end_through_the_gap()
    {
        using var rig = new NpcRig<VehicleNPC>(Start);
        rig.Waypoint("WP_1", new Vector3(0, 1, 10));
        rig.Waypoint("WP_2", new Vector3(0, 1, 20));
        rig.Waypoint("WP_4", new Vector3(0, 1, 30));
        var driver = rig.Start();

        Assert.True(rig.Host.RunWhile(() => !driver.endOfWay, 2000), "reaches the end");

        // The logged number is the place in the list counted from one, not the number in the name:
        // WP_4 is logged as 3. Reaching the last waypoint logs no line, as there is no next one.
        Assert.Equal(new[] { "Current Waypoint: 2", "Current Waypoint: 3" }, rig.Lines(LogLevel.Info));
        Assert.Empty(rig.Lines(LogLevel.Error));
        // Measured at the steering pointer because arrival is judged there; it must have come
        // within 1.5 m of WP_4 at z 30.
        Assert.True(rig.Sensor.Position.Z > 28.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_without_waypoints_ends_its_way_at_once_and_stands_braked(bool withPathNode)
    {
        using var rig = new NpcRig<StoppingDriver>(Start);
        // The path node has a child in both cases, but its name is no waypoint name, so the path
        // still counts as empty.
        _ = new Node("Marker", rig.Path);
        var driver = rig.Start(configure: d => d.path = withPathNode ? rig.Path : null);

        rig.Host.Advance(2.0);

        Assert.True(driver.endOfWay);
        // The end is reported once and without any arrival before it, although 2 s of frames have
        // run.
        Assert.Equal(new[] { "end" }, driver.Calls);
        Assert.Empty(driver.listOfWayPoints);
        Assert.Equal(
            withPathNode ? "VehicleNPC \"Bulldozer\": path \"BulldozerPath\" has no waypoints; it stays where it is." : "VehicleNPC \"Bulldozer\" has no path; it stays where it is.",
            Assert.Single(rig.Lines(LogLevel.Warning)));
        Assert.Empty(rig.Lines(LogLevel.Error));
        Assert.All(rig.Wheels, w => Assert.Equal(float.MaxValue, w.BrakeTorque));
        Assert.True(rig.Speed < 0.05f);
        // Height is left out, since the vehicle may settle on its wheels; only sideways and
        // forward drift is limited.
        Near.Equal(Start.X, rig.Vehicle.Position.X, 0.02f);
        Near.Equal(Start.Z, rig.Vehicle.Position.Z, 0.02f);
    }

    [Fact]
    public void Drives_its_path_in_order_under_the_speed_caps_and_stops_at_the_end()
    {
        using var rig = new NpcRig<StoppingDriver>(Start);
        rig.Waypoint("WP_1", new Vector3(0, 1, 12), maxSpeed: 5f);
        rig.Waypoint("WP_2", new Vector3(8, 1, 26), maxSpeed: 3f);
        rig.Waypoint("WP_3", new Vector3(8, 1, 40), maxSpeed: 5f);
        var driver = rig.Start();

        // Top speed per leg, indexed by the waypoint being driven to.
        var fastest = new float[3];
        var frames = 0;
        while (!driver.endOfWay && frames++ < 3000)
        {
            // Read before the frame, so that the frame which reaches a waypoint still counts for
            // the leg it finished. The index moves to 3 when the way ends, which also ends the
            // loop, so the array of three is not overrun.
            var target = driver.indexOfWaypoint;
            rig.Host.Frame();
            fastest[target] = MathF.Max(fastest[target], rig.Speed);
        }

        Assert.True(driver.endOfWay, "reaches the end");
        // The last waypoint's arrival runs before the end of the way.
        Assert.Equal(new[] { "arrive 0", "arrive 1", "arrive 2", "end" }, driver.Calls);
        Assert.Equal(new[] { "Current Waypoint: 2", "Current Waypoint: 3" }, rig.Lines(LogLevel.Info));
        // After the end the index equals the number of waypoints, one past the last valid entry;
        // code that indexes the list must check for that.
        Assert.Equal(3, driver.indexOfWaypoint);
        // Capped after every step (the next step's forces can add a little before the cap takes it back).
        Assert.InRange(fastest[0], 4.5f, 5.2f);
        // The vehicle comes from a leg with a cap of 5 m/s. Its speed is sampled from the first
        // frame of the new leg, so staying under 3.2 shows that the lower cap takes hold at once
        // instead of through gradual braking.
        Assert.InRange(fastest[1], 2.5f, 3.2f);
        Assert.True(rig.Vehicle.Position.X > 5f, "turned towards WP_2");

        // At the end the motor is cut and the brakes hold.
        rig.Host.Advance(3.0);
        Assert.True(rig.Speed < 0.05f, $"stopped: {rig.Speed} m/s");
        Assert.Equal(0f, driver.motorTorque);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Empty(rig.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The distance is the straight line and the radius itself counts as reached. For (0.6, 0.6,
    /// 0.6) each part is below 1 m but the length is √1.08 ≈ 1.04, so it is missed; for (0.5, 0.5,
    /// 0.5) it is about 0.87, so it is reached. Height alone can also prevent arrival, as with 1.2
    /// m above or below.
    /// </summary>
    [Theory]
    // Offset of the waypoint from the steering pointer (the vehicle stands still), and whether it counts as reached
    // with the arrival radius 1 m.
    [InlineData(0f, 0.9f, 0f, true)]
    [InlineData(0f, 1.0f, 0f, true)]
    [InlineData(0f, 1.2f, 0f, false)]
    [InlineData(0f, -1.2f, 0f, false)]
    [InlineData(0.6f, 0.6f, 0.6f, false)]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    // At the vehicle's centre: 2 m behind the pointer.
    [InlineData(0f, -0.3f, -2f, false)]
    public void Arrival_is_measured_from_the_pointer_in_three_dimensions(float dx, float dy, float dz, bool reached)
    {
        using var rig = new NpcRig<StoppingDriver>(Start, onGround: false);
        // A kinematic body neither falls nor rolls, so the offset set up below stays exact for all
        // ten frames.
        rig.Body.IsKinematic = true;
        var sensor = rig.Vehicle.TransformPoint(rig.Sensor.LocalPosition);
        rig.Waypoint("WP_1", sensor + new Vector3(dx, dy, dz), dontLookAt: true);
        // A second, distant waypoint keeps the way from ending when the first is reached;
        // otherwise "end" would join the calls.
        rig.Waypoint("WP_2", new Vector3(0, 0.7f, 60));
        var driver = rig.Start(arrival: 1f);

        rig.Host.RunFrames(10);

        Assert.Equal(reached ? 1 : 0, driver.indexOfWaypoint);
        Assert.Equal(reached ? new[] { "arrive 0" } : [], driver.Calls);
    }

    [Fact]
    public void Only_the_current_target_is_measured()
    {
        using var rig = new NpcRig<StoppingDriver>(Start, onGround: false);
        rig.Body.IsKinematic = true;
        // Far out of reach, so the index can only move if the driver wrongly looks at later
        // waypoints.
        rig.Waypoint("WP_1", new Vector3(30, 1, 30));
        // The second waypoint lies on the pointer.
        rig.Waypoint("WP_2", rig.Vehicle.TransformPoint(rig.Sensor.LocalPosition));
        var driver = rig.Start();

        rig.Host.RunFrames(20);

        Assert.Equal(0, driver.indexOfWaypoint);
        Assert.Empty(driver.Calls);
    }

    [Fact]
    public void The_pointer_turns_by_step_times_rate_and_steers_the_front_wheels_one_step_later_unless_the_target_says_dont_look()
    {
        using var rig = new NpcRig<VehicleNPC>(Start, onGround: false);
        rig.Body.IsKinematic = true;
        // The pointer sits at (0, 1, 2), level with this waypoint, which makes the wanted yaw
        // exactly 90°.
        rig.Waypoint("WP_1", new Vector3(40, 1, 2), dontLookAt: true);
        var driver = rig.Start(turnWheelSpeed: 5f);

        rig.Host.RunFrames(5);
        Near.SameRotation(Quaternion.Identity, rig.Sensor.LocalRotation, 1e-6f);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.SteerAngle));

        // Changed on the live waypoint: the driver reads the flag while driving, not just when it
        // builds the list.
        driver.listOfWayPoints[0].dontLookAt = false;
        rig.Host.Frame();
        // The waypoint lies straight to the right of the pointer (yaw 90°): the fraction 0.02 × 5 turns it 9°.
        Near.Equal(9f, rig.Sensor.EulerAngles.Y, 1e-3f);
        // Within a step the wheels take the pointer's yaw before the pointer turns, so they still
        // have the old 0°.
        Assert.Equal(0f, rig.Wheels[0].SteerAngle);

        rig.Host.Frame();
        // The pointer itself has moved on by now, to 9 + 0.1 × 81 = 17.1°, while the front wheels
        // show the 9° of the step before. Wheels 0 and 1 are the front pair.
        Near.Equal(9f, rig.Wheels[0].SteerAngle, 1e-3f);
        Near.Equal(9f, rig.Wheels[1].SteerAngle, 1e-3f);
        Assert.Equal(0f, rig.Wheels[2].SteerAngle);

        // Turning left, the yaw reads 0 … 360 and steers as an angle of rotation.
        rig.Sensor.LocalRotation = Quaternion.Identity;
        driver.listOfWayPoints[0].Node.Position = new Vector3(-40, 1, 2);
        // Two frames are needed: the first turns the pointer by a tenth of −90°, the second passes
        // −9°, read as 351°, to the wheels.
        rig.Host.RunFrames(2);
        Near.Equal(351f, rig.Wheels[0].SteerAngle, 1e-3f);
    }

    /// <summary>
    /// At or below the cap nothing changes. At 10 m/s the whole vector is multiplied by 5/10, so
    /// its sideways and upward parts shrink along with the forward one.
    /// </summary>
    [Theory]
    // Speed before the step, m/s, against the cap 5 m/s.
    [InlineData(5f, 5f)]
    [InlineData(4f, 4f)]
    [InlineData(10f, 5f)]
    public void The_speed_cap_scales_the_velocity_keeping_its_direction(float before, float after)
    {
        // High in the air, without ground or gravity, the wheels find no grip and nothing but the
        // cap can alter the velocity.
        using var rig = new NpcRig<VehicleNPC>(new Vector3(0, 50, 0), onGround: false);
        rig.Body.UseGravity = false;
        rig.Waypoint("WP_1", new Vector3(0, 50, 500), maxSpeed: 5f, motorTorque: 250f);
        rig.Start();
        // Lets the driver start first, so that the next frame tests an ordinary driving step on
        // the velocity set here.
        rig.Host.Frame();
        var direction = Vector3.Normalize(new Vector3(3f, 1f, 4f));
        rig.Body.Velocity = direction * before;
        rig.Body.AngularVelocity = Vector3.Zero;

        rig.Host.Frame();

        Near.Equal(direction * after, rig.Body.Velocity, 1e-4f);
        // The waypoint's torque drives the rear wheels only.
        Assert.Equal(new[] { 0f, 0f, 250f, 250f }, rig.Wheels.Select(w => w.MotorTorque));
    }

    [Fact]
    public void A_work_vehicle_stops_at_its_waypoint_with_the_next_target_set_and_drives_on_when_it_resumes()
    {
        using var rig = new NpcRig<StoppingDriver>(Start);
        rig.Waypoint("WP_1", new Vector3(0, 1, 8));
        rig.Waypoint("WP_2", new Vector3(0, 1, 18));
        rig.Waypoint("WP_3", new Vector3(0, 1, 28));
        var driver = rig.Start(configure: d =>
        {
            d.stopAt = 1;
            d.workTime = 2f;
        });

        // The status changes on arrival at index 1, and by then the driver already targets index
        // 2. Resuming needs no further choice of waypoint.
        Assert.True(rig.Host.RunWhile(() => driver.currentStatus != 1, 2000));
        Assert.True(driver.pause);
        Assert.Equal(2, driver.indexOfWaypoint);
        // Shorter than the 2 s of work, so the vehicle is checked while it is still held.
        rig.Host.Advance(1.5);
        Assert.True(rig.Speed < 0.05f, $"held: {rig.Speed} m/s");
        Assert.All(rig.Wheels, w => Assert.Equal(float.MaxValue, w.BrakeTorque));
        // Paused, the motor torque stays as last set: the brakes hold against it.
        Assert.Equal(600f, rig.Wheels[2].MotorTorque);
        var held = rig.Vehicle.Position;

        Assert.True(rig.Host.RunWhile(() => !driver.endOfWay, 2000));
        // The resume comes between the second and third arrival, and the stop neither repeats an
        // arrival nor skips one.
        Assert.Equal(new[] { "arrive 0", "arrive 1", "resume", "arrive 2", "end" }, driver.Calls);
        Assert.True(rig.Vehicle.Position.Z > held.Z + 5f);
    }

    [Fact]
    public void Pause_holds_the_brakes_and_resuming_releases_them_whatever_they_were()
    {
        using var rig = new NpcRig<VehicleNPC>(Start);
        rig.Waypoint("WP_1", new Vector3(0, 1, 60));
        // A brake value given in the setup does not reach the wheels while driving, as the zeros
        // below show.
        var driver = rig.Start(configure: d => d.brakeTorque = 500f);
        rig.Host.Advance(1.0);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.BrakeTorque));

        // Pause writes the driver's field and the wheels within the call; the checks that follow
        // run no frame in between.
        driver.Pause(true);
        Assert.True(driver.pause);
        Assert.Equal(float.MaxValue, driver.brakeTorque);
        Assert.All(rig.Wheels, w => Assert.Equal(float.MaxValue, w.BrakeTorque));
        rig.Host.Advance(2.0);
        Assert.True(rig.Speed < 0.05f);

        driver.Pause(false);
        // Resuming sets zero and does not restore the configured 500, which would leave the
        // vehicle driving against its brakes.
        Assert.Equal(0f, driver.brakeTorque);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
        rig.Host.Advance(1.0);
        Assert.True(rig.Speed > 1f, "drives on");
    }

    [Fact]
    public void A_driver_whose_vehicle_falls_apart_or_is_destroyed_goes_on_without_errors()
    {
        using var rig = new NpcRig<StoppingDriver>(Start);
        rig.Waypoint("WP_1", new Vector3(0, 1, 10));
        rig.Waypoint("WP_2", new Vector3(0, 1, 20));
        rig.Waypoint("WP_3", new Vector3(0, 1, 30));
        var driver = rig.Start();
        rig.Host.Advance(1.0);

        // A wheel, its model and the steering pointer are destroyed, then the body itself.
        rig.Wheels[3].Node.Destroy();
        rig.Models[1].Destroy();
        rig.Sensor.Destroy();
        rig.Host.Advance(1.0);
        rig.Body.Destroy();
        // A waypoint of the path goes too: the driver skips it.
        driver.listOfWayPoints[1].Node.Destroy();
        rig.Host.Advance(3.0);
        Assert.Empty(rig.Lines(LogLevel.Error));

        // The whole vehicle: the calls a job still makes on it change nothing and raise nothing.
        rig.Vehicle.Destroy();
        // Lets the destruction take effect before the direct calls, which then meet a driver whose
        // vehicle no longer exists.
        rig.Host.Frame();
        driver.Pause(true);
        driver.Pause(false);
        driver.NextWaypoint();
        driver.OnArriveAtWaypoint(driver.indexOfWaypoint);
        driver.UpdateWheels();
        driver.LimtSpeed();
        rig.Host.Advance(2.0);
        Assert.Empty(rig.Lines(LogLevel.Error));
    }

    [Fact]
    public void Driving_along_the_path_allocates_nothing()
    {
        using var rig = new NpcRig<VehicleNPC>(Start);
        // Forty waypoints 8 m apart, swinging 1.5 m to either side, keep the steering busy. At 6
        // m/s the 3 s of warm-up and up to four rounds of 4 s cover at most about 114 m of the 320
        // m, so the way cannot end while measured.
        for (var k = 1; k <= 40; k++) rig.Waypoint("WP_" + k, new Vector3(k % 2 == 0 ? 1.5f : -1.5f, 1, 8f * k), maxSpeed: 6f);
        var driver = rig.Start();
        // Start-up work such as building the list may allocate, so it is done before measuring.
        rig.Host.Advance(3.0);
        var before = driver.indexOfWaypoint;

        // Rounds of 4 s, each with waypoints reached and their log lines written.
        var bytes = Allocations.SteadyState(() => rig.Host.RunFrames(200));

        Assert.Equal(0, bytes);
        // Guards against an empty result: a vehicle standing still would also allocate nothing.
        Assert.True(driver.indexOfWaypoint > before, $"reached waypoints while measured: target {before} → {driver.indexOfWaypoint}");
        Assert.False(driver.endOfWay);
    }
}
