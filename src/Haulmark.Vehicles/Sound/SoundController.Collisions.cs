using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles;

// Crash and scrape sounds from the collisions of the vehicle's body.
public sealed partial class SoundController
{
    /// <summary>Crash intensity above which the heavy crash plays too.</summary>
    public const float HEAVY_CRASH_INTENSITY = 0.9f;

    /// <summary>Crash intensity per m/s of relative speed (full at 12.5 m/s).</summary>
    public const float CRASH_INTENSITY_PER_SPEED = 0.08f;

    /// <summary>Weight of a hit along the contact surface, added to |cos| of the angle of impact.</summary>
    public const float GLANCING_WEIGHT = 0.3f;

    /// <summary>Relative speed that gives the full scrape loop while a contact lasts (at right angles to the normal), m/s.</summary>
    public const float SCRAPE_FULL_SPEED = 10f;

    // Layer of the wheel colliders ("Wheel"), whose touches are no crash; −1 until start or without such a layer.
    private int wheelLayer = -1;

    /// <summary>
    /// Intensity of a hit, 0.5 … 1: f = min(|v| × <see cref="CRASH_INTENSITY_PER_SPEED"/>, 1), weighted by
    /// min(|v̂ · n| + <see cref="GLANCING_WEIGHT"/>, 1) and mapped to f × 0.5 + 0.5, so a touch at no speed still
    /// gives 0.5, a glancing hit at most 0.65, and a hit straight in at 12.5 m/s or more 1.
    /// </summary>
    /// <param name="relativeVelocity">Relative velocity of the two bodies at the contact, m/s.</param>
    /// <param name="normal">Contact normal (unit).</param>
    public static float CrashIntensity(Vector3 relativeVelocity, Vector3 normal)
    {
        float f = MathF.Min(relativeVelocity.Length() * CRASH_INTENSITY_PER_SPEED, 1f);
        Vector3 direction = MathEx.Unit(relativeVelocity);
        return f * MathF.Min(MathF.Abs(Vector3.Dot(direction, normal)) + GLANCING_WEIGHT, 1f) * 0.5f + 0.5f;
    }

    /// <summary>
    /// |sin a| of the angle a between the contact normal and the relative velocity: 1 for sliding along the surface,
    /// 0 for a hit straight in and when either vector is (nearly) zero.
    /// </summary>
    public static float SlideSine(Vector3 relativeVelocity, Vector3 normal) =>
        MathF.Abs(MathF.Sin(MathEx.Angle(normal, relativeVelocity) * (MathF.PI / 180f)));

    /// <summary>
    /// A collision of the body starts: unless its first contact is on one of the vehicle's wheel colliders (or it
    /// has no contact), the light crash plays at intensity × <see cref="crashLowVolume"/>, the heavy crash too above
    /// <see cref="HEAVY_CRASH_INTENSITY"/>, and a single scrape at |v| × |sin a| × <see cref="scrapeNoiseVolume"/>,
    /// each only if it is not already playing.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        ContactPoint contact = collision.GetContact(0);
        if (contact.ThisCollider != null && contact.ThisCollider.Node.Layer == wheelLayer) return;

        Vector3 v = collision.RelativeVelocity;
        float f = CrashIntensity(v, contact.Normal);
        volumeFactor = f;

        AudioSource? heavy = crashHiSpeedSource;
        if (f > HEAVY_CRASH_INTENSITY && heavy != null && !heavy.isPlaying)
        {
            heavy.volume = Math.Clamp(f * crashHighVolume, 0f, 1f);
            heavy.Play();
        }
        AudioSource? light = crashLowSpeedSource;
        if (light != null && !light.isPlaying)
        {
            light.volume = Math.Clamp(f * crashLowVolume, 0f, 1f);
            light.Play();
        }
        AudioSource? scrape = scrapeNoiseSource;
        if (scrape != null && !scrape.isPlaying)
        {
            scrape.volume = Math.Clamp(scrapeNoiseVolume * v.Length() * SlideSine(v, contact.Normal), 0f, 1f);
            scrape.loop = false;
            scrape.Play();
        }
    }

    /// <summary>
    /// Each physics step while a contact lasts (wheel contacts included): the scrape loops at
    /// |v| / <see cref="SCRAPE_FULL_SPEED"/> × |sin a| × <see cref="scrapeNoiseVolume"/>.
    /// </summary>
    protected override void OnCollisionStay(Collision collision)
    {
        AudioSource? scrape = scrapeNoiseSource;
        if (scrape == null) return;
        Vector3 v = collision.RelativeVelocity;
        Vector3 n = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        scrape.volume = Math.Clamp(scrapeNoiseVolume * v.Length() / SCRAPE_FULL_SPEED * SlideSine(v, n), 0f, 1f);
        scrape.loop = true;
        if (!scrape.isPlaying) scrape.Play();
    }

    /// <summary>A contact ends: the scrape falls silent and stops looping.</summary>
    protected override void OnCollisionExit(Collision collision)
    {
        AudioSource? scrape = scrapeNoiseSource;
        if (scrape == null) return;
        scrape.volume = 0f;
        scrape.loop = false;
    }
}
