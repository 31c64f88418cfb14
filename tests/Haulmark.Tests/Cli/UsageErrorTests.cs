/*
 * Calls GameCommand.Invoke in the test process with string writers for stdout and stderr, so no
 * separate game process is needed to see a mistake refused. One theory runs the table of wrong
 * command lines for the game, sim and audio commands; each row gives the expected start of the
 * message, then the arguments. Here puts the real folder in place of {dir} in both, and a listing
 * of that folder taken before and after the call shows whether an entry was added. A separate test
 * reads the help text.
 */
using System.CommandLine;
using Haulmark.Cli;

namespace Haulmark.Tests.Cli;

/// <summary>
/// Command-line mistakes, through the program's own entry point: each is exit code 2 and exactly one line on
/// stderr naming the option and the value, ending in "see --help"; nothing runs and nothing is left on disk.
/// </summary>
public sealed class UsageErrorTests : IDisposable
{
    // "{dir}" in a case stands for a fresh folder holding one file, "afile".
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haulmark-usage-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each row, so each row starts with its own folder holding just
    /// these two files.
    /// </summary>
    public UsageErrorTests()
    {
        Directory.CreateDirectory(_dir);
        // A file standing where a path needs a folder: the folder of {dir}/afile/shot.png cannot
        // be made, whatever rights the user has.
        File.WriteAllText(Path.Combine(_dir, "afile"), "in the way");
        // A script that exists, so rows that pass it fail on the mistake they are about, such as
        // 3601 seconds, and not on a missing file.
        File.WriteAllText(Path.Combine(_dir, "drive.txt"), "0 axis Vertical 1\n");
    }

    /// <summary>
    /// The folder still holds its files at this point, so a delete that is not recursive would
    /// throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Several rows sit right at an edge. 9223372036854775808 is one more than the largest long, so
    /// it is reported as too large and not as malformed; 49 and 101 lie just outside 50 to 100, and
    /// 6 just above 5. Enum.TryParse would accept digits and comma-joined names, so 0, 1, 99 and
    /// standard,sport must be refused as names. Where two things are wrong, the row fixes which is
    /// reported: a scenario with --seconds abc complains of the number, while --seconds 5 complains
    /// that a scenario runs to its own end.
    /// </summary>
    [Theory]
    // Numbers that do not read as the option's kind, or are out of range.
    [InlineData("haulmark: --frames \"abc\": not a whole number", "--headless", "--frames", "abc")]
    [InlineData("haulmark: --frames \"1.5\": not a whole number", "--headless", "--frames", "1.5")]
    [InlineData("haulmark: --frames \"1e3\": not a whole number", "--headless", "--frames", "1e3")]
    [InlineData("haulmark: --frames \"9223372036854775808\": too large a number", "--headless", "--frames", "9223372036854775808")]
    [InlineData("haulmark: --frames \"-5\": must be 0 or more", "--headless", "--frames", "-5")]
    [InlineData("haulmark: --frames needs a value (N)", "--headless", "--frames")]
    [InlineData("haulmark: --seconds \"abc\": not a number", "--headless", "--seconds", "abc")]
    [InlineData("haulmark: --seconds \"0\": must be more than 0", "--headless", "--seconds", "0")]
    [InlineData("haulmark: --seconds \"NaN\": not a number", "--headless", "--seconds", "NaN")]
    [InlineData("haulmark: --seconds \"Infinity\": not a number", "--headless", "--seconds", "Infinity")]
    [InlineData("haulmark: --width \"abc\": not a whole number", "--width", "abc")]
    [InlineData("haulmark: --width \"0\": must be between 320 and 7680", "--width", "0")]
    [InlineData("haulmark: --height \"abc\": not a whole number", "--height", "abc")]
    [InlineData("haulmark: --height \"100\": must be between 240 and 4320", "--height", "100")]
    [InlineData("haulmark: --quality \"6\": must be between 0 and 5", "--headless", "--quality", "6")]
    [InlineData("haulmark: --quality \"-1\": must be between 0 and 5", "--headless", "--quality", "-1")]
    [InlineData("haulmark: --quality \"Good\": not a whole number", "--headless", "--quality", "Good")]
    [InlineData("haulmark: --quality needs a value (Q)", "--headless", "--quality")]
    [InlineData("haulmark: --render-scale \"49\": must be between 50 and 100", "--headless", "--render-scale", "49")]
    [InlineData("haulmark: --render-scale \"101\": must be between 50 and 100", "--bench", "--render-scale", "101")]
    [InlineData("haulmark: --render-scale \"75%\": not a whole number", "--headless", "--render-scale", "75%")]
    [InlineData("haulmark: --render-scale \"0.5\": not a whole number", "--headless", "--render-scale", "0.5")]
    // Names and paths.
    [InlineData("haulmark: --scene \"Garge\": unknown scene; choose Splash, LoadScene, Garage, Level01, ProvingGround or Sandbox", "--headless", "--scene", "Garge")]
    [InlineData("haulmark: --settings \"\": the path is empty", "--headless", "--settings", "")]
    [InlineData("haulmark: --input-script \"{dir}/none.txt\": no such file", "--headless", "--input-script", "{dir}/none.txt")]
    [InlineData("haulmark: --screenshot \"\": the path is empty", "--screenshot", "")]
    [InlineData("haulmark: --screenshot \"{dir}/shot.jpg\": the file name must end in .png", "--screenshot", "{dir}/shot.jpg")]
    [InlineData("haulmark: --screenshot \"{dir}/afile/shot.png\": its folder cannot be made: \"{dir}/afile\" is a file", "--screenshot", "{dir}/afile/shot.png")]
    [InlineData("haulmark: --screenshot \"{dir}/afile/new/shot.png\": its folder cannot be made: \"{dir}/afile\" is a file", "--screenshot", "{dir}/afile/new/shot.png")]
    [InlineData("haulmark: --screenshot \"x.png\": needs a window; leave out --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("haulmark: --dump-state \"\": the path is empty", "--headless", "--dump-state", "")]
    [InlineData("haulmark: --dump-state \"{dir}\": that is a folder, not a file", "--headless", "--dump-state", "{dir}")]
    [InlineData("haulmark: --dump-state \"{dir}/new/\": that is a folder, not a file", "--headless", "--dump-state", "{dir}/new/")]
    [InlineData("haulmark: --dump-state \"{dir}/afile/state.json\": its folder cannot be made: \"{dir}/afile\" is a file", "--headless", "--dump-state", "{dir}/afile/state.json")]
    // Typos and strays.
    [InlineData("haulmark: unknown option \"--frmes\" (did you mean --frames?)", "--headless", "--frmes", "5")]
    [InlineData("haulmark: unexpected argument \"60\"", "--headless", "60")]
    [InlineData("haulmark: --frames takes one value; give it once", "--frames", "1", "--frames", "2")]
    [InlineData("haulmark: --jobs \"1\": sets how many jobs --autoplay plays; add --autoplay", "--headless", "--jobs", "1")]
    [InlineData("haulmark: --jobs \"0\": must be between 1 and ", "--headless", "--autoplay", "--jobs", "0")]
    [InlineData("haulmark: --bench drives its own route; leave out --autoplay", "--bench", "--autoplay")]
    // sim: one scenario or one script, names only from the lists, lengths only for scripts, paths checked first.
    [InlineData("haulmark sim: give either --scenario NAME or --input-script PATH", "sim")]
    [InlineData("haulmark sim: --scenario \"launch\" and --input-script \"{dir}/drive.txt\": give only one of them", "sim", "--scenario", "launch", "--input-script", "{dir}/drive.txt")]
    [InlineData("haulmark sim: --scenario \"drift\": unknown scenario; choose launch, brake, skidpad, slope, coast, shift, straight, stepsteer or circle", "sim", "--scenario", "drift")]
    [InlineData("haulmark sim: --scenario \"script\": unknown scenario; choose launch, brake, skidpad, slope, coast, shift, straight, stepsteer or circle", "sim", "--scenario", "script")]
    [InlineData("haulmark sim: --scenario \"0\": unknown scenario; choose launch, brake, skidpad, slope, coast, shift, straight, stepsteer or circle", "sim", "--scenario", "0")]
    [InlineData("haulmark sim: --seconds \"5\": sets the length of an --input-script run; a scenario runs to its own end", "sim", "--scenario", "launch", "--seconds", "5")]
    [InlineData("haulmark sim: --seconds \"abc\": not a number", "sim", "--seconds", "abc", "--scenario", "launch")]
    [InlineData("haulmark sim: --seconds \"abc\": not a number", "sim", "--input-script", "{dir}/drive.txt", "--seconds", "abc")]
    [InlineData("haulmark sim: --seconds \"3601\": must be more than 0 and at most 3600", "sim", "--input-script", "{dir}/drive.txt", "--seconds", "3601")]
    [InlineData("haulmark sim: --preset \"99\": unknown preset; choose none, ", "sim", "--scenario", "launch", "--preset", "99")]
    [InlineData("haulmark sim: --preset \"1\": unknown preset; choose none, ", "sim", "--scenario", "launch", "--preset", "1")]
    [InlineData("haulmark sim: --tires \"99\": unknown tire set; choose standard, ", "sim", "--scenario", "launch", "--tires", "99")]
    [InlineData("haulmark sim: --tires \"standard,sport\": unknown tire set; choose standard, ", "sim", "--scenario", "launch", "--tires", "standard,sport")]
    [InlineData("haulmark sim: --vehicle \"truck\": unknown vehicle; choose pickup, pickup-trailer, sand, brick or sweeper", "sim", "--scenario", "launch", "--vehicle", "truck")]
    [InlineData("haulmark sim: --input-script \"{dir}/none.txt\": no such file", "sim", "--input-script", "{dir}/none.txt")]
    [InlineData("haulmark sim: --csv \"{dir}\": that is a folder, not a file", "sim", "--scenario", "launch", "--csv", "{dir}")]
    [InlineData("haulmark sim: --csv \"{dir}/afile/run.csv\": its folder cannot be made: \"{dir}/afile\" is a file", "sim", "--scenario", "launch", "--csv", "{dir}/afile/run.csv")]
    [InlineData("haulmark sim: unknown option \"--scenaro\" (did you mean --scenario?)", "sim", "--scenaro", "launch")]
    // audio: the export folder is checked before anything is synthesized.
    [InlineData("haulmark audio: --export \"{dir}/afile\": that is a file, not a folder", "audio", "--export", "{dir}/afile")]
    [InlineData("haulmark audio: --export \"{dir}/afile/below\": the folder cannot be made: \"{dir}/afile\" is a file", "audio", "--export", "{dir}/afile/below")]
    [InlineData("haulmark audio: --export \"\": the path is empty", "audio", "--export", "")]
    public void AMistakeIsOneLineNamingTheOptionAndValueAndExitCodeTwo(string expected, params string[] args)
    {
        // Listed with subfolders, so a folder made on the way to a refused path, such as new in
        // {dir}/new/, would show up.
        string[] before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories);
        var output = new StringWriter();
        var error = new StringWriter();

        // Here is applied to every argument, since a path can stand anywhere in a row. The
        // configuration puts the two writers in place of the console, and the return value is the
        // exit code.
        int exit = GameCommand.Invoke(args.Select(Here).ToArray(), new InvocationConfiguration { Output = output, Error = error });

        Assert.Equal(2, exit);
        // By default System.CommandLine answers a parse error with the help text as well; an empty
        // stdout rules that out.
        Assert.Equal("", output.ToString());
        // Empty pieces are dropped, so the closing newline adds no line, while a second message
        // makes Single fail.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, because some rows stop early: the upper limit of --jobs and
        // the lists of presets and tire sets are left open, so adding a preset does not break its
        // row.
        Assert.StartsWith(Here(expected), line);
        // Covers the end that the comparison above leaves open: however long the list of choices
        // is, the message must finish this way.
        Assert.EndsWith("; see --help", line);
        // Paths are compared entry by entry after the call has returned, so a new, removed or
        // renamed entry fails the row.
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void TheDevHelpSaysWhatTheOptionDoesAndPromisesNoWipe()
    {
        var output = new StringWriter();

        // Asking for help is no mistake, so the exit code is 0 and the text goes to stdout.
        Assert.Equal(0, GameCommand.Invoke(["--help"], new InvocationConfiguration { Output = output, Error = new StringWriter() }));

        string help = output.ToString();
        Assert.Contains("--dump-state <PATH>", help);
        // The search covers the whole help text, so the word may not turn up in the description of
        // another option either.
        Assert.DoesNotContain("wiped", help);
    }

    /// <summary>
    /// Text without {dir} comes back unchanged. For {dir}/none.txt the argument and the expected
    /// message get the same full path, so the program has to echo the path as it was typed.
    /// </summary>
    private string Here(string text) => text.Replace("{dir}", _dir);
}
