/*
 * Checks how SoundController turns collisions into sound: crash volumes from the speed and angle
 * of the impact, and a looping scrape while a contact lasts. Two table-driven tests call the
 * static formulas directly; the others drive a physics body into a wall and read the audio sources
 * back. WallScene builds vehicle and wall, RunUntilHit steps frames until CollisionProbe records a
 * contact, and Slide then forces a velocity for some frames. Expected volumes come from the
 * velocity and normal the probe recorded, so RunUntilHit must run before Probe.Enter is read.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles.Tests.Sound;

public class CollisionSoundTests
{
    /// <summary>
    /// Each expected value is min(speed × 0.08, 1) × min(|cos| + 0.3, 1) × 0.5 + 0.5, with cos
    /// taken between motion and normal. The speed factor is full from 12.5 m/s. In the last row the
    /// speed is √109 ≈ 10.44 m/s, so the factors are 0.835 and 0.287 + 0.3 = 0.587, and the result
    /// is about 0.745.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> IntensityCases => new()
    {
        // relative velocity (m/s), normal → intensity
        { Vector3.Zero, Vector3.UnitZ, 0.5f },                          // a touch at no speed
        { new(0f, 0f, -0.000005f), Vector3.UnitZ, 0.5f },               // below the unit threshold: no direction
        { new(0f, 0f, -12.5f), Vector3.UnitZ, 1f },                     // straight in at 12.5 m/s
        { new(0f, 0f, 40f), -Vector3.UnitZ, 1f },
        { new(0f, 0f, -5f), Vector3.UnitZ, 0.7f },                      // 0.4 × 1 × 0.5 + 0.5
        { new(30f, 0f, 0f), Vector3.UnitZ, 0.65f },                     // glancing at any speed: at most 0.65
        { new(3f, 0f, 0f), Vector3.UnitZ, 0.5f + 0.24f * 0.3f * 0.5f }, // glancing and slow
        { new(10f, 0f, -10f), Vector3.UnitZ, 0.5f + 1f * 1f * 0.5f },   // 45°: 0.707 + 0.3 caps at 1
        { new(10f, 0f, -3f), Vector3.UnitZ, 0.5f + 0.5f * (MathF.Sqrt(109f) * 0.08f) * (3f / MathF.Sqrt(109f) + 0.3f) },
    };

    [Theory]
    [MemberData(nameof(IntensityCases))]
    public void Crash_intensity_weighs_speed_and_angle(Vector3 v, Vector3 n, float expected)
    {
        float f = SoundController.CrashIntensity(v, n);
        Assert.Equal(expected, f, 1e-5f);
        // The base is 0.5 and the two capped factors can add at most another 0.5.
        Assert.InRange(f, 0.5f, 1f);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f)]     // straight in
    [InlineData(5f, 0f, 0f, 1f)]      // along the surface
    [InlineData(3f, 0f, -3f, 0.70710677f)]
    [InlineData(0f, 0f, 0f, 0f)]      // no motion: angle 0
    public void Slide_sine_is_zero_straight_in_and_one_along_the_surface(float x, float y, float z, float expected)
    {
        // Motion of (3, 0, -3) meets the normal at 45°, hence 0.7071; zero motion must give 0, not
        // NaN.
        Assert.Equal(expected, SoundController.SlideSine(new Vector3(x, y, z), Vector3.UnitZ), 1e-5f);
    }

    [Fact]
    public void A_hard_hit_straight_into_a_wall_plays_both_crashes()
    {
        using var scene = new WallScene(speed: 15f);
        scene.RunUntilHit();

        Recorded hit = scene.Probe.Enter!.Value;
        // Uses the recorded contact, not the launch speed. Head-on at 15 m/s the speed factor of
        // 1.2 caps at 1, so the intensity is near 1 and the volumes near 0.75 and 0.7.
        float f = Intensity(hit.Velocity, hit.Normal);
        Assert.True(f > 0.9f, $"intensity {f}");
        Assert.Equal(f, scene.Sound.volumeFactor, 1e-5f);
        Assert.True(scene.Sound.crashHiSpeedSource!.isPlaying);
        Assert.True(scene.Sound.crashLowSpeedSource!.isPlaying);
        Assert.Equal(Math.Clamp(f * 0.75f, 0f, 1f), scene.Sound.crashHiSpeedSource.volume, 1e-5f);
        Assert.Equal(Math.Clamp(f * 0.7f, 0f, 1f), scene.Sound.crashLowSpeedSource.volume, 1e-5f);
        Assert.False(scene.Sound.scrapeNoiseSource!.loop);
    }

    [Fact]
    public void A_light_hit_plays_only_the_light_crash_and_a_touch_at_no_speed_still_plays_it_at_half()
    {
        using var medium = new WallScene(speed: 5f);
        medium.RunUntilHit();
        float f = Intensity(medium.Probe.Enter!.Value.Velocity, medium.Probe.Enter.Value.Normal);
        // Head-on at 5 m/s gives 0.4 × 1 × 0.5 + 0.5 = 0.7, so the light crash plays at about
        // 0.49.
        Assert.InRange(f, 0.6f, 0.8f);
        Assert.False(medium.Sound.crashHiSpeedSource!.isPlaying);
        Assert.True(medium.Sound.crashLowSpeedSource!.isPlaying);
        Assert.Equal(f * 0.7f, medium.Sound.crashLowSpeedSource.volume, 1e-5f);

        using var touch = new WallScene(speed: 0.02f, gap: 0.001f);
        touch.RunUntilHit();
        // At 0.02 m/s the intensity is 0.5 + 0.0016 × 0.5 = 0.5008, and times 0.7 that is 0.3506,
        // hence the wider tolerance.
        Assert.Equal(0.35f, touch.Sound.crashLowSpeedSource!.volume, 1e-3f);
        Assert.False(touch.Sound.crashHiSpeedSource!.isPlaying);
    }

    [Fact]
    public void A_first_contact_on_a_wheel_collider_makes_no_crash_but_its_contact_can_scrape()
    {
        using var scene = new WallScene(speed: 4f, wheelCollider: true);
        scene.RunUntilHit();
        // Confirms that the sphere touched first; had the box hit, the silence below would say
        // nothing about wheel contacts.
        Assert.Equal(Layers.Wheel, scene.Probe.Enter!.Value.ThisLayer);
        Assert.False(scene.Sound.crashLowSpeedSource!.isPlaying);
        Assert.False(scene.Sound.crashHiSpeedSource!.isPlaying);
        // Even the lightest crash gives at least 0.5, so zero shows that no intensity was stored.
        Assert.Equal(0f, scene.Sound.volumeFactor);

        // The wheel slides along the wall: the lasting contact scrapes.
        scene.Slide(Press, frames: 3);
        scene.Slide(SlideVelocity, frames: 5);
        Assert.False(scene.Probe.Exited);
        // One enter and no exit tie the scrape to the original wheel contact rather than to a
        // later hit by the box.
        Assert.Equal(1, scene.Probe.Enters);
        Assert.Equal(Layers.Wheel, scene.Probe.Stay!.Value.ThisLayer);
        Assert.False(scene.Sound.crashLowSpeedSource.isPlaying);
        Assert.True(scene.Sound.scrapeNoiseSource!.isPlaying);
        Assert.True(scene.Sound.scrapeNoiseSource.loop);
        Assert.True(scene.Sound.scrapeNoiseSource.volume > 0.05f, $"scrape {scene.Sound.scrapeNoiseSource.volume}");
    }

    [Fact]
    public void Sliding_along_a_wall_scrapes_with_the_speed_across_the_normal_and_the_end_silences_it()
    {
        using var scene = new WallScene(speed: 2f);
        scene.RunUntilHit();
        // Slow enough for the contact to last through the step (the physics reports faster slides as an exit).
        scene.Slide(Press, frames: 3);
        scene.Slide(SlideVelocity, frames: 5);
        Assert.False(scene.Probe.Exited);
        Assert.Equal(1, scene.Probe.Enters);

        Recorded stay = scene.Probe.Stay!.Value;
        // Stay holds the latest report, which matches the volume written last.
        float expected = Math.Clamp(stay.Velocity.Length() / 10f * SoundController.SlideSine(stay.Velocity, stay.Normal), 0f, 1f);
        Assert.InRange(expected, 0.05f, 0.2f); // about 1.41 m/s / 10 × sin 45°
        Assert.Equal(expected, scene.Sound.scrapeNoiseSource!.volume, 1e-5f);
        Assert.True(scene.Sound.scrapeNoiseSource.loop);
        Assert.True(scene.Sound.scrapeNoiseSource.isPlaying);

        scene.Slide(new Vector3(0f, 0f, -3f), frames: 10); // away from the wall
        Assert.True(scene.Probe.Exited);
        Assert.Equal(0f, scene.Sound.scrapeNoiseSource.volume);
        Assert.False(scene.Sound.scrapeNoiseSource.loop);
    }

    [Fact]
    public void A_crash_still_sounding_is_not_restarted_by_the_next_hit()
    {
        using var scene = new WallScene(speed: 15f);
        scene.RunUntilHit();
        float first = scene.Sound.crashLowSpeedSource!.volume;
        // Backs off 2 m/s × 0.06 s = 0.12 m, then returns up to 0.16 m, so the wall is met again
        // within the 0.25 s crash clip.
        scene.Slide(new Vector3(0f, 0f, -2f), frames: 3);
        scene.Slide(new Vector3(0f, 0f, 2f), frames: 4); // a second, slower hit while the first still sounds
        Assert.True(scene.Probe.Enters >= 2);
        // A restart at 2 m/s would have set about 0.58 × 0.7 = 0.41 instead of roughly 0.7.
        Assert.Equal(first, scene.Sound.crashLowSpeedSource.volume);
        // A sound restarted by the second hit could have played for at most four frames, 0.08 s.
        Assert.True(scene.Sound.crashLowSpeedSource.time > 0.1f); // still the first hit's sound, 7 frames in
    }

    // Pressing into the wall at 1 m/s, then also sliding along it at 1 m/s.
    private static readonly Vector3 Press = new(0f, 0f, 1f);
    private static readonly Vector3 SlideVelocity = new(1f, 0f, 1f);

    /// <summary>
    /// Works out the crash formula apart from SoundController, so the scene tests do not compare
    /// its result with itself. Speeds up to 1e-5 get a zero direction, because normalizing a zero
    /// vector gives NaN.
    /// </summary>
    private static float Intensity(Vector3 v, Vector3 n)
    {
        float f = MathF.Min(v.Length() * 0.08f, 1f);
        Vector3 unit = v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
        return f * MathF.Min(MathF.Abs(Vector3.Dot(unit, n)) + 0.3f, 1f) * 0.5f + 0.5f;
    }

    internal readonly record struct Recorded(Vector3 Velocity, Vector3 Normal, int ThisLayer);

    /// <summary>Keeps what the vehicle's collision callbacks were given.</summary>
    internal sealed class CollisionProbe : Component
    {
        /// <summary>
        /// Null until the first contact, which is the condition RunUntilHit waits on.
        /// </summary>
        public Recorded? Enter;
        public Recorded? Stay;
        /// <summary>
        /// Never reset, so false means the contact has not broken since the first hit.
        /// </summary>
        public bool Exited;
        public int Enters;
        public int Stays;

        protected override void OnCollisionEnter(Collision collision)
        {
            Enters++;
            // Later hits raise the count but leave the first record in place.
            Enter ??= Record(collision);
        }

        protected override void OnCollisionStay(Collision collision)
        {
            Stays++;
            Stay = Record(collision);
        }

        protected override void OnCollisionExit(Collision collision) => Exited = true;

        private static Recorded Record(Collision c)
        {
            ContactPoint p = c.GetContact(0);
            // The layer is that of the vehicle's own collider in the contact, which tells a wheel
            // from the box.
            return new Recorded(c.RelativeVelocity, p.Normal, p.ThisCollider.Node.Layer);
        }
    }

    /// <summary>The sound rig's vehicle (with a body) driving along +z into a static wall, without friction.</summary>
    private sealed class WallScene : IDisposable
    {
        private readonly SoundRig rig;

        public WallScene(float speed, float gap = 0.5f, bool wheelCollider = false)
        {
            rig = new SoundRig(body: true);
            var slick = new PhysicsMaterial("slick") { DynamicFriction = 0f, StaticFriction = 0f };
            rig.Vehicle.GetComponent<BoxCollider>()!.Material = slick;
            // Half of the box's 4 m length; the wheel's sphere moves the foremost point to 1.9 +
            // 0.4 = 2.3 m.
            float front = 2f;
            if (wheelCollider)
            {
                // A wheel collider sticking out 0.3 m ahead of the box.
                var wheel = new Node("WheelCollider", rig.Vehicle) { LocalPosition = new Vector3(0f, 0f, 1.9f), Layer = Layers.Wheel };
                var sphere = wheel.AddComponent<SphereCollider>();
                sphere.Radius = 0.4f;
                sphere.Material = slick;
                front = 2.3f;
            }
            // The wall is 1 m thick, so adding 0.5 puts its near face exactly gap metres ahead of
            // the vehicle.
            var wall = new Node("Wall") { Position = new Vector3(0f, 0f, front + gap + 0.5f) };
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(40f, 4f, 1f);
            box.Material = slick;
            Probe = rig.Vehicle.AddComponent<CollisionProbe>();
            // The sound's start runs in this frame, while the vehicle is still at rest and the gap
            // unchanged.
            rig.Frame();
            rig.Body!.Velocity = new Vector3(0f, 0f, speed);
        }

        public CollisionProbe Probe { get; }

        public SoundController Sound => rig.Sound;

        public void RunUntilHit()
        {
            rig.Host.RunWhile(() => Probe.Enter == null, 200);
            // A run that ends without contact fails here instead of at a null record later.
            Assert.NotNull(Probe.Enter);
        }

        /// <summary>Holds the body at <paramref name="velocity"/> for some frames.</summary>
        public void Slide(Vector3 velocity, int frames)
        {
            for (int n = 0; n < frames; n++)
            {
                // Written again before each frame because the wall's response takes away the speed
                // into it; zero spin keeps the vehicle square to the wall.
                rig.Body!.Velocity = velocity;
                rig.Body.AngularVelocity = Vector3.Zero;
                rig.Frame();
            }
        }

        public void Dispose() => rig.Dispose();
    }
}
