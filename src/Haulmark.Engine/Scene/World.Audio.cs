using Haulmark.Engine.Audio;

namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's audio stage; when the host plugged none in, one on the null output is created. Nothing consumes
    /// that output, so the voices move on without being mixed until something attaches a capture
    /// (<see cref="AudioStage.CaptureOutput"/>, <see cref="HeadlessHost.CaptureAudio"/>) to read samples or levels.
    /// </summary>
    public AudioStage GetAudio()
    {
        if (Audio is AudioStage stage) return stage;
        stage = new AudioStage(new AudioSystem(new NullAudioOutput()));
        Audio = stage;
        return stage;
    }
}
