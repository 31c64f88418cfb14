using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Haulmark.Engine.Raylib;

/// <summary>
/// Runs a world in a raylib window: resizable, vsync and a frame cap, F11 toggles fullscreen, F12 saves a PNG
/// screenshot (its path is logged), and the window closing or <see cref="App.QuitRequested"/> ends the run
/// cleanly. Each frame's real duration is measured and passed to <see cref="FrameLoop.RunFrame"/>. The host
/// plugs a <see cref="RenderPipeline"/> over <see cref="RaylibRenderBackend"/> in as the world's renderer and
/// feeds the world's input system (<see cref="World.GetInput"/>) from the window with a <see cref="RaylibInputDevice"/>
/// when it has no device yet, behind a <see cref="UiInputStage"/> so the screen UI gets the pointer first.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Text printed when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "No display found: set DISPLAY (or WAYLAND_DISPLAY) or run with --headless.";

    private readonly WindowHostOptions _options;
    private string? _f12Path;
    private bool _f12Requested;

    /// <summary>A host for <paramref name="world"/>; nothing opens before <see cref="Run"/>.</summary>
    public WindowHost(World world, WindowHostOptions options)
    {
        World = world;
        _options = options;
    }

    /// <summary>The world run.</summary>
    public World World { get; }

    /// <summary>The pipeline drawing the world (while running).</summary>
    public RenderPipeline? Pipeline { get; private set; }

    /// <summary>The GPU backend under <see cref="Pipeline"/> (while running): its counters describe the last frame drawn.</summary>
    public RaylibRenderBackend? Backend { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Why the last run failed (empty when it did not).</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Called before each frame with the frame's index (tests inject input here).</summary>
    internal Action<WindowHost, long>? BeforeFrame { get; set; }

    /// <summary>
    /// False with <paramref name="message"/> when no display is available (no DISPLAY on X11 systems, nor
    /// WAYLAND_DISPLAY). Opening a window without one would abort the process.
    /// </summary>
    public static bool TryCheckDisplay(out string message)
    {
        message = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        message = NoDisplayMessage;
        return false;
    }

    /// <summary>Opens the window, runs frames until it closes, the game quits or a limit is reached; returns the exit code.</summary>
    /// <summary>raylib's own log level: warnings, or everything with <c>HAULMARK_RAYLIB_LOG=1</c>.</summary>
    internal static TraceLogLevel RaylibTraceLevel =>
        Environment.GetEnvironmentVariable("HAULMARK_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning;

    public int Run()
    {
        if (!TryCheckDisplay(out var message))
        {
            Console.Error.WriteLine(message);
            return 2;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(RaylibTraceLevel);
        RL.SetConfigFlags(flags);
        RaylibFileHooks.Install();
        // Under a fresh X server the first context can fail to come up; try a few times before giving up.
        for (var attempt = 0; attempt < 3 && !RL.IsWindowReady(); attempt++)
        {
            if (attempt > 0)
            {
                RL.CloseWindow();
                Thread.Sleep(200);
            }
            RL.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        }
        if (!RL.IsWindowReady())
        {
            Fail("Could not open a window (no OpenGL 3.3 context).");
            return 1;
        }
        var previousRenderer = World.Renderer;
        try
        {
            string gpu = GlNative.Renderer();
            bool software = GlNative.IsSoftwareRenderer(gpu);
            Log.Info($"Renderer: {(gpu.Length > 0 ? gpu : "unknown")}{(software ? " (a software rasteriser)" : "")}.");
            QualitySettings.ReportRenderer(software);
            RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close".
            RL.SetWindowMinSize(320, 180);
            if (_options.TargetFps > 0) RL.SetTargetFPS(_options.TargetFps);
            if (_options.Fullscreen) ToggleFullscreen();
            var backend = new RaylibRenderBackend();
            Backend = backend;
            Pipeline = new RenderPipeline(backend);
            World.Renderer = Pipeline;
            // The window's keyboard, mouse and pads feed the world's input system, whose pointer the screen UI reads.
            var input = World.GetInput();
            if (input.Device is NullInputDevice) input.Device = new RaylibInputDevice();
            if (World.Input is not UiInputStage) World.Input = new UiInputStage(World, World.Input);
            return Loop(backend);
        }
        finally
        {
            World.Renderer = previousRenderer;
            // The window's device must not be read once the window is gone.
            if (World.Input is InputSystem or UiInputStage { Inner: InputSystem } && World.GetInput().Device is RaylibInputDevice)
            {
                World.GetInput().Device = NullInputDevice.Instance;
            }
            Pipeline?.Dispose();
            Pipeline = null;
            Backend = null;
            RL.CloseWindow();
        }
    }

    private int Loop(RaylibRenderBackend backend)
    {
        var fps = _options.TargetFps > 0 ? _options.TargetFps : 60;
        var last = RL.GetTime();
        var first = true;
        var shotWritten = false;
        while (!RL.WindowShouldClose() && !App.QuitRequested)
        {
            var now = RL.GetTime();
            var dt = first ? 1.0 / fps : now - last;
            last = now;
            first = false;
            if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            // F12 through the world's input (the window's keys plus any input script) when it has one; the picture is
            // taken in the frame after the press was seen.
            bool worldKeys = World.Input is InputSystem or UiInputStage { Inner: InputSystem };
            if (_f12Requested || (!worldKeys && RL.IsKeyPressed(KeyboardKey.F12)))
            {
                _f12Path = Path.Combine(_options.ScreenshotFolder, $"haulmark-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                _f12Requested = false;
            }

            var final = IsFinalFrame(dt);
            var capture = _f12Path ?? (final ? _options.ScreenshotPath : null);
            BeforeFrame?.Invoke(this, Frames);
            RunFrame(backend, (float)dt, capture);
            if (worldKeys && World.GetInput().GetKeyDown(Key.F12)) _f12Requested = true;
            if (_f12Path != null)
            {
                if (backend.LastScreenshotWritten) Log.Info("Screenshot saved: " + _f12Path);
                else Log.Warning("Could not save the screenshot " + _f12Path);
                _f12Path = null;
                if (final && _options.ScreenshotPath != null) RunFrame(backend, 0f, _options.ScreenshotPath);
            }
            if (final && _options.ScreenshotPath != null) shotWritten = backend.LastScreenshotWritten;
            if (final || LimitReached()) break;
        }
        if (_options.ScreenshotPath != null && !shotWritten && !App.QuitRequested && !RL.WindowShouldClose())
        {
            // The limit was reached by a frame not predicted to be the last (the time scale changed): show one more.
            RunFrame(backend, 0f, _options.ScreenshotPath);
            shotWritten = backend.LastScreenshotWritten;
        }
        if (_options.ScreenshotPath != null && !shotWritten)
        {
            Fail("Could not write the screenshot " + _options.ScreenshotPath + (Frames == 0 ? " (the window closed before the first frame)" : ""));
            return 1;
        }
        return 0;
    }

    private void Fail(string message)
    {
        LastError = message;
        Console.Error.WriteLine(message);
    }

    private void RunFrame(RaylibRenderBackend backend, float dt, string? screenshot)
    {
        if (screenshot != null) backend.RequestCapture(screenshot);
        _options.FrameStarting?.Invoke(this, Frames);
        FrameLoop.RunFrame(World, dt);
        _options.FrameEnded?.Invoke(this, Frames);
        Frames++;
    }

    private bool IsFinalFrame(double dt)
    {
        if (_options.MaxFrames is { } mf && Frames + 1 >= mf) return true;
        if (_options.MaxSeconds is { } ms)
        {
            // Host time, as the headless loop counts it: a paused game (time scale 0) or a faster one (1.5) does
            // not stretch or shorten the run.
            var next = World.Time.UnscaledSeconds + Math.Clamp(dt, 0.0, GameTime.MaxFrameTime);
            if (next + 1e-9 >= ms) return true;
        }
        return false;
    }

    private bool LimitReached() =>
        (_options.MaxFrames is { } mf && Frames >= mf) || (_options.MaxSeconds is { } ms && World.Time.UnscaledSeconds + 1e-9 >= ms);

    private void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            _windowedWidth = RL.GetScreenWidth();
            _windowedHeight = RL.GetScreenHeight();
            var m = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            RL.ToggleFullscreen();
            return;
        }
        RL.ToggleFullscreen();
        RL.SetWindowSize(_windowedWidth, _windowedHeight);
    }

    private int _windowedWidth = 1280;
    private int _windowedHeight = 720;
}
