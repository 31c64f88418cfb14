/*
 * Parses a RIFF/WAVE stream strictly front to back, reading and never seeking, so a forward-only
 * stream works. After the 12-byte file header, the loop in Read takes one chunk at a time: the
 * format chunk sets the channel count and sample rate, the data chunk uses them to build the clip
 * and ends the walk, and other chunks are read past. The format chunk must therefore come before
 * the data, and whatever follows the data stays unread. The helpers turn a stream that ends too
 * soon into InvalidDataException.
 */
using System.Buffers.Binary;

namespace Haulmark.Engine.Audio;

/// <summary>Reads 16-bit PCM WAV files (mono or stereo) into clips; other formats are rejected.</summary>
public static class WavReader
{
    /// <summary>Reads a WAV file; the clip is named after the file (without extension).</summary>
    /// <exception cref="InvalidDataException">The file is not a 16-bit PCM mono or stereo WAV.</exception>
    public static AudioClip ReadFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a WAV from a stream; 16-bit samples map to floats as value / 32767.</summary>
    /// <exception cref="InvalidDataException">The data is not a 16-bit PCM mono or stereo WAV.</exception>
    public static AudioClip Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Bytes 4 to 7 hold the RIFF size, which is not checked; the chunk sizes alone steer the
        // parsing.
        Span<byte> head = stackalloc byte[12];
        ReadExactly(stream, head);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");

        int channels = 0, sampleRate = 0;
        bool haveFormat = false;
        // Both buffers are allocated outside the loop because stackalloc memory is released only
        // when the method returns, so allocating per chunk would keep growing the stack.
        Span<byte> chunkHeader = stackalloc byte[8];
        Span<byte> fmtBuffer = stackalloc byte[1024];
        while (true)
        {
            if (!TryReadExactly(stream, chunkHeader))
                throw new InvalidDataException("The WAV file has no data chunk.");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            if (chunkHeader[..4].SequenceEqual("fmt "u8))
            {
                // 16 bytes reach the end of the last field read, the bit depth at offset 14; 1024
                // is the capacity of fmtBuffer.
                if (size < 16 || size > 1024)
                    throw new InvalidDataException("Malformed WAV format chunk.");
                Span<byte> fmt = fmtBuffer[..(int)size];
                ReadExactly(stream, fmt);
                int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format != 1 || bits != 16)
                    throw new InvalidDataException($"Only 16-bit PCM WAV is supported (format {format}, {bits} bits).");
                if (channels is not (1 or 2) || sampleRate <= 0)
                    throw new InvalidDataException($"Unsupported WAV layout ({channels} channels, {sampleRate} Hz).");
                SkipPad(stream, size);
                haveFormat = true;
            }
            else if (chunkHeader[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException("The WAV data chunk comes before its format chunk.");
                // The divisor is 2 for mono and 4 for stereo, so 6 bytes pass as three mono frames
                // but fail as stereo. A size of 0 passes and gives a clip without samples.
                if (size % (uint)(2 * channels) != 0 || size > int.MaxValue)
                    throw new InvalidDataException("The WAV data chunk does not hold whole frames.");
                var bytes = new byte[size];
                ReadExactly(stream, bytes);
                var samples = new float[size / 2];
                // Dividing by 32767 mirrors the scale in WavWriter.ToPcm16; the lowest value,
                // −32768, lands just below −1.
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2 * i)) / 32767f;
                return new AudioClip(name, samples, channels, sampleRate);
            }
            else
            {
                Skip(stream, size);
                SkipPad(stream, size);
            }
        }
    }

    /// <summary>
    /// RIFF chunks are padded to an even length that the size field leaves out: a 5-byte chunk
    /// occupies 6.
    /// </summary>
    private static void SkipPad(Stream stream, uint size)
    {
        if ((size & 1) != 0)
            Skip(stream, 1);
    }

    private static void Skip(Stream stream, uint count)
    {
        Span<byte> sink = stackalloc byte[512];
        while (count > 0)
        {
            int n = (int)Math.Min(count, (uint)sink.Length);
            ReadExactly(stream, sink[..n]);
            count -= (uint)n;
        }
    }

    private static void ReadExactly(Stream stream, Span<byte> destination)
    {
        if (!TryReadExactly(stream, destination))
            throw new InvalidDataException("The WAV file ends early.");
    }

    private static bool TryReadExactly(Stream stream, Span<byte> destination)
    {
        int total = 0;
        while (total < destination.Length)
        {
            // A stream may return fewer bytes than asked for, so only 0 means the end.
            int n = stream.Read(destination[total..]);
            if (n == 0)
                return false;
            total += n;
        }
        return true;
    }
}
