using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Raylib;
using Haulmark.Engine.Raylib.Audio;
using Haulmark.Vehicles;

namespace Haulmark.Cli;

/// <summary>
/// <c>--bench</c>: runs the scene in a window with vsync and the frame cap off, drives a fixed route when the scene
/// has a driven truck (gas held, a slow steering sway through the virtual input device; the camera stays where the
/// scene puts it otherwise), and after <see cref="WarmupFrames"/> frames times the next ones. Prints one JSON object
/// on stdout: frame, update and draw times, managed allocation and collections during the measured frames, the
/// renderer's draws and triangles, the window size, the quality level and the render scale.
/// </summary>
internal static class BenchRun
{
    /// <summary>Frames run before measuring (shaders compiled, meshes uploaded, the JIT settled).</summary>
    public const int WarmupFrames = 120;

    /// <summary>Measured frames when <c>--frames</c> is not given.</summary>
    public const long DefaultFrames = 600;

    /// <summary>Largest <c>--frames</c> the bench takes (its per-frame records are made up front).</summary>
    public const long MaxFrames = 1_000_000;

    /// <summary>Half width of the weave the route follows either side of the truck's starting line, m.</summary>
    private const float WeaveHalfWidth = 1.5f;

    /// <summary>Game time of one full left-right weave, s.</summary>
    private const float WeavePeriod = 8f;

    /// <summary>Tilt per metre off the weave and per radian of heading off the starting line (a damped steer-back).</summary>
    private const float OffsetGain = 0.04f, HeadingGain = 0.5f;

    /// <summary>Largest tilt the route uses, −1 … 1 (a few degrees of lock).</summary>
    private const float MaxTilt = 0.15f;

    public static int Run(World world, RunOptions o)
    {
        long measured = o.Frames ?? DefaultFrames;
        var record = new Record((int)measured);
        var route = new Route();
        world.Audio = new AudioStage(new AudioSystem(new RaylibAudioOutput()));
        var input = world.GetInput();
        // The route is the only input: the window's keyboard and mouse are not read (the host keeps its own
        // device only while the world has none).
        input.Device = new VirtualInputDevice();
        world.Scenes.LoadNow(o.Scene);
        var host = new WindowHost(world, new WindowHostOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            VSync = false,
            TargetFps = 0,
            MaxFrames = WarmupFrames + measured,
            ScreenshotPath = o.ScreenshotPath,
            FrameStarting = (_, _) => route.Drive(input.Virtual, world.Time.Seconds),
            FrameEnded = record.FrameEnded,
        });
        int exit = host.Run();
        if (exit != 0) return exit;
        if (record.Count < measured)
        {
            Console.Error.WriteLine($"The bench ended after {record.Count} of {measured} measured frames (the window closed).");
            return GameRunner.ExitCannotStart;
        }
        Console.Out.WriteLine(record.ToJson(o.Scene));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>
    /// The fixed route: full gas and a gentle weave of ±<see cref="WeaveHalfWidth"/> m about the line the driven truck
    /// starts on (a truck taken over later, such as a work truck parked at the kerb that a job hands over, drives on
    /// the same line when it faces the same way, so it pulls out into the lane instead of weaving along the kerb into
    /// lamp posts and parked trucks), steered back towards it by its offset and heading, so the truck stays on its road whatever the frame
    /// rate. Nothing is pressed in a scene without a driven truck.
    /// </summary>
    private sealed class Route
    {
        private Node? _truck;
        private Vector3 _origin, _ahead, _side;

        public void Drive(VirtualInputDevice keys, double seconds)
        {
            var roster = VehicleController.sharedInstance();
            var truck = roster != null && roster.IsActiveAndEnabled ? roster.selectedCar : null;
            if (truck == null)
            {
                keys.ClearAxis(DefaultInputAxes.Vertical);
                keys.TiltX = null;
                return;
            }
            if (truck != _truck)
            {
                bool first = _truck == null;
                _truck = truck;
                if (first || Vector3.Dot(Flat(truck.Forward, _ahead), _ahead) <= 0.7f)
                {
                    _origin = truck.Position;
                    _ahead = Flat(truck.Forward, Vector3.UnitZ);
                    _side = new Vector3(_ahead.Z, 0f, -_ahead.X);
                }
            }
            float target = WeaveHalfWidth * (float)Math.Sin(2.0 * Math.PI * (seconds % WeavePeriod) / WeavePeriod);
            float offset = Vector3.Dot(truck.Position - _origin, _side);
            Vector3 heading = Flat(truck.Forward, _ahead);
            float angle = MathF.Atan2(Vector3.Dot(heading, _side), Vector3.Dot(heading, _ahead));
            keys.SetAxis(DefaultInputAxes.Vertical, 1f);
            keys.TiltX = Math.Clamp(OffsetGain * (target - offset) - HeadingGain * angle, -MaxTilt, MaxTilt);
        }

        private static Vector3 Flat(Vector3 v, Vector3 fallback)
        {
            v.Y = 0f;
            float length = v.Length();
            return length > 1e-4f ? v / length : fallback;
        }
    }

    /// <summary>The measured frames' figures, kept in arrays made before the run so that recording allocates nothing.</summary>
    internal sealed class Record
    {
        private readonly double[] _frameMs;
        private readonly double[] _updateMs;
        private readonly double[] _drawMs;
        private readonly int[] _draws;
        private readonly long[] _triangles;
        private long _lastEnd;
        private long _allocStart, _allocEnd, _allocLast;
        private int _allocFrames;
        private int _gen0Start, _gen2Start, _gen0, _gen2;
        private int _width, _height;

        public Record(int frames)
        {
            _frameMs = new double[frames];
            _updateMs = new double[frames];
            _drawMs = new double[frames];
            _draws = new int[frames];
            _triangles = new long[frames];
        }

        /// <summary>Measured frames recorded so far.</summary>
        public int Count { get; private set; }

        public void FrameEnded(WindowHost host, long frame)
        {
            long now = Stopwatch.GetTimestamp();
            long index = frame - WarmupFrames;
            if (index == -1)
            {
                _allocStart = GC.GetAllocatedBytesForCurrentThread();
                _allocLast = _allocStart;
                _gen0Start = GC.CollectionCount(0);
                _gen2Start = GC.CollectionCount(2);
            }
            else if (index >= 0 && index < _frameMs.Length)
            {
                var backend = host.Backend;
                double frameMs = Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds;
                double drawMs = backend == null ? 0 : backend.LastFrameDrawTicks * 1000.0 / Stopwatch.Frequency;
                int i = (int)index;
                _frameMs[i] = frameMs;
                _drawMs[i] = drawMs;
                _updateMs[i] = Math.Max(0, frameMs - drawMs);
                _draws[i] = backend?.LastFrameDraws ?? 0;
                _triangles[i] = backend?.LastFrameTriangles ?? 0;
                // Frames that allocated at all: per-frame work allocates nothing, so these are events (a new
                // contact pair growing the physics pools, an ad loaded and logged).
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                if (allocated != _allocLast) _allocFrames++;
                _allocLast = allocated;
                Count = i + 1;
                if (Count == _frameMs.Length)
                {
                    _allocEnd = GC.GetAllocatedBytesForCurrentThread();
                    _gen0 = GC.CollectionCount(0) - _gen0Start;
                    _gen2 = GC.CollectionCount(2) - _gen2Start;
                    _width = backend?.ScreenWidth ?? 0;
                    _height = backend?.ScreenHeight ?? 0;
                }
            }
            _lastEnd = now;
        }

        /// <summary>The one JSON object the bench prints.</summary>
        public string ToJson(string scene)
        {
            int n = Count;
            double[] frame = Sorted(_frameMs, n);
            double p50 = Percentile(frame, 0.5);
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("scene", scene);
                w.WriteNumber("frames", n);
                w.WriteNumber("fps_median", Round(p50 > 0 ? 1000.0 / p50 : 0, 1));
                w.WriteNumber("frame_ms_p50", Round(p50, 3));
                w.WriteNumber("frame_ms_p95", Round(Percentile(frame, 0.95), 3));
                w.WriteNumber("frame_ms_p99", Round(Percentile(frame, 0.99), 3));
                w.WriteNumber("frame_ms_max", Round(n > 0 ? frame[n - 1] : 0, 3));
                w.WriteNumber("update_ms_p50", Round(Percentile(Sorted(_updateMs, n), 0.5), 3));
                w.WriteNumber("draw_ms_p50", Round(Percentile(Sorted(_drawMs, n), 0.5), 3));
                w.WriteNumber("alloc_bytes_per_frame", Round(n > 0 ? (double)(_allocEnd - _allocStart) / n : 0, 1));
                w.WriteNumber("alloc_frames", _allocFrames);
                w.WriteNumber("gc_gen0", _gen0);
                w.WriteNumber("gc_gen2", _gen2);
                w.WriteNumber("draw_calls", (long)Percentile(Sorted(_draws, n), 0.5));
                w.WriteNumber("triangles", (long)Percentile(Sorted(_triangles, n), 0.5));
                w.WriteNumber("width", _width);
                w.WriteNumber("height", _height);
                w.WriteNumber("quality", QualitySettings.Level);
                w.WriteNumber("render_scale", QualitySettings.RenderScale);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static double[] Sorted<T>(T[] values, int n) where T : struct, IConvertible
        {
            var sorted = new double[n];
            for (int i = 0; i < n; i++) sorted[i] = values[i].ToDouble(null);
            Array.Sort(sorted);
            return sorted;
        }

        /// <summary>Nearest-rank percentile of sorted values (0 when there are none).</summary>
        internal static double Percentile(double[] sorted, double p)
        {
            if (sorted.Length == 0) return 0;
            int rank = (int)Math.Ceiling(p * sorted.Length);
            return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
        }

        private static double Round(double v, int digits) => Math.Round(v, digits, MidpointRounding.AwayFromZero);
    }
}
