/*
 * Checks WavWriter and WavReader against each other and against hand-altered bytes. Clips are
 * written to memory or a temporary file and read back, while the malformed cases start from a
 * valid file whose bytes are patched, extended or cut. The offsets used depend on the writer's
 * 44-byte header followed by 16-bit samples.
 */
using System.Text;
using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

public class WavTests
{
    [Theory]
    [InlineData(1, 48000)]
    [InlineData(2, 22050)]
    public void RoundTripKeepsFormatAndSamplesWithin16BitPrecision(int channels, int rate)
    {
        var samples = new float[channels * 1000];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)Math.Sin(i * 0.37) * 0.9f;
        var clip = new AudioClip("tone", samples, channels, rate);

        var stream = new MemoryStream();
        WavWriter.Write(stream, clip);
        // Writing leaves the position at the end, where the reader would find nothing.
        stream.Position = 0;
        AudioClip back = WavReader.Read(stream, "back");

        Assert.Equal(44 + 2 * samples.Length, stream.Length);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(1000, back.LengthSamples);
        // One 16-bit step is the most that rounding may cost.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], back.Samples[i], 1f / 32767f);
    }

    [Fact]
    public void FileRoundTripNamesTheClipAfterTheFile()
    {
        // The GUID keeps parallel runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"haulmark-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavWriter.WriteFile(path, new AudioClip("x", [0.5f, -0.5f]));
            AudioClip back = WavReader.ReadFile(path);

            Assert.Equal(Path.GetFileNameWithoutExtension(path), back.Name);
            Assert.Equal(0.5f, back.Samples[0], 4);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Clipping is symmetric, so −3 gives −32767 and not −32768, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(2f, 32767)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(-3f, -32767)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void SamplesAreClippedAndRounded(float sample, short expected)
    {
        Assert.Equal(expected, WavWriter.ToPcm16(sample));
    }

    [Fact]
    public void UnknownChunksAreSkipped()
    {
        var written = new MemoryStream();
        WavWriter.Write(written, [0.25f, 0.5f, 0.75f], 1, 48000);
        byte[] plain = written.ToArray();
        // Insert an odd-sized "LIST" chunk (with its pad byte) between "fmt " and "data".
        byte[] extra = [.. Encoding.ASCII.GetBytes("LIST"), 3, 0, 0, 0, 1, 2, 3, 0];
        // Byte 36 is where "data" begins: 12 bytes of RIFF header plus 24 of "fmt ". The inserted
        // chunk states a length of 3 but takes 4 with its pad, so skipping just 3 would misread
        // the next chunk.
        byte[] file = [.. plain[..36], .. extra, .. plain[36..]];

        AudioClip clip = WavReader.Read(new MemoryStream(file), "c");

        Assert.Equal(3, clip.LengthSamples);
        Assert.Equal(0.75f, clip.Samples[2], 4);
    }

    [Fact]
    public void OtherFormatsAndBrokenFilesAreRejected()
    {
        var written = new MemoryStream();
        WavWriter.Write(written, [0.25f, 0.5f], 1, 48000);
        byte[] eightBit = written.ToArray();
        // Byte 34 holds the low byte of the bits per sample, so the file now claims 8-bit samples.
        eightBit[34] = 8;

        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(eightBit), "x"));
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(Encoding.ASCII.GetBytes("not a wav file at all")), "x"));
        // 42 bytes end inside the header of the "data" chunk, which spans bytes 36 to 43.
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(written.ToArray()[..42]), "x"));
    }
}
