using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles;

/// <summary>
/// Every sound of one vehicle (a truck, a trailer or an assembled car): two engine loops crossfaded by throttle, a
/// transmission whine, one skid loop and one surface rolling-noise loop per wheel, wind, gear-shift and ABS clicks,
/// and crash and scrape sounds on collisions. At start it creates its sound sources as children named "audio" of the
/// vehicle's node; each frame it reads the drivetrain, controller, body and wheels and sets the sources' volumes and
/// pitches. It makes no audio itself: the mixer loops, mixes and positions the clips.
/// This file holds the settings and state; source creation and the operations are in <c>SoundController.Sources.cs</c>,
/// the per-frame mixing pass in <c>SoundController.Mixing.cs</c>, the collision sounds in
/// <c>SoundController.Collisions.cs</c> and the debug labels in <c>SoundController.Debug.cs</c>.
/// Volumes are 0 … 1 (the sources clamp them), pitches are playback-rate factors (1 = as recorded).
/// </summary>
public sealed partial class SoundController : Component
{
    // ----- settings (per vehicle, from the scene) -----

    /// <summary>Shows the debug labels; set by the named message "SetDebug".</summary>
    public bool debug = false;

    /// <summary>Engine loop under throttle.</summary>
    public AudioClip? engineThrottle = null;

    /// <summary>Base volume of the on-throttle engine loop.</summary>
    public float engineThrottleVolume = 0.35f;

    /// <summary>Pitch factor of the on-throttle engine loop (pitch = factor × rpm / maxRPM + 0.5).</summary>
    public float engineThrottlePitchFactor = 1f;

    /// <summary>Engine loop off throttle.</summary>
    public AudioClip? engineNoThrottle = null;

    /// <summary>Base volume of the off-throttle engine loop.</summary>
    public float engineNoThrottleVolume = 0.35f;

    /// <summary>Pitch factor of the off-throttle engine loop.</summary>
    public float engineNoThrottlePitchFactor = 1f;

    /// <summary>Transmission whine loop.</summary>
    public AudioClip? transmission = null;

    /// <summary>Base volume of the transmission loop.</summary>
    public float transmissionVolume = 0.5f;

    /// <summary>Pitch factor of the transmission loop.</summary>
    public float transmissionPitchFactor = 1f;

    /// <summary>Tire skid loop (one source per wheel).</summary>
    public AudioClip? skid = null;

    /// <summary>Upper limit of each wheel's skid volume.</summary>
    public float skidVolume = 1f;

    /// <summary>Pitch of the skid loops.</summary>
    public float skidPitchFactor = 1f;

    /// <summary>Heavy crash, played when a hit's intensity is above <see cref="HEAVY_CRASH_INTENSITY"/>.</summary>
    public AudioClip? crashHiSpeed = null;

    /// <summary>Volume factor of the heavy crash (volume = intensity × factor).</summary>
    public float crashHighVolume = 0.75f;

    /// <summary>Light crash, played on every hit.</summary>
    public AudioClip? crashLowSpeed = null;

    /// <summary>Volume factor of the light crash (volume = intensity × factor).</summary>
    public float crashLowVolume = 0.7f;

    /// <summary>Scraping along an obstacle.</summary>
    public AudioClip? scrapeNoise = null;

    /// <summary>Volume factor of the scrape, per m/s of sliding speed.</summary>
    public float scrapeNoiseVolume = 1f;

    /// <summary>ABS click, played every frame while the controller's ABS releases a wheel.</summary>
    public AudioClip? ABSTrigger = null;

    /// <summary>Gear-shift click.</summary>
    public AudioClip? shiftTrigger = null;

    /// <summary>Volume of the gear-shift click.</summary>
    public float shiftTriggerVolume = 1f;

    /// <summary>Wind loop; full volume at 600 km/h.</summary>
    public AudioClip? wind = null;

    /// <summary>Rolling noise on grass.</summary>
    public AudioClip? rollingNoiseGrass = null;

    /// <summary>Rolling noise on sand.</summary>
    public AudioClip? rollingNoiseSand = null;

    /// <summary>Rolling noise off road.</summary>
    public AudioClip? rollingNoiseOffroad = null;

    // ----- state -----

    /// <summary>Source of the on-throttle engine loop; created at start.</summary>
    public AudioSource? engineThrottleSource = null;

    /// <summary>Source of the off-throttle engine loop; created at start.</summary>
    public AudioSource? engineNoThrottleSource = null;

    /// <summary>Source of the transmission loop; created at start.</summary>
    public AudioSource? transmissionSource = null;

    /// <summary>One skid source per wheel of the body's <c>allWheels</c>, in that order; created at start.</summary>
    public AudioSource[] skidSource = [];

    /// <summary>Source of the heavy crash; created at start.</summary>
    public AudioSource? crashHiSpeedSource = null;

    /// <summary>Source of the light crash; created at start.</summary>
    public AudioSource? crashLowSpeedSource = null;

    /// <summary>Source of the scrape; created at start.</summary>
    public AudioSource? scrapeNoiseSource = null;

    /// <summary>Source of the ABS click (volume 0.5); created at start.</summary>
    public AudioSource? ABSTriggerSource = null;

    /// <summary>Source of the gear-shift click (volume <see cref="shiftTriggerVolume"/>); created at start.</summary>
    public AudioSource? shiftTriggerSource = null;

    /// <summary>Source of the wind loop; created at start.</summary>
    public AudioSource? windSource = null;

    /// <summary>
    /// One rolling-noise source per wheel, in the order of <see cref="skidSource"/>; created at start only when the
    /// vehicle has surface settings (<see cref="PhysicMaterials"/>), otherwise empty.
    /// </summary>
    public AudioSource[] rollingNoiseSource = [];

    /// <summary>The driver controller on the same node, taken at start (the body's active controller is preferred).</summary>
    public CarController? carcontroller = null;

    /// <summary>The body component on the same node, taken at start.</summary>
    public CarDynamics? cardynamics = null;

    /// <summary>The drivetrain on the same node, taken at start.</summary>
    public Drivetrain? drivetrain = null;

    /// <summary>The surface table on the same node, taken at start; none means no rolling noise.</summary>
    public PhysicMaterials? physicMaterials = null;

    /// <summary>Intensity of the last crash, 0.5 … 1.</summary>
    public float volumeFactor = 0f;

    /// <summary>Index of the last source created in a per-wheel loop of the start.</summary>
    public int i = 0;

    /// <summary>Index of the wheel the tire pass handled last.</summary>
    public int k = 0;

    /// <summary>2D/3D blend given to the engine, transmission, scrape, shift and wind sources (1 = fully positional).</summary>
    public float sound2Dto3DLevel = 0.95f;
}
