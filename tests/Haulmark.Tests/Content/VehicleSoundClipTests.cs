using Haulmark.Content.Sounds;
using Haulmark.Engine.Audio;
using Haulmark.Tests.Support;

namespace Haulmark.Tests.Content;

/// <summary>Every clip slot of every profile: documented length, clean samples, level and loop seam.</summary>
public class VehicleSoundClipTests
{
    /// <summary>Slot, length (s), loop, level (RMS for loops, peak for one-shots), upper sample limit.</summary>
    public static TheoryData<string, float, bool, float, float> Slots => new()
    {
        { "engine_on_pickup", 2f, true, 0.2f, 0.8f },
        { "engine_off_pickup", 2f, true, 0.14f, 0.7f },
        { "transmission_pickup", 1f, true, 0.04f, 0.12f },
        { "engine_on_diesel_truck", 2f, true, 0.2f, 0.8f },
        { "engine_off_diesel_truck", 2f, true, 0.14f, 0.7f },
        { "transmission_diesel_truck", 1f, true, 0.04f, 0.12f },
        { "skid", 2f, true, 0.25f, 0.9f },
        { "scrape", 2f, true, 0.2f, 0.8f },
        { "wind", 4f, true, 0.25f, 0.9f },
        { "rolling_grass", 2.5f, true, 0.09f, 0.6f },
        { "rolling_sand", 2.5f, true, 0.09f, 0.6f },
        { "rolling_offroad", 2.5f, true, 0.09f, 0.6f },
        { "crash_heavy", 1.6f, false, 0.95f, 0.95f },
        { "crash_light", 0.6f, false, 0.8f, 0.8f },
        { "abs_click", 0.03f, false, 0.5f, 0.5f },
        { "shift_click", 0.15f, false, 0.5f, 0.5f },
    };

    internal static AudioClip Find(string slot)
    {
        foreach (AudioClip clip in VehicleSounds.DistinctClips(VehicleSounds.All))
        {
            if (clip.Name == slot)
                return clip;
        }
        throw new InvalidOperationException($"No clip named {slot}.");
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void ClipHasItsDocumentedLengthAndLevel(string slot, float seconds, bool loop, float level, float limit)
    {
        AudioClip clip = Find(slot);
        ReadOnlySpan<float> x = clip.Samples;

        Assert.Equal(1, clip.Channels);
        Assert.Equal(Mixer.SampleRate, clip.SampleRate);
        Assert.Equal((int)Math.Round(seconds * Mixer.SampleRate), clip.LengthSamples);
        float peak = 0f;
        foreach (float v in x)
        {
            Assert.True(float.IsFinite(v), $"{slot} holds a non-finite sample.");
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.True(peak <= limit + 1e-6f && limit <= 1f, $"{slot} peaks at {peak}, above {limit}.");
        double rms = Spectrum.Rms(x);
        if (loop)
        {
            // Within half a decibel of the target loudness.
            Assert.InRange(20 * Math.Log10(rms / level), -0.5, 0.5);
        }
        else
        {
            Assert.Equal(level, peak, 3);
            // Impulsive yet with a body: the peak stands 10–24 dB above the RMS.
            Assert.InRange(rms, 0.06 * level, 0.3 * level);
            Assert.Equal(0f, x[^1]);
        }
    }

    /// <summary>The looping clips of every profile, each once.</summary>
    public static TheoryData<string> LoopSlots()
    {
        var data = new TheoryData<string>();
        var seen = new HashSet<string>();
        foreach (VehicleSoundSet set in VehicleSounds.All)
        {
            foreach (AudioClip clip in set.Loops)
            {
                if (seen.Add(clip.Name))
                    data.Add(clip.Name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopSlots))]
    public void LoopsJoinWithoutAJump(string slot)
    {
        ReadOnlySpan<float> x = Find(slot).Samples;

        // Playing on from the last sample into the first is no bigger a step than the clip's own steps.
        double seam = Math.Abs(x[0] - x[^1]);
        double typical = Spectrum.StepQuantile(x, 0.99);
        Assert.True(seam <= typical, $"{slot}: step {seam:0.0000} at the seam, 99 % of the clip's steps are below {typical:0.0000}.");
        // And the loudness does not fall or jump there: 20 ms on either side of the seam against the whole loop.
        int w = Mixer.SampleRate / 50;
        double across = Math.Sqrt((Square(x[^w..]) + Square(x[..w])) / (2 * w));
        Assert.InRange(across / Spectrum.Rms(x), 0.4, 2.5);
    }

    private static double Square(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return sum;
    }
}
