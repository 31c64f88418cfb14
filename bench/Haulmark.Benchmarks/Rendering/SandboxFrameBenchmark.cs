using BenchmarkDotNet.Attributes;
using Haulmark.Engine;
using Haulmark.Scenes;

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
        _host = new HeadlessHost();
        _host.World.Renderer = new RenderPipeline(new NullRenderBackend());
        _host.World.Input = new UiInputStage(_host.World, null);
        SandboxScene.Register(_host.World);
        _host.World.Scenes.LoadNow(SandboxScene.Name);
        _host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
