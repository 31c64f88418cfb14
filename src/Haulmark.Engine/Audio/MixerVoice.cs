using System.Numerics;

namespace Haulmark.Engine.Audio;

/// <summary>
/// One sound source of a <see cref="Mixer"/>: a main clip with volume, pitch and loop, up to
/// <see cref="OneShotSlots"/> one-shots layered on top, and a 2D/3D blend with a world position.
/// Made by <see cref="Mixer.CreateVoice"/>; all members are for the main thread.
/// </summary>
/// <remarks>
/// Pitch: the clip is resampled with linear interpolation, so pitch 2 plays an octave up and twice as fast.
/// A pitch of 0 or below (or NaN) holds the voice: it stays playing but is silent and does not advance;
/// raising the pitch again continues from the same place. Pitches above <see cref="MaxPitch"/> play as
/// <see cref="MaxPitch"/>.
/// </remarks>
public sealed partial class MixerVoice
{
    /// <summary>Number of one-shots a voice can play at the same time; a further one replaces the oldest.</summary>
    public const int OneShotSlots = 4;

    /// <summary>Highest pitch that is played; larger values are played at this pitch.</summary>
    public const float MaxPitch = 16f;

    /// <summary>Default radius of full level for 3D playback, m.</summary>
    public const float DefaultMinDistance = 1f;

    /// <summary>Default distance beyond which 3D playback is not attenuated further, m.</summary>
    public const float DefaultMaxDistance = 500f;

    /// <summary>Smallest accepted <see cref="MinDistance"/>, m.</summary>
    public const float MinimumMinDistance = 0.01f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = DefaultMinDistance;
    private float maxDistance = DefaultMaxDistance;
    private bool playing;
    private double position;

    internal MixerVoice(Mixer mixer)
    {
        Mixer = mixer;
    }

    /// <summary>The mixer this voice belongs to; null once removed with <see cref="Mixer.RemoveVoice"/>.</summary>
    public Mixer? Mixer { get; internal set; }

    /// <summary>
    /// The main clip. Assigning the clip already set does nothing; assigning another clip stops the main clip and
    /// rewinds it (one-shots keep playing).
    /// </summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            playing = false;
            position = 0;
        }
    }

    /// <summary>Volume, 0…1; values outside are clamped when set (NaN reads as 0).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor (1 = as recorded). See the remarks of <see cref="MixerVoice"/> for ≤ 0.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Whether the main clip starts again from its beginning when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Blend between 2D playback (0: both channels at the voice volume, no distance effect) and 3D playback
    /// (1: distance roll-off and panning from <see cref="Position"/> relative to the mixer's listener); clamped to 0…1.
    /// </summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>World position for 3D playback, m.</summary>
    public Vector3 Position { get; set; }

    /// <summary>
    /// Radius of full level for 3D playback, m; at least <see cref="MinimumMinDistance"/>. Raises
    /// <see cref="MaxDistance"/> when needed. Roll-off: see <see cref="SpatialAudio.DistanceGain"/>.
    /// </summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = float.IsNaN(value) ? DefaultMinDistance : MathF.Max(value, MinimumMinDistance);
            if (maxDistance < minDistance)
                maxDistance = minDistance;
        }
    }

    /// <summary>Distance beyond which 3D playback is not attenuated further, m; never below <see cref="MinDistance"/>.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsNaN(value) ? DefaultMaxDistance : MathF.Max(value, minDistance);
    }

    /// <summary>
    /// Holds this voice (main clip and one-shots): silent and not advancing until cleared. <see cref="Play"/> clears it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>True while the main clip plays (also while paused or held by pitch ≤ 0). One-shots do not count.</summary>
    public bool IsPlaying => playing;

    /// <summary>Number of one-shots that are still sounding.</summary>
    public int OneShotsPlaying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < oneShots.Length; i++)
            {
                if (oneShots[i].Clip is not null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Playback position of the main clip, s. Set values are clamped into the clip.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (clip is not null)
                TimeSamples = (int)Math.Floor(value * (double)clip.SampleRate);
        }
    }

    /// <summary>Playback position of the main clip, sample frames. Set values are clamped into the clip.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set => position = clip is null ? 0 : Math.Clamp(value, 0, Math.Max(clip.LengthSamples - 1, 0));
    }

    /// <summary>Level of what this voice added to the last mixed buffer, before the master volume.</summary>
    public AudioLevel Level { get; private set; }

    /// <summary>Starts the main clip from its beginning and clears <see cref="Paused"/>. Does nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null || clip.LengthSamples == 0)
            return;
        position = 0;
        playing = true;
        Paused = false;
    }

    /// <summary>Stops the main clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        playing = false;
        position = 0;
        for (int i = 0; i < oneShots.Length; i++)
            oneShots[i] = default;
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once on top of the main clip, with this voice's volume, pitch and
    /// spatial settings times <paramref name="volumeScale"/> (clamped to 0…1). When all
    /// <see cref="OneShotSlots"/> are busy the oldest one-shot is replaced. Does nothing for a null or empty clip.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || oneShotClip.LengthSamples == 0)
            return;
        int slot = 0;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Clip is null)
            {
                slot = i;
                break;
            }
            if (oneShots[i].Serial < oneShots[slot].Serial)
                slot = i;
        }
        oneShots[slot] = new OneShot
        {
            Clip = oneShotClip,
            Position = 0,
            Scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f),
            Serial = ++oneShotSerial,
        };
    }
}
