using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Haulmark.Engine;

/// <summary>
/// Where a world's frames go: wall time per frame-loop stage and, in the fixed, per-frame and late callbacks, per
/// component type (summed over its instances), with the managed bytes the game's thread allocated in each, how many
/// frames allocated there and the last of them, and a list of the last allocations by frame. Off unless a host sets
/// <see cref="World.Profiler"/>; then every stage and callback is bracketed by two timestamps and two reads of the
/// thread's allocated bytes. Only the first call of a new component type or physics part allocates, and that is left
/// out of the figures.
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>The frame loop's own stages, in the order they run.</summary>
    public enum Stage
    {
        Input,
        FixedCallbacks,
        PhysicsStep,
        ContactCallbacks,
        UpdateCallbacks,
        Routines,
        Animation,
        LateCallbacks,
        Render,
        Audio,
        EndOfFrame,
    }

    private static readonly string[] StageNames =
    {
        "input poll", "fixed callbacks", "physics step", "contact callbacks, fixed-step waits, pose interpolation", "per-frame callbacks",
        "delayed calls and routines", "animation", "late callbacks", "render", "audio", "end of frame (destroys, scene switches)",
    };

    private static readonly string[] PhaseNames = { "fixed", "update", "late" };

    /// <summary>Allocations kept for the report's list: the last ones (a ring), each a stage, component or part in a frame.</summary>
    private const int EventCapacity = 64;

    /// <summary>Time and managed allocation of one row of the table.</summary>
    private struct Figures
    {
        public long Ticks;
        public long Bytes;
        public long AllocatingFrames;
        public long LastAllocatingFrame;
    }

    /// <summary>One allocation seen by the profiler: where (a stage, a component type or a part of the physics step) and when.</summary>
    private struct AllocationEvent
    {
        public long Frame;
        public int Stage;
        public Type? Component;
        public string? PhysicsPart;
        public long Bytes;
    }

    private readonly Figures[] _stages = new Figures[StageNames.Length];
    private readonly Dictionary<Type, Figures>[] _components = { new(), new(), new() };
    private readonly List<(string Name, Figures Figures)> _physicsParts = new();
    private readonly AllocationEvent[] _events = new AllocationEvent[EventCapacity];
    private long _eventCount;
    private Figures _whole, _betweenFrames;
    private long _wholeTicks;

    // Allocation marks, in bytes the thread allocated minus the profiler's own (a new row's entry): the end of the
    // last frame, the last stage lap, the last physics part lap and the start of the running component callback.
    private long _ownBytes, _frameEndMark, _frameStartMark, _stageMark, _partMark, _componentMark;
    private bool _framesBegun;

    /// <summary>Frames measured.</summary>
    public long Frames { get; private set; }

    /// <summary>Fixed steps measured.</summary>
    public long FixedSteps { get; private set; }

    /// <summary>Scaled game time measured, s.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Wall time of the measured frames, s.</summary>
    public double WallSeconds => _wholeTicks / (double)Stopwatch.Frequency;

    /// <summary>Wall time spent in <paramref name="stage"/>, s.</summary>
    public double Seconds(Stage stage) => _stages[(int)stage].Ticks / (double)Stopwatch.Frequency;

    /// <summary>Managed bytes the game's thread allocated in <paramref name="stage"/>.</summary>
    public long AllocatedBytes(Stage stage) => _stages[(int)stage].Bytes;

    /// <summary>Managed bytes the game's thread allocated in the measured frames, the stages' sum and what ran between them.</summary>
    public long FrameAllocatedBytes => _whole.Bytes;

    /// <summary>Managed bytes the thread allocated between one measured frame's end and the next one's start (the host's own work).</summary>
    public long BetweenFramesAllocatedBytes => _betweenFrames.Bytes;

    /// <summary>Managed bytes allocated on this thread, less what the profiler itself allocated for its rows.</summary>
    private long Bytes() => GC.GetAllocatedBytesForCurrentThread() - _ownBytes;

    /// <summary>
    /// Starts a frame: what the thread allocated since the last frame ended is counted as between frames; returns now
    /// (a timestamp).
    /// </summary>
    internal long BeginFrame()
    {
        long bytes = Bytes();
        if (_framesBegun) Count(ref _betweenFrames, bytes - _frameEndMark, -1, null, null);
        _framesBegun = true;
        _frameStartMark = _stageMark = _partMark = bytes;
        return Stopwatch.GetTimestamp();
    }

    internal void AddStage(Stage stage, long ticks) => _stages[(int)stage].Ticks += ticks;

    /// <summary>
    /// Adds the time since <paramref name="since"/> (a timestamp) to <paramref name="stage"/>, and what was allocated
    /// since the last lap (or the frame's start); returns now.
    /// </summary>
    internal long Lap(Stage stage, long since)
    {
        long bytes = Bytes();
        ref var f = ref _stages[(int)stage];
        Count(ref f, bytes - _stageMark, (int)stage, null, null);
        _stageMark = _partMark = bytes;
        long now = Stopwatch.GetTimestamp();
        f.Ticks += now - since;
        return now;
    }

    /// <summary>
    /// Adds the time since <paramref name="since"/> to a named part of the physics step, and what was allocated since
    /// the part before it (or the stage's start); returns now.
    /// </summary>
    internal long Lap(string physicsPart, long since)
    {
        long bytes = Bytes() - _partMark;
        long now = Stopwatch.GetTimestamp();
        AddPhysicsPart(physicsPart, now - since, bytes);
        _partMark = Bytes();
        return now;
    }

    /// <summary>Adds <paramref name="milliseconds"/> (a library's own timing) to a named part of the physics step.</summary>
    internal void AddPhysicsPartMilliseconds(string name, double milliseconds) =>
        AddPhysicsPart(name, (long)(milliseconds * 1e-3 * Stopwatch.Frequency));

    /// <summary>Starts timing one component's callback; returns now (a timestamp) for <see cref="AddComponent"/>.</summary>
    internal long BeginComponent()
    {
        _componentMark = Bytes();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Adds a callback's time and what it allocated since <see cref="BeginComponent"/> to its type's row.</summary>
    internal void AddComponent(int phase, Type type, long ticks)
    {
        long bytes = Bytes() - _componentMark;
        long own = GC.GetAllocatedBytesForCurrentThread();
        ref var f = ref CollectionsMarshal.GetValueRefOrAddDefault(_components[phase], type, out _);
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - own;
        f.Ticks += ticks;
        int stage = phase == 0 ? (int)Stage.FixedCallbacks : phase == 1 ? (int)Stage.UpdateCallbacks : (int)Stage.LateCallbacks;
        Count(ref f, bytes, stage, type, null);
    }

    /// <summary>Adds time to a named part of the physics step (shown under it); the names are the caller's constants.</summary>
    internal void AddPhysicsPart(string name, long ticks, long bytes = 0)
    {
        var parts = CollectionsMarshal.AsSpan(_physicsParts);
        for (int i = 0; i < parts.Length; i++)
        {
            if (!ReferenceEquals(parts[i].Name, name)) continue;
            parts[i].Figures.Ticks += ticks;
            Count(ref parts[i].Figures, bytes, (int)Stage.PhysicsStep, null, name);
            return;
        }
        long own = GC.GetAllocatedBytesForCurrentThread();
        _physicsParts.Add((name, new Figures { Ticks = ticks }));
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - own;
        Count(ref CollectionsMarshal.AsSpan(_physicsParts)[^1].Figures, bytes, (int)Stage.PhysicsStep, null, name);
    }

    /// <summary>Adds an allocation to a row (once per frame in its count of frames) and to the list of the last ones.</summary>
    private void Count(ref Figures f, long bytes, int stage, Type? component, string? physicsPart)
    {
        if (bytes <= 0) return;
        f.Bytes += bytes;
        if (f.AllocatingFrames == 0 || f.LastAllocatingFrame != Frames) f.AllocatingFrames++;
        f.LastAllocatingFrame = Frames;
        ref var e = ref _events[_eventCount++ % EventCapacity];
        e.Frame = Frames;
        e.Stage = stage;
        e.Component = component;
        e.PhysicsPart = physicsPart;
        e.Bytes = bytes;
    }

    internal void AddFrame(long ticks, float gameSeconds)
    {
        long bytes = Bytes();
        if (bytes != _frameStartMark)
        {
            _whole.Bytes += bytes - _frameStartMark;
            _whole.AllocatingFrames++;
            _whole.LastAllocatingFrame = Frames;
        }
        _frameEndMark = bytes;
        _wholeTicks += ticks;
        GameSeconds += gameSeconds;
        Frames++;
    }

    internal void AddFixedStep() => FixedSteps++;

    /// <summary>
    /// The figures as a markdown table: µs per frame, µs per game second, share of the wall time, and the managed bytes
    /// the game's thread allocated with the number of frames that allocated and the last of them (frames count from 0);
    /// then the last allocations one by one.
    /// </summary>
    public string Report(int topComponents = 12)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double wall = Math.Max(WallSeconds, 1e-12);
        sb.Append(c, $"{Frames} frames, {FixedSteps} fixed steps, {GameSeconds:0.0} s of game time in {WallSeconds:0.000} s: ")
          .Append(c, $"{(WallSeconds > 0 ? GameSeconds / WallSeconds : 0):0} game seconds per wall second\n\n");
        sb.Append("| part | µs per frame | µs per game second | share | B allocated | frames allocating | last |\n|---|---:|---:|---:|---:|---:|---:|\n");
        void Row(string name, in Figures f)
        {
            double s = f.Ticks / (double)Stopwatch.Frequency;
            sb.Append(c, $"| {name} | {s * 1e6 / Math.Max(Frames, 1):0.00} | {(GameSeconds > 0 ? s * 1e6 / GameSeconds : 0):0} | {100 * s / wall:0.0} % | ")
              .Append(c, $"{f.Bytes} | {f.AllocatingFrames} | {(f.AllocatingFrames > 0 ? f.LastAllocatingFrame.ToString(c) : "")} |\n");
        }
        for (int i = 0; i < StageNames.Length; i++)
        {
            Row(StageNames[i], _stages[i]);
            if (i == (int)Stage.PhysicsStep)
                for (int k = 0; k < _physicsParts.Count; k++) Row("  physics: " + _physicsParts[k].Name, _physicsParts[k].Figures);
            int phase = i == (int)Stage.FixedCallbacks ? 0 : i == (int)Stage.UpdateCallbacks ? 1 : i == (int)Stage.LateCallbacks ? 2 : -1;
            if (phase < 0) continue;
            // The slowest types, and every type that allocated after them.
            var list = new List<KeyValuePair<Type, Figures>>(_components[phase]);
            list.Sort((a, b) => b.Value.Ticks.CompareTo(a.Value.Ticks));
            for (int k = 0; k < list.Count; k++)
                if (k < topComponents || list[k].Value.Bytes > 0) Row($"  {PhaseNames[phase]}: {list[k].Key.Name}", list[k].Value);
        }
        Row("between frames (the host's loop)", _betweenFrames);
        var whole = _whole;
        whole.Ticks = _wholeTicks;
        Row("whole frame", whole);

        long shown = Math.Min(_eventCount, EventCapacity);
        if (shown > 0)
        {
            sb.Append(c, $"\nThe last {shown} of {_eventCount} allocations:\n\n");
            sb.Append("| frame | where | B |\n|---:|---|---:|\n");
            // The ring in time order; a stage's lap comes after the components and parts inside it, so those are
            // listed before their stage.
            for (long k = _eventCount - shown; k < _eventCount; k++)
            {
                var e = _events[k % EventCapacity];
                string where = e.Stage < 0 ? "between frames (the host's loop)"
                    : e.Component != null ? $"{StageNames[e.Stage]}: {e.Component.FullName}"
                    : e.PhysicsPart != null ? $"{StageNames[e.Stage]}: {e.PhysicsPart}"
                    : StageNames[e.Stage];
                sb.Append(c, $"| {e.Frame} | {where} | {e.Bytes} |\n");
            }
        }
        return sb.ToString();
    }
}
