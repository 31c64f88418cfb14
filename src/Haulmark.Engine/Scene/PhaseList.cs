namespace Haulmark.Engine;

/// <summary>
/// Components of one phase kept sorted by (execution order, creation serial). Components that join
/// while the phase runs wait in a side list and join after it; leaving marks the slot empty.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Component?> _items = new(256);
    private readonly List<Component> _joining = new(32);
    private bool _iterating;
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (_iterating)
        {
            _joining.Add(c);
            return;
        }
        Insert(c);
    }

    public void Remove(Component c)
    {
        var j = _joining.IndexOf(c);
        if (j >= 0)
        {
            _joining.RemoveAt(j);
            return;
        }
        var i = Find(c);
        if (i < 0) return;
        if (_iterating)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    /// <summary>Begins a pass; returns the number of slots to visit with <see cref="At"/>.</summary>
    public int Begin()
    {
        _iterating = true;
        return _items.Count;
    }

    public Component? At(int i) => _items[i];

    public void End()
    {
        _iterating = false;
        if (_holes > 0)
        {
            _items.RemoveAll(static c => c == null);
            _holes = 0;
        }
        for (var i = 0; i < _joining.Count; i++) Insert(_joining[i]);
        _joining.Clear();
    }

    private void Insert(Component c)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Compare(_items[mid]!, c) < 0) lo = mid + 1;
            else hi = mid;
        }
        _items.Insert(lo, c);
    }

    private int Find(Component c)
    {
        // Binary search on the key; holes (null) only exist while iterating, so fall back to a scan then.
        if (_holes == 0)
        {
            int lo = 0, hi = _items.Count - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) >> 1;
                var cmp = Compare(_items[mid]!, c);
                if (cmp == 0) return _items[mid] == c ? mid : -1;
                if (cmp < 0) lo = mid + 1;
                else hi = mid - 1;
            }
            return -1;
        }
        return _items.IndexOf(c);
    }

    private static int Compare(Component a, Component b)
    {
        var o = a.Order.CompareTo(b.Order);
        return o != 0 ? o : a.Serial.CompareTo(b.Serial);
    }

    /// <summary>Orders components by execution order, then creation order (shared, allocation-free).</summary>
    public static readonly IComparer<Component> ExecutionOrder = new OrderComparer();

    /// <summary>
    /// The same order as a delegate made once, for sorting spans: sorting a list with an <see cref="IComparer{T}"/>
    /// makes a delegate of its compare method on every call.
    /// </summary>
    public static readonly Comparison<Component> ExecutionOrderComparison = Compare;

    private sealed class OrderComparer : IComparer<Component>
    {
        public int Compare(Component? a, Component? b) => PhaseList.Compare(a!, b!);
    }
}
