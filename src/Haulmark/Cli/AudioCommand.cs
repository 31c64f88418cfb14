using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Haulmark.Content.Sounds;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Cli;

/// <summary>
/// <c>haulmark audio</c>: synthesizes the vehicle sounds and lists each clip with its length and levels, or with
/// <c>--export DIR</c> writes each clip as a 16-bit WAV named after its slot (e.g. <c>engine_on_pickup.wav</c>).
/// </summary>
internal static class AudioCommand
{
    /// <summary>
    /// Exit code when the export directory cannot be made or a file cannot be written (a directory that is
    /// plainly unusable is refused as a usage error, with the same code, before anything is synthesized).
    /// </summary>
    public const int ExportFailed = 2;

    public static Command Build()
    {
        var export = new Option<string?>("--export")
        {
            Description = "Write every vehicle sound clip as a 16-bit WAV file into DIR (made when missing).",
            HelpName = "DIR",
            CustomParser = OptionValues.OutputFolder,
        };
        var command = new Command("audio", "Synthesize the vehicle sounds and list their lengths and levels, or export them as WAV files.")
        {
            export,
        };
        command.SetAction(parse => Run(parse.GetValue(export), parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>Lists the clips (no directory) or exports them into <paramref name="directory"/>.</summary>
    /// <returns>0, or <see cref="ExportFailed"/> after one error line.</returns>
    internal static int Run(string? directory, TextWriter output, TextWriter error)
    {
        // Made afresh (the same samples as the game's cached clips) so the time printed is the synthesis itself.
        var clock = Stopwatch.StartNew();
        IReadOnlyList<AudioClip> clips = VehicleSounds.DistinctClips(VehicleSounds.CreateAll(VehicleSounds.DefaultSeed));
        double milliseconds = clock.Elapsed.TotalMilliseconds;

        if (directory is null)
        {
            foreach (AudioClip clip in clips)
                output.WriteLine($"{clip.Name,-26} {Describe(clip)}");
            output.WriteLine(Invariant($"{clips.Count} clips synthesized in {milliseconds:0} ms"));
            return 0;
        }

        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"haulmark audio: cannot create the directory \"{directory}\": {e.Message}");
            return ExportFailed;
        }

        foreach (AudioClip clip in clips)
        {
            string path = Path.Combine(directory, clip.Name + ".wav");
            try
            {
                WavWriter.WriteFile(path, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"haulmark audio: cannot write \"{path}\": {e.Message}");
                return ExportFailed;
            }
            output.WriteLine($"wrote {path} ({Describe(clip)})");
        }
        return 0;
    }

    private static string Describe(AudioClip clip) => Invariant(
        $"{clip.Length:0.000} s, peak {Decibels(ClipSynth.Peak(clip.Samples)),6:0.0} dBFS, RMS {Decibels(ClipSynth.Rms(clip.Samples)),6:0.0} dBFS");

    private static double Decibels(float level) => level > 0f ? 20 * Math.Log10(level) : double.NegativeInfinity;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
