namespace Haulmark.Engine.Audio;

/// <summary>
/// A sound source on a node: one main clip (volume, pitch, loop, 2D/3D blend) plus one-shots on top.
/// Its position follows the node. Disabling it stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private MixerVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private float _spatialBlend;
    private float _minDistance = MixerVoice.DefaultMinDistance;
    private float _maxDistance = MixerVoice.DefaultMaxDistance;

    /// <summary>Start playing when enabled.</summary>
    public bool playOnAwake;

    /// <summary>The main clip.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice != null) _voice.Clip = value;
        }
    }

    /// <summary>Volume 0…1 (clamped).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
        }
    }

    /// <summary>Playback rate (1 = normal; resampled).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null) _voice.Pitch = value;
        }
    }

    /// <summary>Loop the main clip.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    /// <summary>0 = 2D, 1 = fully positional.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set
        {
            _spatialBlend = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.SpatialBlend = _spatialBlend;
        }
    }

    /// <summary>Distance within which a positional source plays at full level, m.</summary>
    public float minDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = value;
            if (_voice != null) _voice.MinDistance = value;
        }
    }

    /// <summary>Distance beyond which a positional source gets no quieter, m.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = value;
            if (_voice != null) _voice.MaxDistance = value;
        }
    }

    /// <summary>True while the main clip plays.</summary>
    public bool isPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Playback position of the main clip, s.</summary>
    public float time => _voice?.Time ?? 0f;

    /// <summary>Level of the last mixed buffer (before master volume).</summary>
    public AudioLevel Level => _voice?.Level ?? default;

    /// <summary>The mixer voice behind this source (created on first enable).</summary>
    public MixerVoice? Voice => _voice;

    /// <summary>Plays the main clip from the start.</summary>
    public void Play()
    {
        EnsureVoice()?.Play();
    }

    /// <summary>Stops the main clip and its one-shots.</summary>
    public void Stop() => _voice?.Stop();

    /// <summary>Plays <paramref name="oneShot"/> once on top of the main clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        EnsureVoice()?.PlayOneShot(oneShot, volumeScale);
    }

    protected internal override void OnEnable()
    {
        var v = EnsureVoice();
        World.GetAudio().Add(this);
        if (playOnAwake && v != null) v.Play();
    }

    protected internal override void OnDisable()
    {
        _voice?.Stop();
        World.GetAudio().Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (_voice != null)
        {
            _voice.Mixer?.RemoveVoice(_voice);
            _voice = null;
        }
    }

    internal void SyncVoice()
    {
        // A voice with nothing playing is not mixed; its position is copied again once it plays.
        if (_voice is { IsSounding: true }) _voice.Position = Node.Position;
    }

    private MixerVoice? EnsureVoice()
    {
        if (_voice != null || Node == null) return _voice;
        var v = World.GetAudio().Mixer.CreateVoice();
        v.Clip = _clip;
        v.Volume = _volume;
        v.Pitch = _pitch;
        v.Loop = _loop;
        v.SpatialBlend = _spatialBlend;
        v.MinDistance = _minDistance;
        v.MaxDistance = _maxDistance;
        v.Position = Node.Position;
        _voice = v;
        return v;
    }
}
