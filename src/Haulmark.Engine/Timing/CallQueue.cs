namespace Haulmark.Engine;

/// <summary>
/// Pending delayed and repeating named calls: a binary min-heap on (due time, scheduling order), so a frame costs
/// O(log n) for each call that falls due instead of a scan of every pending call per delivery. Cancelled calls
/// are blanked in place and dropped when they reach the top, or all at once when they pile up.
/// Calls scheduled while a frame's calls are being delivered wait in a side list until that delivery ends.
/// </summary>
internal sealed class CallQueue
{
    internal struct Call
    {
        public Component? Owner; // null: cancelled
        public string Name;
        public double Due;
        public float Interval; // < 0: one-shot
        public long Id;
    }

    /// <summary>Blanked entries tolerated before the heap is rebuilt without them.</summary>
    private const int CompactThreshold = 64;

    private readonly List<Call> _heap = new(64);
    private readonly List<Call> _incoming = new(16);
    private int _cancelled;
    private long _nextId;
    private bool _delivering;

    /// <summary>Number of live pending calls.</summary>
    public int Count => _heap.Count - _cancelled + _incoming.Count;

    public void Add(Component owner, string name, double due, float interval)
    {
        var call = new Call { Owner = owner, Name = name, Due = due, Interval = interval, Id = ++_nextId };
        if (_delivering) _incoming.Add(call);
        else Push(call);
    }

    /// <summary>Cancels the owner's calls of that name (every call of the owner when <paramref name="name"/> is null).</summary>
    public void Cancel(Component owner, string? name)
    {
        for (var i = 0; i < _heap.Count; i++)
        {
            var c = _heap[i];
            if (c.Owner != owner || (name != null && c.Name != name)) continue;
            c.Owner = null;
            _heap[i] = c;
            _cancelled++;
        }
        for (var i = _incoming.Count - 1; i >= 0; i--)
        {
            var c = _incoming[i];
            if (c.Owner == owner && (name == null || c.Name == name)) _incoming.RemoveAt(i);
        }
        if (_cancelled > CompactThreshold && _cancelled * 2 > _heap.Count) Compact();
    }

    public bool Contains(Component owner, string name)
    {
        for (var i = 0; i < _heap.Count; i++)
        {
            if (_heap[i].Owner == owner && _heap[i].Name == name) return true;
        }
        for (var i = 0; i < _incoming.Count; i++)
        {
            if (_incoming[i].Owner == owner && _incoming[i].Name == name) return true;
        }
        return false;
    }

    public void BeginDelivery() => _delivering = true;

    /// <summary>
    /// Takes the next call due by <paramref name="now"/>, earliest first, ties in scheduling order. A repeating
    /// call goes back in at its next due time, so one long frame delivers every repetition that fell into it.
    /// </summary>
    public bool TryTakeDue(double now, out Call call)
    {
        while (_heap.Count > 0)
        {
            var top = _heap[0];
            if (top.Owner == null)
            {
                RemoveTop();
                _cancelled--;
                continue;
            }
            if (top.Owner.IsDestroyed)
            {
                RemoveTop();
                continue;
            }
            if (top.Due > now) break;
            RemoveTop();
            if (top.Interval >= 0)
            {
                var next = top;
                next.Due += top.Interval;
                Push(next);
            }
            call = top;
            return true;
        }
        call = default;
        return false;
    }

    public void EndDelivery()
    {
        _delivering = false;
        for (var i = 0; i < _incoming.Count; i++) Push(_incoming[i]);
        _incoming.Clear();
    }

    private static bool Before(in Call a, in Call b) => a.Due < b.Due || (a.Due == b.Due && a.Id < b.Id);

    private void Push(Call call)
    {
        _heap.Add(call);
        var i = _heap.Count - 1;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(call, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = call;
    }

    private void RemoveTop()
    {
        var last = _heap[^1];
        _heap.RemoveAt(_heap.Count - 1);
        if (_heap.Count > 0) SiftDown(0, last);
    }

    private void SiftDown(int i, Call call)
    {
        var n = _heap.Count;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= n) break;
            if (child + 1 < n && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], call)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = call;
    }

    private void Compact()
    {
        _heap.RemoveAll(static c => c.Owner == null);
        _cancelled = 0;
        for (var i = (_heap.Count >> 1) - 1; i >= 0; i--) SiftDown(i, _heap[i]);
    }
}
