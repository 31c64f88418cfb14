using System.Numerics;

namespace Haulmark.Engine.Audio;

/// <summary>
/// Software mixer: adds every playing <see cref="MixerVoice"/> into one 48 kHz interleaved stereo float stream,
/// applies the master volume and clips to −1…1. It has no clock and no thread of its own: whoever owns it
/// (normally <see cref="AudioSystem"/>) calls <see cref="Mix"/> from the main loop, and voices are created,
/// changed and removed on that same thread. Mixing allocates nothing.
/// </summary>
public sealed class Mixer
{
    /// <summary>Output sample rate, Hz.</summary>
    public const int SampleRate = 48000;

    /// <summary>Output channels (interleaved left, right).</summary>
    public const int Channels = 2;

    /// <summary>Largest number of frames mixed in one pass; longer buffers are mixed in pieces of this size.</summary>
    public const int MaxChunkFrames = 4096;

    private readonly List<MixerVoice> voices;
    private readonly float[] scratch = new float[MaxChunkFrames * Channels];
    private float masterVolume = 1f;
    private float appliedMaster = 1f;
    private Quaternion listenerRotation = Quaternion.Identity;

    /// <summary>Makes an empty mixer.</summary>
    /// <param name="voiceCapacity">Number of voices to reserve room for (more can be added).</param>
    public Mixer(int voiceCapacity = 128)
    {
        voices = new List<MixerVoice>(voiceCapacity);
    }

    /// <summary>The voices, in creation order.</summary>
    public IReadOnlyList<MixerVoice> Voices => voices;

    /// <summary>Master volume applied after all voices, 0…1; values outside are clamped when set.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Listener position for 3D voices, world, m.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>Listener orientation for 3D voices (normalised when set; a zero quaternion reads as identity).</summary>
    public Quaternion ListenerRotation
    {
        get => listenerRotation;
        set => listenerRotation = value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
    }

    /// <summary>Level of the last mixed buffer as output (after master volume and clipping).</summary>
    public AudioLevel OutputLevel { get; private set; }

    /// <summary>Number of samples in the last mixed buffer that exceeded full scale and were clipped.</summary>
    public int ClippedSamples { get; private set; }

    /// <summary>Total frames written by <see cref="Mix"/>, paused or not.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>
    /// Number of voices that <see cref="Mix"/> resampled for the last buffer. Voices without a clip, held, or silent
    /// (volume, distance and pan give zero gain in both channels, with no fade towards sound still running) cost
    /// nothing but moving their playback position on.
    /// </summary>
    public int VoicesRendered { get; private set; }

    /// <summary>Adds a voice (stopped, volume 1, pitch 1, 2D, no clip).</summary>
    public MixerVoice CreateVoice()
    {
        var voice = new MixerVoice(this);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Removes a voice from this mixer; it is silent from the next buffer on.</summary>
    /// <returns>False if the voice did not belong to this mixer.</returns>
    public bool RemoveVoice(MixerVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (!ReferenceEquals(voice.Mixer, this) || !voices.Remove(voice))
            return false;
        voice.Mixer = null;
        return true;
    }

    /// <summary>Places the listener for 3D voices.</summary>
    /// <param name="position">World position, m.</param>
    /// <param name="rotation">World orientation.</param>
    public void SetListener(Vector3 position, Quaternion rotation)
    {
        ListenerPosition = position;
        ListenerRotation = rotation;
    }

    /// <summary>Silences all output and holds every voice where it is.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Continues every voice from where <see cref="Pause"/> held it.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, …) with the next
    /// <c>interleavedStereo.Length / 2</c> frames and advances the playing voices by as much.
    /// While paused the buffer is silent and nothing advances.
    /// </summary>
    /// <exception cref="ArgumentException">The buffer length is odd.</exception>
    public void Mix(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0)
            throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(interleavedStereo));
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / Channels;
        FramesMixed += frames;
        VoicesRendered = 0;
        for (int v = 0; v < voices.Count; v++)
            voices[v].BeginMeter();

        if (IsPaused || frames == 0)
        {
            ClearMeters();
            return;
        }

        Vector3 listenerPosition = ListenerPosition;
        Quaternion rotation = listenerRotation;
        for (int offset = 0; offset < interleavedStereo.Length; offset += MaxChunkFrames * Channels)
        {
            int length = Math.Min(MaxChunkFrames * Channels, interleavedStereo.Length - offset);
            Span<float> chunk = interleavedStereo.Slice(offset, length);
            for (int v = 0; v < voices.Count; v++)
                voices[v].Render(chunk, scratch, listenerPosition, rotation);
        }
        int rendered = 0;
        for (int v = 0; v < voices.Count; v++)
        {
            if (voices[v].EndMeter(frames))
                rendered++;
        }
        VoicesRendered = rendered;

        ApplyMaster(interleavedStereo, frames);
    }

    /// <summary>
    /// Moves every playing voice on by <paramref name="frames"/> frames as <see cref="Mix"/> would (non-looping clips
    /// and one-shots end, loops wrap), without producing samples: for output that nobody hears or reads, such as a
    /// headless run without a capture. The meters read silent afterwards and <see cref="FramesMixed"/> does not
    /// grow. While paused nothing moves.
    /// </summary>
    public void Advance(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        VoicesRendered = 0;
        int moved = IsPaused ? 0 : frames;
        for (int v = 0; v < voices.Count; v++)
            voices[v].Advance(moved);
        if (!IsPaused)
            appliedMaster = masterVolume;
        OutputLevel = default;
        ClippedSamples = 0;
    }

    private void ClearMeters()
    {
        for (int v = 0; v < voices.Count; v++)
            voices[v].EndMeter(0);
        OutputLevel = default;
        ClippedSamples = 0;
    }

    // Ramps the master gain from the last buffer's value, clips to full scale and measures the result.
    private void ApplyMaster(Span<float> buffer, int frames)
    {
        float gain = appliedMaster;
        float step = (masterVolume - appliedMaster) / frames;
        double sumLeft = 0, sumRight = 0;
        float peak = 0f;
        int clipped = 0;
        for (int i = 0; i < buffer.Length; i += 2)
        {
            gain += step;
            float l = buffer[i] * gain;
            float r = buffer[i + 1] * gain;
            if (l > 1f || l < -1f)
            {
                l = Math.Clamp(l, -1f, 1f);
                clipped++;
            }
            if (r > 1f || r < -1f)
            {
                r = Math.Clamp(r, -1f, 1f);
                clipped++;
            }
            buffer[i] = l;
            buffer[i + 1] = r;
            sumLeft += l * l;
            sumRight += r * r;
            float m = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (m > peak)
                peak = m;
        }
        appliedMaster = masterVolume;
        ClippedSamples = clipped;
        OutputLevel = peak == 0f
            ? default
            : new AudioLevel((float)Math.Sqrt(sumLeft / frames), (float)Math.Sqrt(sumRight / frames), peak);
    }
}
