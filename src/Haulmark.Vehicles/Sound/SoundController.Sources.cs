using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles;

// Start: the vehicle's components and the sound sources; the operations other components call.
public sealed partial class SoundController
{
    /// <summary>Name of every node that carries one of the vehicle's sound sources.</summary>
    public const string SOURCE_NODE_NAME = "audio";

    /// <summary>Volume of the ABS click source.</summary>
    public const float ABS_TRIGGER_VOLUME = 0.5f;

    /// <summary>
    /// Radius of full level of the positional sources, m: about a truck's length plus the chase camera's distance,
    /// so the driven truck sounds the same from every camera mount while distant vehicles fade.
    /// </summary>
    public const float SOURCE_MIN_DISTANCE = 12f;

    /// <summary>
    /// Start: takes the drivetrain, controller, body and surface table of the same node, then creates the sources in
    /// this order: engine on and off throttle and transmission (looping, playing, at the origin); one skid loop per
    /// wheel of the body's <c>allWheels</c> (playing, at the wheel); heavy crash, light crash, scrape, ABS and shift
    /// (not looping, not playing, at the origin; the shift source at <see cref="shiftTriggerVolume"/>); wind (looping,
    /// playing); with a surface table one rolling-noise loop per wheel (grass clip, not playing, at the wheel). Then
    /// the ABS source's volume is <see cref="ABS_TRIGGER_VOLUME"/> and <see cref="Set2Dto3DLevel"/> runs.
    /// </summary>
    protected override void Start()
    {
        carcontroller = GetComponent<CarController>();
        cardynamics = GetComponent<CarDynamics>();
        drivetrain = GetComponent<Drivetrain>();
        physicMaterials = GetComponent<PhysicMaterials>();
        wheelLayer = Layers.NameToLayer("Wheel");
        lastFixedStep = World.Time.FixedStepCount;

        engineThrottleSource = CreateAudioSource(engineThrottle, true, true, Vector3.Zero);
        engineNoThrottleSource = CreateAudioSource(engineNoThrottle, true, true, Vector3.Zero);
        transmissionSource = CreateAudioSource(transmission, true, true, Vector3.Zero);

        Wheel[] wheels = cardynamics?.allWheels ?? [];
        skidSource = new AudioSource[wheels.Length];
        for (i = 0; i < wheels.Length; i++)
            skidSource[i] = CreateAudioSource(skid, true, true, WheelPosition(wheels[i]));

        crashHiSpeedSource = CreateAudioSource(crashHiSpeed, false, false, Vector3.Zero);
        crashLowSpeedSource = CreateAudioSource(crashLowSpeed, false, false, Vector3.Zero);
        scrapeNoiseSource = CreateAudioSource(scrapeNoise, false, false, Vector3.Zero);
        ABSTriggerSource = CreateAudioSource(ABSTrigger, false, false, Vector3.Zero);
        shiftTriggerSource = CreateAudioSource(shiftTrigger, false, false, Vector3.Zero);
        shiftTriggerSource.volume = shiftTriggerVolume;

        windSource = CreateAudioSource(wind, true, true, Vector3.Zero);

        if (physicMaterials != null)
        {
            rollingNoiseSource = new AudioSource[wheels.Length];
            for (i = 0; i < wheels.Length; i++)
                rollingNoiseSource[i] = CreateAudioSource(rollingNoiseGrass, true, false, WheelPosition(wheels[i]));
        }

        ABSTriggerSource.volume = ABS_TRIGGER_VOLUME;
        Set2Dto3DLevel();
    }

    /// <summary>
    /// Makes a child node named <see cref="SOURCE_NODE_NAME"/> of the vehicle's node at local
    /// <paramref name="position"/> with no local rotation and gives it a source playing <paramref name="clip"/>,
    /// which does not start by itself. A looping source starts at volume 0.
    /// </summary>
    /// <param name="clip">The source's clip (none: the source stays silent).</param>
    /// <param name="loop">Loop the clip.</param>
    /// <param name="playImmediately">Start playing now.</param>
    /// <param name="position">Position in the vehicle node's frame, m.</param>
    /// <returns>The new source.</returns>
    public AudioSource CreateAudioSource(AudioClip? clip, bool loop, bool playImmediately, Vector3 position)
    {
        var node = new Node(SOURCE_NODE_NAME, Node)
        {
            LocalPosition = position,
            LocalRotation = Quaternion.Identity,
        };
        AudioSource source = node.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        source.minDistance = SOURCE_MIN_DISTANCE;
        if (loop) source.volume = 0f;
        if (playImmediately) source.Play();
        return source;
    }

    /// <summary>
    /// Sets the 2D/3D blend of the engine, off-throttle engine, transmission, scrape, shift and wind sources (those
    /// that exist) to <see cref="sound2Dto3DLevel"/>. The skid, rolling, crash and ABS sources stay 2D.
    /// </summary>
    public void Set2Dto3DLevel()
    {
        SetBlend(engineThrottleSource);
        SetBlend(engineNoThrottleSource);
        SetBlend(transmissionSource);
        SetBlend(scrapeNoiseSource);
        SetBlend(shiftTriggerSource);
        SetBlend(windSource);
    }

    /// <summary>Sets the volume of every rolling-noise source to 0 (used when the vehicle is parked).</summary>
    public void StopRollingNoise()
    {
        for (int n = 0; n < rollingNoiseSource.Length; n++)
            rollingNoiseSource[n].volume = 0f;
    }

    /// <summary>Sets <see cref="debug"/>; delivered by the named message "SetDebug".</summary>
    public void SetDebug(bool db) => debug = db;

    /// <summary>
    /// Disabling stops the mixing pass. A disabled vehicle is a parked one, so its loops are silenced here: left at
    /// their last volume, the skid of a truck parked mid-slide would squeal on and the engine of every parked truck
    /// would keep running. The mixing pass sets them again as soon as the component is enabled.
    /// </summary>
    protected override void OnDisable()
    {
        Silence(engineThrottleSource);
        Silence(engineNoThrottleSource);
        Silence(transmissionSource);
        Silence(windSource);
        for (int n = 0; n < skidSource.Length; n++)
            skidSource[n].volume = 0f;
        StopRollingNoise();
    }

    private void SetBlend(AudioSource? source)
    {
        if (source != null) source.spatialBlend = sound2Dto3DLevel;
    }

    private static void Silence(AudioSource? source)
    {
        if (source != null) source.volume = 0f;
    }

    // The wheel's position in the vehicle node's frame. The wheel nodes usually sit under a "Wheels" child, so
    // their own local position is relative to that node, not to the vehicle the sources hang from.
    // A missing entry gets its source at the origin (and no tire sound).
    private Vector3 WheelPosition(Wheel? wheel) =>
        wheel == null ? Vector3.Zero : Node.InverseTransformPoint(wheel.Node.Position);
}
