using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Haulmark.Engine;

/// <summary>
/// Where a world's frames go: wall time per frame-loop stage and, in the fixed, per-frame and late callbacks, per
/// component type (summed over its instances). Off unless a host sets <see cref="World.Profiler"/>; then every stage
/// and callback is bracketed by two timestamps. Only the first call of a new component type allocates.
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

    private readonly long[] _stageTicks = new long[StageNames.Length];
    private readonly Dictionary<Type, long>[] _componentTicks = { new(), new(), new() };
    private readonly List<(string Name, long Ticks)> _physicsParts = new();
    private long _wholeTicks;

    /// <summary>Frames measured.</summary>
    public long Frames { get; private set; }

    /// <summary>Fixed steps measured.</summary>
    public long FixedSteps { get; private set; }

    /// <summary>Scaled game time measured, s.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Wall time of the measured frames, s.</summary>
    public double WallSeconds => _wholeTicks / (double)Stopwatch.Frequency;

    /// <summary>Wall time spent in <paramref name="stage"/>, s.</summary>
    public double Seconds(Stage stage) => _stageTicks[(int)stage] / (double)Stopwatch.Frequency;

    internal void AddStage(Stage stage, long ticks) => _stageTicks[(int)stage] += ticks;

    /// <summary>Adds the time since <paramref name="since"/> (a timestamp) to <paramref name="stage"/>; returns now.</summary>
    internal long Lap(Stage stage, long since)
    {
        long now = Stopwatch.GetTimestamp();
        AddStage(stage, now - since);
        return now;
    }

    /// <summary>Adds the time since <paramref name="since"/> to a named part of the physics step; returns now.</summary>
    internal long Lap(string physicsPart, long since)
    {
        long now = Stopwatch.GetTimestamp();
        AddPhysicsPart(physicsPart, now - since);
        return now;
    }

    /// <summary>Adds <paramref name="milliseconds"/> (a library's own timing) to a named part of the physics step.</summary>
    internal void AddPhysicsPartMilliseconds(string name, double milliseconds) =>
        AddPhysicsPart(name, (long)(milliseconds * 1e-3 * Stopwatch.Frequency));

    internal void AddComponent(int phase, Type type, long ticks)
    {
        var d = _componentTicks[phase];
        d.TryGetValue(type, out var t);
        d[type] = t + ticks;
    }

    /// <summary>Adds time to a named part of the physics step (shown under it); the names are the caller's constants.</summary>
    internal void AddPhysicsPart(string name, long ticks)
    {
        for (int i = 0; i < _physicsParts.Count; i++)
        {
            if (!ReferenceEquals(_physicsParts[i].Name, name)) continue;
            _physicsParts[i] = (name, _physicsParts[i].Ticks + ticks);
            return;
        }
        _physicsParts.Add((name, ticks));
    }

    internal void AddFrame(long ticks, float gameSeconds)
    {
        _wholeTicks += ticks;
        GameSeconds += gameSeconds;
        Frames++;
    }

    internal void AddFixedStep() => FixedSteps++;

    /// <summary>The figures as a markdown table: µs per frame, µs per game second and share of the wall time.</summary>
    public string Report(int topComponents = 12)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double wall = Math.Max(WallSeconds, 1e-12);
        sb.Append(c, $"{Frames} frames, {FixedSteps} fixed steps, {GameSeconds:0.0} s of game time in {WallSeconds:0.000} s: ")
          .Append(c, $"{(WallSeconds > 0 ? GameSeconds / WallSeconds : 0):0} game seconds per wall second\n\n");
        sb.Append("| part | µs per frame | µs per game second | share |\n|---|---:|---:|---:|\n");
        void Row(string name, long ticks)
        {
            double s = ticks / (double)Stopwatch.Frequency;
            sb.Append(c, $"| {name} | {s * 1e6 / Math.Max(Frames, 1):0.00} | {(GameSeconds > 0 ? s * 1e6 / GameSeconds : 0):0} | {100 * s / wall:0.0} % |\n");
        }
        for (int i = 0; i < StageNames.Length; i++)
        {
            Row(StageNames[i], _stageTicks[i]);
            if (i == (int)Stage.PhysicsStep)
                for (int k = 0; k < _physicsParts.Count; k++) Row("  physics: " + _physicsParts[k].Name, _physicsParts[k].Ticks);
            int phase = i == (int)Stage.FixedCallbacks ? 0 : i == (int)Stage.UpdateCallbacks ? 1 : i == (int)Stage.LateCallbacks ? 2 : -1;
            if (phase < 0) continue;
            var list = new List<KeyValuePair<Type, long>>(_componentTicks[phase]);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            for (int k = 0; k < list.Count && k < topComponents; k++)
                Row($"  {PhaseNames[phase]}: {list[k].Key.Name}", list[k].Value);
        }
        Row("whole frame", _wholeTicks);
        return sb.ToString();
    }
}
