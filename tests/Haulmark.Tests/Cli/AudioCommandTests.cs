/*
 * Exports and lists the synthesized vehicle sounds through the audio command and checks files,
 * output lines and exit codes. Run sends the arguments through the real parser and captures both
 * output streams, while one test calls the command directly to get past the parser's own checks.
 * Exported files are read back with WavReader and compared with the clips in memory. Each test
 * works in a temporary folder of its own, removed afterwards.
 */
using System.CommandLine;
using Haulmark.Cli;
using Haulmark.Content.Sounds;
using Haulmark.Engine.Audio;

namespace Haulmark.Tests.Cli;

/// <summary><c>haulmark audio</c>, run through the command-line parser as the program runs it.</summary>
public sealed class AudioCommandTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "haulmark-audio-" + Guid.NewGuid().ToString("N"));

    public AudioCommandTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = GameCommand.Invoke(["audio", .. args], new InvocationConfiguration { Output = output, Error = error });
        return (exit, output.ToString(), error.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void ExportWritesEveryClipAsAReadableWavNamedAfterItsSlot()
    {
        // Neither level exists yet, so the export has to create the parent folder too.
        string dir = Path.Combine(root, "new", "sounds");

        var (exit, output, error) = Run("--export", dir);

        Assert.Equal(0, exit);
        Assert.Equal("", error);
        // Vehicles can share a clip, so duplicates are removed first; otherwise the counts of
        // lines and files would not match.
        IReadOnlyList<AudioClip> clips = VehicleSounds.DistinctClips(VehicleSounds.All);
        string[] lines = Lines(output);
        Assert.Equal(clips.Count, lines.Length);
        Assert.Equal(clips.Count, Directory.GetFiles(dir).Length);
        for (int i = 0; i < clips.Count; i++)
        {
            string path = Path.Combine(dir, clips[i].Name + ".wav");
            Assert.StartsWith($"wrote {path} (", lines[i]);
            AudioClip read = WavReader.ReadFile(path);
            Assert.Equal(clips[i].Name, read.Name);
            Assert.Equal((1, Mixer.SampleRate, clips[i].LengthSamples), (read.Channels, read.SampleRate, read.LengthSamples));
            ReadOnlySpan<float> a = clips[i].Samples, b = read.Samples;
            // Writing rounds each sample to a 16-bit step, which can shift it by half a step,
            // 0.5/32767 or about 0.000015. The extra 1e-6 allows for float rounding.
            for (int s = 0; s < a.Length; s++)
                Assert.True(MathF.Abs(a[s] - b[s]) <= 0.5f / 32767f + 1e-6f, $"{clips[i].Name} sample {s}");
        }
        Assert.Contains(lines, l => l.Contains("engine_on_pickup.wav (2.000 s, peak"));
    }

    [Fact]
    public void ExportIntoAnExistingDirectoryReplacesTheFiles()
    {
        // The old content is not a valid WAV, so reading the file back works only if it was
        // replaced completely.
        File.WriteAllText(Path.Combine(root, "skid.wav"), "not a wav");

        Assert.Equal(0, Run("--export", root).Exit);
        Assert.Equal(VehicleSounds.All[0].Skid.LengthSamples, WavReader.ReadFile(Path.Combine(root, "skid.wav")).LengthSamples);
    }

    /// <summary>
    /// Three ways to fail: the path is itself a file, its parent is a file, or it is empty. The
    /// empty one is passed on as it is, since joining it to the root would give a valid folder.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    [InlineData("")]
    public void ADirectoryThatCannotBeMadeAtExportTimeIsOneErrorLineAndExitCodeTwo(string target)
    {
        // The command line refuses such a directory before the run (see UsageErrorTests); this is the guard for
        // one that turns bad between the check and the export.
        File.WriteAllText(Path.Combine(root, "file"), "in the way");
        string dir = target.Length == 0 ? "" : Path.Combine(root, target);
        var outputWriter = new StringWriter();
        var errorWriter = new StringWriter();

        int exit = AudioCommand.Run(dir, outputWriter, errorWriter);
        string output = outputWriter.ToString(), error = errorWriter.ToString();

        Assert.Equal(2, exit);
        // Nothing may be reported as written before the directory is known to exist.
        Assert.Equal("", output);
        string line = Assert.Single(Lines(error));
        Assert.StartsWith($"haulmark audio: cannot create the directory \"{dir}\": ", line);
    }

    [Fact]
    public void WithoutExportItListsTheClipsWithTheirLevels()
    {
        var (exit, output, error) = Run();

        Assert.Equal(0, exit);
        Assert.Equal("", error);
        string[] lines = Lines(output);
        // Sixteen clips, one line each, plus the closing summary with the time taken, which varies
        // and is matched by pattern only.
        Assert.Equal(17, lines.Length);
        Assert.StartsWith("engine_on_pickup ", lines[0]);
        Assert.Contains("2.000 s, peak", lines[0]);
        Assert.Matches(@"^16 clips synthesized in \d+ ms$", lines[^1]);
    }
}
