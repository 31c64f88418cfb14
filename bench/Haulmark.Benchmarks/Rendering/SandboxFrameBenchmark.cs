using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Content.Scenes;

namespace Haulmark.Benchmarks.Rendering;

/// <summary>
/// One frame of the sandbox scene (camera, sun, lit meshes, a render-to-texture camera, screen UI) through the
/// full frame loop and render pipeline on the headless backend: culling, callbacks, draw sorting, UI layout
/// and the overlay pass, without GPU time. Allocated must be 0 B.
/// </summary>
[MemoryDiagnoser]
public class SandboxFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The scene's animated box logs a line every 2 s (an animation event); a log line is formatted (allocated) and
        // written to stderr and the user's log file, which is not the frame being measured.
        Log.Configure(toStderr: false, filePath: null);
        _host = new HeadlessHost();
        _host.World.Renderer = new RenderPipeline(new NullRenderBackend());
        // The input system on the null device behind the UI stage, as the game has it: the scene's components
        // read keys and the pointer every frame.
        _host.World.GetInput();
        SandboxScene.Register(_host.World);
        using (var log = MemoryLogSink.Attach())
        {
            _host.World.Scenes.LoadNow(SandboxScene.Name);
            _host.RunFrames(120);
            // A frame that fails part-way measures the failure, not the frame.
            foreach (var (level, text) in log.Entries)
            {
                if (level >= LogLevel.Warning)
                    throw new InvalidOperationException($"The sandbox logged while warming up: {level} {text}");
            }
        }
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
