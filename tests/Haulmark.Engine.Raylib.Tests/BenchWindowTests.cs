/*
 * Runs the game command inside the test process for 30 frames of the Garage scene, then parses
 * what it printed. The constructor and Dispose give the test its own temporary folder, which holds
 * the settings file, so the run does not depend on the settings of the person at the machine.
 */
using System.CommandLine;
using System.Text.Json;
using Haulmark.Cli;

namespace Haulmark.Engine.Raylib.Tests;

/// <summary>The game's --bench in a real window: one JSON object with the measured frames' figures.</summary>
[Collection(WindowCollection.Name)]
public sealed class BenchWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "haulmark-bench-" + Guid.NewGuid().ToString("N"));

    public BenchWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Bench_measures_the_frames_after_the_warm_up_and_prints_one_json_object()
    {
        var stdout = Console.Out;
        var captured = new StringWriter();
        int exit;
        // Console.Out belongs to the whole process, so it is swapped just for the call and put
        // back in the finally block even if the command throws. Console and command output share
        // one writer, which lets any stray print show up below.
        Console.SetOut(captured);
        try
        {
            exit = GameCommand.Invoke(
                ["--scene", "Garage", "--bench", "--frames", "30", "--no-ads", "--settings", Path.Combine(_folder, "settings.json")],
                new InvocationConfiguration { Output = captured, Error = new StringWriter() });
        }
        finally
        {
            Console.SetOut(stdout);
        }

        Assert.Equal(0, exit);
        // Dropping empty entries ignores the trailing newline; a second line of any kind fails
        // here.
        string line = Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Garage", root.GetProperty("scene").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal(1280, root.GetProperty("width").GetInt32());
        Assert.Equal(720, root.GetProperty("height").GetInt32());
        Assert.True(root.GetProperty("fps_median").GetDouble() > 0);
        // Timings vary between machines, so these checks test signs and relations, such as the
        // slowest frame being no faster than the median, and not fixed values.
        Assert.True(root.GetProperty("frame_ms_max").GetDouble() >= root.GetProperty("frame_ms_p50").GetDouble());
        Assert.True(root.GetProperty("draw_calls").GetInt32() > 0);
        Assert.InRange(root.GetProperty("alloc_frames").GetInt32(), 0, 30);
        Assert.True(root.GetProperty("alloc_bytes_per_frame").GetDouble() >= 0);
    }
}
