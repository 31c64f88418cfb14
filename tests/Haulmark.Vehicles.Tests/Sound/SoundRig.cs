using System.Numerics;
using Haulmark.Engine;
using Haulmark.Engine.Audio;

namespace Haulmark.Vehicles.Tests.Sound;

/// <summary>
/// A vehicle carrying the components its sound reads, on the headless host (one frame = one 0.02 s fixed step):
/// body, drivetrain, an axis input source, a wheel set of four wheels under an offset "Wheels" node, optionally a
/// surface table and a rigid body with a box collider. Everything but the sound is disabled, so a test writes the
/// fields those components would write and reads the sources back. Every clip slot holds its own short tone.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>Local position of the "Wheels" node inside the vehicle, m.</summary>
    public static readonly Vector3 WheelsOffset = new(0f, 0.3f, 0.2f);

    public static readonly Vector3[] WheelPositions =
    [
        new(-0.8f, -0.4f, 1.4f), new(0.8f, -0.4f, 1.4f), new(-0.8f, -0.4f, -1.4f), new(0.8f, -0.4f, -1.4f),
    ];

    public readonly HeadlessHost Host;
    public readonly Node Vehicle;
    public readonly Drivetrain Drivetrain;
    public readonly CarController Controller;
    public readonly CarDynamics Car;
    public readonly PhysicMaterials? Surfaces;
    public readonly Rigidbody? Body;
    public readonly Wheel[] Wheels;
    public readonly SoundController Sound;

    public readonly PhysicsMaterial Track = new("track");
    public readonly PhysicsMaterial Grass = new("grass");
    public readonly PhysicsMaterial Sand = new("sand");
    public readonly PhysicsMaterial OffRoad = new("offRoad");

    /// <param name="surfaces">Give the vehicle a surface table (then it has rolling-noise sources).</param>
    /// <param name="body">Give the vehicle a rigid body with a 2 × 1 × 4 m box collider (no gravity).</param>
    /// <param name="configure">Runs on the sound component before the vehicle is activated.</param>
    public SoundRig(bool surfaces = true, bool body = false, Action<SoundController>? configure = null)
    {
        Host = new HeadlessHost(Step);
        Host.World.Time.FixedDeltaTime = Step;
        Host.CaptureAudio(); // the tests read the mixer's levels
        Vehicle = new Node("Truck");
        Vehicle.SetActive(false);
        if (body)
        {
            Vehicle.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            Body = Vehicle.AddComponent<Rigidbody>();
            Body.Mass = 1500f;
            Body.UseGravity = false;
        }
        var set = Vehicle.AddComponent<Wheels>();
        var wheelsNode = new Node("Wheels", Vehicle) { LocalPosition = WheelsOffset };
        Wheels = new Wheel[4];
        WheelPos[] corners = [WheelPos.FRONT_LEFT, WheelPos.FRONT_RIGHT, WheelPos.REAR_LEFT, WheelPos.REAR_RIGHT];
        for (int n = 0; n < 4; n++)
        {
            var pivot = new Node("Wheel" + n, wheelsNode) { LocalPosition = WheelPositions[n] };
            var w = pivot.AddComponent<Wheel>();
            w.wheelPos = corners[n];
            w.model = new Node("model", pivot);
            w.Enabled = false;
            Wheels[n] = w;
        }
        set.frontLeftWheel = Wheels[0];
        set.frontRightWheel = Wheels[1];
        set.rearLeftWheel = Wheels[2];
        set.rearRightWheel = Wheels[3];
        set.frontWheels = [Wheels[0], Wheels[1]];
        set.rearWheels = [Wheels[2], Wheels[3]];
        set.allWheels = (Wheel[])Wheels.Clone();
        set.Enabled = false;

        Drivetrain = Vehicle.AddComponent<Drivetrain>();
        Drivetrain.Enabled = false;
        Controller = Vehicle.AddComponent<AxisCarController>();
        Controller.Enabled = false;
        Car = Vehicle.AddComponent<CarDynamics>();
        Car.Enabled = false;
        if (surfaces)
        {
            Surfaces = Vehicle.AddComponent<PhysicMaterials>();
            Surfaces.track = Track;
            Surfaces.grass = Grass;
            Surfaces.sand = Sand;
            Surfaces.offRoad = OffRoad;
        }

        Sound = Vehicle.AddComponent<SoundController>();
        Clips.AssignTo(Sound);
        configure?.Invoke(Sound);
        Vehicle.SetActive(true);

        // What the body's creation takes from the wheel set (written here too, whatever creation did).
        Car.allWheels = (Wheel[])Wheels.Clone();
        Car.carcontroller = null;
        Drivetrain.rpm = 0f;
        Drivetrain.throttle = 0f;
        Drivetrain.idlethrottle = 0f;
        Drivetrain.shiftTriggered = false;
        Controller.ABSTriggered = false;
    }

    /// <summary>The clips every rig uses (made once).</summary>
    public static TestClips Clips { get; } = new();

    public Mixer Mixer => Host.World.GetAudio().Mixer;

    /// <summary>Runs one frame (the sound's start runs in the first).</summary>
    public void Frame() => Host.Frame();

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames) => Host.RunFrames(frames);

    /// <summary>Number of one-shots sounding on <paramref name="source"/>.</summary>
    public static int OneShots(AudioSource? source) => source?.Voice?.OneShotsPlaying ?? 0;

    public void Dispose() => Host.Dispose();
}

/// <summary>One distinct clip per slot: 1 s sine tones at 0.5 amplitude (the one-shots 0.25 s).</summary>
internal sealed class TestClips
{
    public readonly AudioClip EngineThrottle = Tone("engine_on", 110f, 1f);
    public readonly AudioClip EngineNoThrottle = Tone("engine_off", 90f, 1f);
    public readonly AudioClip Transmission = Tone("transmission", 700f, 1f);
    public readonly AudioClip Skid = Tone("skid", 1200f, 1f);
    public readonly AudioClip CrashHiSpeed = Tone("crash_hi", 60f, 0.25f);
    public readonly AudioClip CrashLowSpeed = Tone("crash_low", 150f, 0.25f);
    public readonly AudioClip ScrapeNoise = Tone("scrape", 2000f, 0.25f);
    public readonly AudioClip ABSTrigger = Tone("abs", 3000f, 0.25f);
    public readonly AudioClip ShiftTrigger = Tone("shift", 2500f, 0.25f);
    public readonly AudioClip Wind = Tone("wind", 300f, 1f);
    public readonly AudioClip RollingNoiseGrass = Tone("grass", 200f, 1f);
    public readonly AudioClip RollingNoiseSand = Tone("sand", 220f, 1f);
    public readonly AudioClip RollingNoiseOffroad = Tone("offroad", 240f, 1f);

    public void AssignTo(SoundController s)
    {
        s.engineThrottle = EngineThrottle;
        s.engineNoThrottle = EngineNoThrottle;
        s.transmission = Transmission;
        s.skid = Skid;
        s.crashHiSpeed = CrashHiSpeed;
        s.crashLowSpeed = CrashLowSpeed;
        s.scrapeNoise = ScrapeNoise;
        s.ABSTrigger = ABSTrigger;
        s.shiftTrigger = ShiftTrigger;
        s.wind = Wind;
        s.rollingNoiseGrass = RollingNoiseGrass;
        s.rollingNoiseSand = RollingNoiseSand;
        s.rollingNoiseOffroad = RollingNoiseOffroad;
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        var samples = new float[(int)(seconds * Mixer.SampleRate)];
        for (int n = 0; n < samples.Length; n++)
            samples[n] = 0.5f * MathF.Sin(2f * MathF.PI * hz * n / Mixer.SampleRate);
        return new AudioClip(name, samples);
    }
}
