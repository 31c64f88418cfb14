using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Benchmarks;

/// <summary>
/// The software mixer under a heavy scene: 64 looping, fully positional sources at assorted pitches around the
/// listener (mono harmonic loops and stereo noise loops). Each operation mixes one second of 48 kHz stereo audio.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Voices = 64;
    private const int BufferFrames = 1024;

    private Mixer mixer = null!;
    private AudioSystem system = null!;
    private readonly float[] buffer = new float[BufferFrames * Mixer.Channels];

    [GlobalSetup]
    public void SetUp()
    {
        AudioClip[] clips = MakeClips();
        mixer = new Mixer();
        system = new AudioSystem(bufferFrames: BufferFrames);
        system.CaptureOutput(); // without a consumer the system would not mix
        Fill(mixer, clips);
        Fill(system.Mixer, clips);
    }

    [GlobalCleanup]
    public void CleanUp() => system.Dispose();

    /// <summary>One second of audio, mixed in 1024-frame buffers by calling the mixer directly.</summary>
    [Benchmark]
    public float MixOneSecond()
    {
        int remaining = Mixer.SampleRate;
        while (remaining > 0)
        {
            int frames = Math.Min(BufferFrames, remaining);
            mixer.Mix(buffer.AsSpan(0, frames * Mixer.Channels));
            remaining -= frames;
        }
        return mixer.OutputLevel.Peak;
    }

    /// <summary>One second of frames at 60 per second through the audio system on the null output.</summary>
    [Benchmark]
    public long AudioSystemSixtyFrames()
    {
        for (int frame = 0; frame < 60; frame++)
            system.Update(1f / 60f);
        return system.Mixer.FramesMixed;
    }

    private static void Fill(Mixer target, AudioClip[] clips)
    {
        target.SetListener(Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < Voices; i++)
        {
            MixerVoice voice = target.CreateVoice();
            voice.Clip = clips[i % clips.Length];
            voice.Loop = true;
            voice.SpatialBlend = 1f;
            voice.Volume = 0.2f;
            voice.Pitch = 0.5f + 1.5f * ((i * 37) % Voices) / Voices;
            float angle = i * (2 * MathF.PI / Voices);
            voice.Position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (2f + i % 9);
            voice.Play();
        }
    }

    private static AudioClip[] MakeClips()
    {
        var clips = new AudioClip[4];
        for (int c = 0; c < 3; c++)
        {
            float[] loop = ClipSynth.Buffer(0.5f);
            float hz = ClipSynth.LoopFrequency(40f + 25f * c, loop.Length);
            ClipSynth.AddHarmonics(loop, hz, [0.5f, 0.3f, 0.2f, 0.1f, 0.05f]);
            clips[c] = ClipSynth.ToClip($"harmonic{c}", loop);
        }
        var noise = new NoiseGenerator(3);
        float[] left = ClipSynth.Buffer(0.6f), right = ClipSynth.Buffer(0.6f);
        noise.AddPink(left);
        noise.AddPink(right);
        float[] stereo = ClipSynth.CrossfadeLoopSeam(ClipSynth.Interleave(left, right), 0.05f, channels: 2);
        clips[3] = ClipSynth.ToClip("noise", stereo, channels: 2);
        return clips;
    }
}
