using System.Buffers.Binary;

namespace Haulmark.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV files (mono or stereo) from float samples; values outside −1…1 are clipped.</summary>
public static class WavWriter
{
    /// <summary>Writes <paramref name="clip"/> to a file, replacing it.</summary>
    public static void WriteFile(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = File.Create(path);
        Write(stream, clip.Samples, clip.Channels, clip.SampleRate);
    }

    /// <summary>Writes <paramref name="clip"/> to a stream.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Write(stream, clip.Samples, clip.Channels, clip.SampleRate);
    }

    /// <summary>Writes interleaved float samples to a stream as a 16-bit PCM WAV.</summary>
    /// <param name="stream">Destination, written from its current position.</param>
    /// <param name="interleaved">Interleaved samples, nominally −1…1.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="sampleRate">Frames per second, Hz.</param>
    /// <exception cref="ArgumentException">Bad channel count, sample rate or sample count.</exception>
    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (channels is not (1 or 2))
            throw new ArgumentException($"WAV output has 1 or 2 channels, not {channels}.", nameof(channels));
        if (sampleRate <= 0)
            throw new ArgumentException($"Sample rate must be positive, got {sampleRate}.", nameof(sampleRate));
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("The samples do not make whole frames.", nameof(interleaved));

        const int bytesPerSample = 2;
        long dataBytes = (long)interleaved.Length * bytesPerSample;
        if (dataBytes > int.MaxValue - 36)
            throw new ArgumentException("Too many samples for a WAV file.", nameof(interleaved));

        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], (int)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataBytes);
        stream.Write(header);

        Span<byte> block = stackalloc byte[4096];
        int filled = 0;
        for (int i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(block[filled..], ToPcm16(interleaved[i]));
            filled += bytesPerSample;
            if (filled == block.Length)
            {
                stream.Write(block);
                filled = 0;
            }
        }
        stream.Write(block[..filled]);
    }

    /// <summary>Converts a float sample to 16-bit PCM: clip to −1…1, scale by 32767, round to nearest.</summary>
    public static short ToPcm16(float sample)
    {
        float s = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(s * 32767f);
    }
}
