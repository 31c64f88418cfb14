/*
 * Checks how the sound component turns each wheel's slip, spin, ground contact and surface
 * material into the volume of its skid and rolling sources. The first frame of a test creates the
 * sources; the test then sets wheel fields, and the next frame computes the volumes from them. On
 * hard, unknown or missing materials slip is heard as a squeal, while grass, sand and off-road
 * ground silence the squeal and play a rolling clip instead. Expected values follow from 0.00875
 * per m/s of slip for the squeal and, for the rumble, spin / 120 plus 0.035 per m/s of slip.
 */
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles.Tests.Sound;

public class TireSoundTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The volume is |slip| × 0.00875, limited to the cap, and then set to 0 if the result is 0.01
    /// or less. The cap comes before the threshold: 40 m/s asks for 0.35, a cap of 0.005 brings it
    /// to 0.005, and that reads as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1.14f, 1f, 0f)]             // 0.009975: at or below 0.01 reads as silent
    [InlineData(1.15f, 1f, 0.0100625f)]     // just above
    [InlineData(40f, 1f, 0.35f)]
    [InlineData(-40f, 1f, 0.35f)]           // slip direction does not matter
    [InlineData(200f, 1f, 1f)]              // 1.75 asked
    [InlineData(40f, 0.2f, 0.2f)]           // capped at skidVolume
    [InlineData(40f, 0.005f, 0f)]           // a cap below the silence threshold silences
    public void Skid_volume_follows_the_slip_speed_up_to_its_cap(float slipVelo, float cap, float volume)
    {
        // Without a surface table no material counts as soft, so nothing but slip and cap decides
        // the squeal.
        using var rig = new SoundRig(surfaces: false, configure: s => { s.skidVolume = cap; s.skidPitchFactor = 1.3f; });
        rig.Frame();
        rig.Wheels[1].slipVelo = slipVelo;
        rig.Frame();
        Assert.Equal(volume, rig.Sound.skidSource[1].volume, Tolerance);
        Assert.Equal(1.3f, rig.Sound.skidSource[1].pitch);
        Assert.Equal(0f, rig.Sound.skidSource[0].volume); // every wheel has its own source
    }

    /// <summary>
    /// Materials belong to a rig that does not exist yet when the case table is built, so the cases
    /// name a surface and Material looks it up later. The enum must be public because the public
    /// test method takes it as a parameter.
    /// </summary>
    public enum Surface
    {
        Track,
        Grass,
        Sand,
        OffRoad,
        Unknown,
        None,
    }

    /// <summary>
    /// For the off-road row, 12 / 120 = 0.1 plus 2 × 0.035 = 0.07 gives 0.17. Its slip would give a
    /// squeal of 0.0175, above the silence threshold, so the expected 0 shows that the surface
    /// silences it. A null clip means the rolling source is never started.
    /// </summary>
    public static TheoryData<Surface, float, float, bool, float, float, string?> SurfaceCases => new()
    {
        // surface, wheel spin (rad/s), slip speed (m/s), on ground → rolling volume, skid volume, rolling clip
        { Surface.Track, 60f, 40f, true, 0f, 0.35f, null },
        { Surface.Grass, 60f, 0f, true, 0.5f, 0f, "grass" },
        { Surface.Sand, -60f, 40f, true, 1f, 0f, "sand" },            // 0.5 + 1.4 asked; backwards spin counts
        { Surface.OffRoad, 12f, 2f, true, 0.17f, 0f, "offroad" },
        { Surface.Grass, 1.19f, 0f, true, 0f, 0f, "grass" },           // 0.0099: below the threshold, silent
        { Surface.Grass, 1.25f, 0f, true, 0.0104167f, 0f, "grass" },   // just above it
        { Surface.Sand, 60f, 40f, false, 0f, 0f, "sand" },             // in the air: no rumble, still no squeal
        { Surface.Unknown, 60f, 40f, true, 0f, 0.35f, null },
        { Surface.None, 60f, 40f, true, 0f, 0.35f, null },
    };

    [Theory]
    [MemberData(nameof(SurfaceCases))]
    public void Soft_surfaces_rumble_instead_of_squealing(Surface surface, float spin, float slip, bool onGround,
        float rolling, float skid, string? clip)
    {
        using var rig = new SoundRig();
        rig.Frame();
        Wheel w = rig.Wheels[2];
        w.physicMaterial = Material(rig, surface);
        w.angularVelocity = spin;
        w.slipVelo = slip;
        w.onGroundDown = onGround;
        rig.Frame();

        AudioSource r = rig.Sound.rollingNoiseSource[2];
        Assert.Equal(rolling, r.volume, Tolerance);
        Assert.Equal(skid, rig.Sound.skidSource[2].volume, Tolerance);
        if (clip != null)
        {
            Assert.Equal(clip, r.clip!.Name);
            // Holds for the rows with rolling volume 0 too: in the air or below the threshold the
            // loop is muted but keeps playing.
            Assert.True(r.isPlaying);
        }
        else
        {
            Assert.False(r.isPlaying); // never started on a hard surface
        }
    }

    [Fact]
    public void Rolling_noise_changes_clip_with_the_surface_and_stops_on_a_surface_not_in_the_table()
    {
        using var rig = new SoundRig();
        rig.Frame();
        Wheel w = rig.Wheels[0];
        w.onGroundDown = true;
        w.angularVelocity = 60f;
        AudioSource r = rig.Sound.rollingNoiseSource[0];

        // The same source is followed over three surfaces, so the clip has to be exchanged on a
        // source that is already playing.
        w.physicMaterial = rig.Grass;
        rig.Frame();
        Assert.Same(SoundRig.Clips.RollingNoiseGrass, r.clip);
        w.physicMaterial = rig.OffRoad;
        rig.Frame();
        Assert.Same(SoundRig.Clips.RollingNoiseOffroad, r.clip);
        Assert.True(r.isPlaying);
        Assert.Equal(0.5f, r.volume, Tolerance);

        // From off road onto a concrete ramp (a material of its own): the rumble must not stay on.
        w.physicMaterial = new PhysicsMaterial("concrete");
        rig.Frame();
        Assert.Equal(0f, r.volume);
    }

    [Fact]
    public void A_wheel_without_material_matches_no_unassigned_surface_slot()
    {
        using var rig = new SoundRig();
        // With the slot null and the wheel's material null, a plain comparison would find them
        // equal and treat the wheel as being on grass, with a rumble and no squeal.
        rig.Surfaces!.grass = null; // a table that leaves a surface unassigned
        rig.Frame();
        Wheel w = rig.Wheels[3];
        w.physicMaterial = null;
        w.onGroundDown = true;
        w.angularVelocity = 60f;
        w.slipVelo = 40f;
        rig.Frame();

        Assert.Equal(0f, rig.Sound.rollingNoiseSource[3].volume);
        Assert.Equal(0.35f, rig.Sound.skidSource[3].volume, Tolerance); // it skids audibly
    }

    [Fact]
    public void The_same_skidding_wheel_squeals_on_asphalt_and_only_rumbles_on_sand()
    {
        using var rig = new SoundRig();
        rig.Frame();
        // All wheels get the same motion, so any difference in sound comes from the material
        // alone.
        foreach (Wheel w in rig.Wheels)
        {
            w.onGroundDown = true;
            w.angularVelocity = 30f;
            w.slipVelo = 20f;
        }
        rig.Wheels[0].physicMaterial = rig.Track;
        rig.Wheels[1].physicMaterial = rig.Sand;
        rig.Wheels[2].physicMaterial = rig.Track;
        rig.Wheels[3].physicMaterial = rig.Sand;
        rig.Frame();

        float[] skid = rig.Sound.skidSource.Select(s => s.volume).ToArray();
        float[] rolling = rig.Sound.rollingNoiseSource.Select(s => s.volume).ToArray();
        // The squeal is 20 × 0.00875 = 0.175 on the track wheels. On sand the same slip goes into
        // the rumble: 30 / 120 = 0.25 plus 20 × 0.035 = 0.7.
        Assert.Equal([0.175f, 0f, 0.175f, 0f], skid);
        Assert.Equal(0f, rolling[0]);
        Assert.Equal(0.25f + 0.7f, rolling[1], Tolerance);
        Assert.Equal(4, rig.Sound.k);
    }

    /// <summary>
    /// Unknown gives a new material on each call, so it can never be the same instance as one in
    /// the rig's table. None falls through to null.
    /// </summary>
    private static PhysicsMaterial? Material(SoundRig rig, Surface s) => s switch
    {
        Surface.Track => rig.Track,
        Surface.Grass => rig.Grass,
        Surface.Sand => rig.Sand,
        Surface.OffRoad => rig.OffRoad,
        Surface.Unknown => new PhysicsMaterial("concrete"),
        _ => null,
    };
}
