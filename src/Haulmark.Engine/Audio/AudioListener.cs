namespace Haulmark.Engine.Audio;

/// <summary>The ears of the game (usually on the main camera). Also the switch that pauses all sound.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Pauses (true) or resumes (false) every sound of the current world.</summary>
    public static bool pause
    {
        get => World.Current?.GetAudio().Mixer.IsPaused ?? false;
        set
        {
            var mixer = World.Current?.GetAudio().Mixer;
            if (mixer == null) return;
            if (value) mixer.Pause();
            else mixer.Resume();
        }
    }

    /// <summary>Master volume 0…1.</summary>
    public static float volume
    {
        get => World.Current?.GetAudio().Mixer.MasterVolume ?? 1f;
        set
        {
            var mixer = World.Current?.GetAudio().Mixer;
            if (mixer != null) mixer.MasterVolume = value;
        }
    }

    protected internal override void OnEnable() => World.GetAudio().Listener = this;

    protected internal override void OnDisable()
    {
        var a = World.GetAudio();
        if (a.Listener == this) a.Listener = null;
    }
}
