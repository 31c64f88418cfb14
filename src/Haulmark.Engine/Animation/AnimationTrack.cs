using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// The keyframes of one node of an animated hierarchy: local position, rotation and scale, each optional.
/// Between keys positions and scales interpolate linearly and rotations by spherical interpolation (shortest
/// arc); before the first key and after the last the nearest key holds.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<VectorKey> _position = new();
    private readonly List<RotationKey> _rotation = new();
    private readonly List<VectorKey> _scale = new();

    internal AnimationTrack(string path) => Path = path;

    /// <summary>Path of the animated node from the node carrying the <see cref="Animation"/>: "" for that node itself, else child names "a/b".</summary>
    public string Path { get; }

    /// <summary>Position keys in time order.</summary>
    public IReadOnlyList<VectorKey> PositionKeys => _position;

    /// <summary>Rotation keys in time order.</summary>
    public IReadOnlyList<RotationKey> RotationKeys => _rotation;

    /// <summary>Scale keys in time order.</summary>
    public IReadOnlyList<VectorKey> ScaleKeys => _scale;

    /// <summary>Time of the last key of any property, s.</summary>
    public float EndTime
    {
        get
        {
            var end = 0f;
            if (_position.Count > 0) end = MathF.Max(end, _position[^1].Time);
            if (_rotation.Count > 0) end = MathF.Max(end, _rotation[^1].Time);
            if (_scale.Count > 0) end = MathF.Max(end, _scale[^1].Time);
            return end;
        }
    }

    /// <summary>Adds (or replaces, at the same time) a local position key, m.</summary>
    public AnimationTrack Position(float time, Vector3 value)
    {
        Insert(_position, new VectorKey(CheckTime(time), value), static k => k.Time);
        return this;
    }

    /// <summary>Adds (or replaces, at the same time) a local rotation key.</summary>
    public AnimationTrack Rotation(float time, Quaternion value)
    {
        Insert(_rotation, new RotationKey(CheckTime(time), Quaternion.Normalize(value)), static k => k.Time);
        return this;
    }

    /// <summary>Adds a local rotation key given as Euler angles, degrees (see <see cref="MathEx.Euler(in Vector3)"/>).</summary>
    public AnimationTrack Rotation(float time, Vector3 eulerDegrees) => Rotation(time, MathEx.Euler(eulerDegrees));

    /// <summary>Adds (or replaces, at the same time) a local scale key.</summary>
    public AnimationTrack Scale(float time, Vector3 value)
    {
        Insert(_scale, new VectorKey(CheckTime(time), value), static k => k.Time);
        return this;
    }

    internal bool HasPosition => _position.Count > 0;

    internal bool HasRotation => _rotation.Count > 0;

    internal bool HasScale => _scale.Count > 0;

    internal Vector3 SamplePosition(float t) => SampleVector(_position, t);

    internal Vector3 SampleScale(float t) => SampleVector(_scale, t);

    internal Quaternion SampleRotation(float t)
    {
        var keys = _rotation;
        var n = keys.Count;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        var i = Segment(keys, t, static k => k.Time);
        var a = keys[i];
        var b = keys[i + 1];
        return MathEx.Slerp(a.Value, b.Value, (t - a.Time) / (b.Time - a.Time));
    }

    private static Vector3 SampleVector(List<VectorKey> keys, float t)
    {
        var n = keys.Count;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        var i = Segment(keys, t, static k => k.Time);
        var a = keys[i];
        var b = keys[i + 1];
        return Vector3.Lerp(a.Value, b.Value, (t - a.Time) / (b.Time - a.Time));
    }

    /// <summary>Index i with keys[i].Time ≤ t &lt; keys[i + 1].Time (t strictly inside the key range).</summary>
    private static int Segment<T>(List<T> keys, float t, Func<T, float> time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (time(keys[mid]) <= t) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private static void Insert<T>(List<T> keys, T key, Func<T, float> time)
    {
        var t = time(key);
        var i = keys.Count;
        while (i > 0 && time(keys[i - 1]) > t) i--;
        if (i > 0 && time(keys[i - 1]) == t) keys[i - 1] = key;
        else keys.Insert(i, key);
    }

    private static float CheckTime(float time)
    {
        if (!(time >= 0) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), "Key times are finite and not negative.");
        return time;
    }
}
