using Haulmark.Engine.Audio;

namespace Haulmark.Engine;

public sealed partial class World
{
    /// <summary>
    /// The world's audio stage; when the host plugged none in, one on the silent null output is created
    /// (headless runs and tests still mix, so levels can be read back).
    /// </summary>
    public AudioStage GetAudio()
    {
        if (Audio is AudioStage stage) return stage;
        stage = new AudioStage(new AudioSystem(new NullAudioOutput()));
        Audio = stage;
        return stage;
    }
}
