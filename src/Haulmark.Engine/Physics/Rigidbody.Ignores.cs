namespace Haulmark.Engine;

public sealed partial class Rigidbody
{
    /// <summary>Why a pair of bodies does not collide: asked for by code, and by how many joints.</summary>
    private struct CollisionIgnore
    {
        public Rigidbody Other;
        public bool Requested;
        public int Joints;
    }

    // Usually empty or one entry (a truck and its trailer), so a scan beats a set.
    private readonly List<CollisionIgnore> _ignores = new(0);

    /// <summary>True when contacts and trigger overlaps between this body and <paramref name="other"/> are switched off.</summary>
    internal bool IgnoresCollisionWith(Rigidbody other)
    {
        var list = _ignores;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Other, other)) return true;
        }
        return false;
    }

    /// <summary>
    /// Changes one reason for ignoring the pair on both bodies: <paramref name="requested"/> sets the code's
    /// request, <paramref name="jointDelta"/> counts a joint in or out. A pair that becomes ignored loses its
    /// current contacts at once.
    /// </summary>
    internal static void ChangeIgnore(Rigidbody a, Rigidbody b, bool? requested, int jointDelta)
    {
        var wasIgnored = a.IgnoresCollisionWith(b);
        a.ChangeIgnoreEntry(b, requested, jointDelta);
        b.ChangeIgnoreEntry(a, requested, jointDelta);
        var ignored = a.IgnoresCollisionWith(b);
        if (ignored && !wasIgnored)
        {
            // Contacts made before the pair was ignored would keep pushing until they break by themselves.
            var world = a.InWorld;
            if (world != null && world == b.InWorld) world.DropContacts(a, b);
        }
    }

    private void ChangeIgnoreEntry(Rigidbody other, bool? requested, int jointDelta)
    {
        var index = -1;
        for (var i = 0; i < _ignores.Count; i++)
        {
            if (!ReferenceEquals(_ignores[i].Other, other)) continue;
            index = i;
            break;
        }
        var e = index >= 0 ? _ignores[index] : new CollisionIgnore { Other = other };
        if (requested.HasValue) e.Requested = requested.Value;
        e.Joints = Math.Max(0, e.Joints + jointDelta);
        var keep = e.Requested || e.Joints > 0;
        if (index >= 0)
        {
            if (keep) _ignores[index] = e;
            else _ignores.RemoveAt(index);
        }
        else if (keep)
        {
            _ignores.Add(e);
        }
    }
}
