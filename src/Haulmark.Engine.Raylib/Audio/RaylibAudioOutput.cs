using Haulmark.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Haulmark.Engine.Raylib.Audio;

/// <summary>
/// Audio output through one raylib audio stream of 32-bit float samples. raylib double-buffers the stream: each of
/// its two sub-buffers holds one mixer buffer. The stream is fed from the main loop only — <see cref="FramesWanted"/>
/// asks raylib whether a sub-buffer has been played and <see cref="Submit"/> refills it — so nothing runs on
/// raylib's audio thread except raylib itself.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private AudioStream stream;
    private int channels;
    private int framesPerBuffer;
    private bool ownsDevice;

    /// <inheritdoc/>
    public bool IsOpen { get; private set; }

    /// <inheritdoc/>
    /// <remarks>Opens the default device (initialising raylib's audio if it is not yet) and starts a stream. Fails
    /// with a reason when there is no usable device.</remarks>
    public bool Open(int sampleRate, int channels, int framesPerBuffer, out string? error)
    {
        if (IsOpen)
        {
            error = null;
            return true;
        }
        if (sampleRate <= 0 || channels is not (1 or 2) || framesPerBuffer <= 0)
        {
            error = "invalid output format";
            return false;
        }
        ownsDevice = !RL.IsAudioDeviceReady();
        if (ownsDevice)
        {
            AlsaQuiet.Apply();
            // A missing device is reported once by the audio system; raylib's own warning would repeat it.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(WindowHost.RaylibTraceLevel);
            if (!RL.IsAudioDeviceReady())
            {
                ownsDevice = false;
                error = "raylib could not initialise an audio playback device";
                return false;
            }
        }
        // Each sub-buffer of streams made from here on holds exactly one mixer buffer.
        RL.SetAudioStreamBufferSizeDefault(framesPerBuffer);
        stream = RL.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            CloseDevice();
            error = "raylib could not create an audio stream";
            return false;
        }
        this.channels = channels;
        this.framesPerBuffer = framesPerBuffer;
        RL.PlayAudioStream(stream);
        IsOpen = true;
        error = null;
        return true;
    }

    /// <inheritdoc/>
    /// <remarks>One whole buffer when raylib has played a sub-buffer, else 0.</remarks>
    public int FramesWanted => IsOpen && RL.IsAudioStreamProcessed(stream) ? framesPerBuffer : 0;

    /// <inheritdoc/>
    /// <remarks>raylib pads a short buffer with silence.</remarks>
    public void Submit(ReadOnlySpan<float> interleaved)
    {
        if (!IsOpen)
            return;
        int frames = Math.Min(interleaved.Length / channels, framesPerBuffer);
        if (frames <= 0)
            return;
        fixed (float* samples = interleaved)
        {
            RL.UpdateAudioStream(stream, samples, frames);
        }
    }

    /// <inheritdoc/>
    /// <remarks>The device paces itself; elapsed time is not needed.</remarks>
    public void Advance(float seconds)
    {
    }

    /// <inheritdoc/>
    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        stream = default;
        CloseDevice();
    }

    private void CloseDevice()
    {
        if (ownsDevice)
            RL.CloseAudioDevice();
        ownsDevice = false;
    }
}
