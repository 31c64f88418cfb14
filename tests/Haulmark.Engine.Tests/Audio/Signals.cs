using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

/// <summary>Test signals and measurements shared by the audio tests.</summary>
internal static class Signals
{
    public const int Rate = Mixer.SampleRate;

    /// <summary>A mono sine clip of whole cycles, so it also loops without a seam.</summary>
    public static AudioClip Sine(float hz, float seconds, float amplitude = 1f, string name = "sine")
    {
        int frames = (int)Math.Round(seconds * Rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
            data[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        return new AudioClip(name, data);
    }

    /// <summary>A clip of constant value (easy to read levels from).</summary>
    public static AudioClip Constant(float value, float seconds, int channels = 1, string name = "dc")
    {
        var data = new float[(int)Math.Round(seconds * Rate) * channels];
        Array.Fill(data, value);
        return new AudioClip(name, data, channels);
    }

    /// <summary>Mixes <paramref name="seconds"/> of output in buffers of <paramref name="bufferFrames"/>.</summary>
    public static float[] Render(Mixer mixer, float seconds, int bufferFrames = 1024)
    {
        int frames = (int)Math.Round(seconds * Rate);
        var output = new float[frames * 2];
        for (int f = 0; f < frames; f += bufferFrames)
            mixer.Mix(output.AsSpan(2 * f, 2 * Math.Min(bufferFrames, frames - f)));
        return output;
    }

    /// <summary>One channel (0 = left, 1 = right) of an interleaved stereo buffer.</summary>
    public static float[] Channel(ReadOnlySpan<float> stereo, int channel)
    {
        var result = new float[stereo.Length / 2];
        for (int i = 0; i < result.Length; i++)
            result[i] = stereo[2 * i + channel];
        return result;
    }

    /// <summary>Number of upward zero crossings.</summary>
    public static int RisingZeroCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0f && x[i] >= 0f)
                n++;
        }
        return n;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>Amplitude of the sine component at <paramref name="hz"/> (Goertzel, normalised to peak amplitude).</summary>
    public static float ToneAmplitude(ReadOnlySpan<float> x, float hz, int rate = Rate)
    {
        double w = 2 * Math.PI * hz / rate;
        double coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s0 = v + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(power, 0)) / x.Length);
    }

    /// <summary>Largest absolute difference between neighbouring samples.</summary>
    public static float MaxStep(ReadOnlySpan<float> x)
    {
        float max = 0f;
        for (int i = 1; i < x.Length; i++)
            max = MathF.Max(max, MathF.Abs(x[i] - x[i - 1]));
        return max;
    }
}
