namespace Haulmark.Engine.Audio;

/// <summary>
/// Plugs an <see cref="AudioSystem"/> into the frame loop: once per frame it copies the listener's and every sounding
/// source's world pose into the mixer, then mixes and submits what the output wants. Poses matter only to what is
/// mixed, so they are not copied while the output consumes nothing (the voices then only move on).
/// </summary>
public sealed class AudioStage : IAudioStage
{
    private readonly List<AudioSource> _sources = new(64);

    /// <summary>Wraps <paramref name="system"/>.</summary>
    public AudioStage(AudioSystem system) => System = system;

    /// <summary>The mixer and output.</summary>
    public AudioSystem System { get; }

    /// <summary>The mixer every source plays through.</summary>
    public Mixer Mixer => System.Mixer;

    /// <summary>Keeps what a headless run mixes (see <see cref="AudioSystem.CaptureOutput"/>).</summary>
    /// <returns>The capturing null output, or null when a device plays.</returns>
    public NullAudioOutput? CaptureOutput() => System.CaptureOutput();

    /// <summary>The listener in use (the last one enabled), or null.</summary>
    public AudioListener? Listener { get; internal set; }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <inheritdoc />
    public void Update(World world)
    {
        if (System.Output.ConsumesSamples)
        {
            if (Listener is { IsActiveAndEnabled: true } l)
            {
                Mixer.SetListener(l.Node.Position, l.Node.Rotation);
            }
            for (var i = 0; i < _sources.Count; i++) _sources[i].SyncVoice();
        }
        System.Update(world.Time.UnscaledDeltaTime);
    }

    /// <inheritdoc />
    public void Dispose() => System.Dispose();
}
