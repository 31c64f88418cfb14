using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public ContactPair? Pair;
    }

    /// <summary>Two colliders in contact, with the collision as each of them sees it.</summary>
    private sealed class ContactPair
    {
        public readonly Collision ViewA = new();
        public readonly Collision ViewB = new();
        public long LastStep;
        public bool IsNew;

        public void Init(Collider a, Collider b)
        {
            ViewA.ThisCollider = a;
            ViewA.Collider = b;
            ViewB.ThisCollider = b;
            ViewB.Collider = a;
            ViewA.ClearContacts();
            ViewB.ClearContacts();
            ViewA.RelativeVelocity = default;
            ViewB.RelativeVelocity = default;
            IsNew = true;
        }

        /// <summary>Drops the colliders so that a pooled pair keeps nothing alive.</summary>
        public void Release()
        {
            ViewA.ClearContacts();
            ViewB.ClearContacts();
            ViewA.ThisCollider = ViewA.Collider = ViewB.ThisCollider = ViewB.Collider = null!;
        }
    }

    /// <summary>Collects tree query results without boxing or allocating.</summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;

        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    // Sized up front so that the first contacts and overlaps of a session do not allocate mid-game.
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly List<ContactPair> _endedPairs = new(16);
    private readonly Stack<ContactPair> _pairPool = CreatePairPool(32);
    private readonly Dictionary<long, ContactPair> _pairs = new(64);
    private readonly List<ContactPair> _touched = new(64);
    private readonly List<long> _vanished = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new(32);
    private List<long> _triggerPairs = new(32);
    private List<long> _lastTriggerPairs = new(32);
    private HashSet<long> _triggerSet = new(32);
    private HashSet<long> _lastTriggerSet = new(32);
    private bool _dispatching;

    /// <summary>Contact pairs made up front: the first collisions of a scene then cost no allocation.</summary>
    private static Stack<ContactPair> CreatePairPool(int count)
    {
        var pool = new Stack<ContactPair>(count);
        for (var i = 0; i < count; i++) pool.Push(new ContactPair());
        return pool;
    }

    private static long PairKey(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static int KeyLow(long key) => (int)(key >> 32);

    private static int KeyHigh(long key) => (int)(key & 0xFFFFFFFF);

    // ----- triggers -----

    /// <summary>
    /// Finds the trigger overlaps of this step by testing the shapes of every body against what its bounds
    /// touch (static triggers are found from the bodies that enter them), then reports the pairs that
    /// appeared and vanished since the last step: exactly one enter and one exit per crossing.
    /// </summary>
    private void CollectTriggerPairs()
    {
        (_triggerPairs, _lastTriggerPairs) = (_lastTriggerPairs, _triggerPairs);
        (_triggerSet, _lastTriggerSet) = (_lastTriggerSet, _triggerSet);
        _triggerPairs.Clear();
        _triggerSet.Clear();
        if (_triggers.Count > 0)
        {
            var sink = new ProxySink { Items = _candidates };
            for (var bi = 0; bi < _bodies.Count; bi++)
            {
                var rb = _bodies[bi];
                // One candidate search per body, over the box round all of its shapes; each shape then tests only
                // the candidates its own box touches (a truck has a dozen shapes).
                bool any = false, ownTrigger = false;
                JBoundingBox all = default;
                for (var ci = 0; ci < rb.Attached.Count; ci++)
                {
                    var c = rb.Attached[ci];
                    ownTrigger |= c.IsTrigger;
                    for (var si = 0; si < c.Shapes.Count; si++)
                    {
                        var box = c.Shapes[si].WorldBoundingBox;
                        all = any ? JBoundingBox.CreateMerged(in all, in box) : box;
                        any = true;
                    }
                }
                if (!any) continue;
                _candidates.Clear();
                // A body with a trigger of its own overlaps anything, so it asks the tree. One without can only
                // overlap the world's triggers, which are few: their boxes are tested directly instead of the
                // tree's walk past the city's ground and buildings under the body.
                // The body's own plain shapes only look among the triggers either way.
                _triggerCandidates.Clear();
                if (ownTrigger) _j.DynamicTree.Query(ref sink, in all);
                TriggerCandidates(rb, in all);
                for (var ci = 0; ci < rb.Attached.Count; ci++)
                {
                    var c = rb.Attached[ci];
                    var among = c.IsTrigger ? _candidates : _triggerCandidates;
                    if (among.Count == 0) continue;
                    for (var si = 0; si < c.Shapes.Count; si++) FindTriggerOverlaps(c, c.Shapes[si], among);
                }
                _candidates.Clear();
                _triggerCandidates.Clear();
            }
        }
        for (var i = 0; i < _triggerPairs.Count; i++)
        {
            var key = _triggerPairs[i];
            if (!_lastTriggerSet.Contains(key)) QueueTrigger(EventKind.TriggerEnter, key);
        }
        for (var i = 0; i < _lastTriggerPairs.Count; i++)
        {
            var key = _lastTriggerPairs[i];
            if (!_triggerSet.Contains(key)) QueueTrigger(EventKind.TriggerExit, key);
        }
    }

    /// <summary>
    /// The shapes of the world's triggers, not on <paramref name="rb"/>, whose boxes touch <paramref name="box"/>,
    /// into the trigger candidates.
    /// </summary>
    private void TriggerCandidates(Rigidbody rb, in JBoundingBox box)
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var d = _triggers[i];
            if (d.Owner == rb) continue;
            var shapes = d.Shapes;
            for (var si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                if (s.RigidBody == null) continue;
                var otherBox = s.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in box, in otherBox)) _triggerCandidates.Add(s);
            }
        }
    }

    /// <summary>Records the trigger overlaps of one shape of a body among <paramref name="candidates"/>.</summary>
    private void FindTriggerOverlaps(Collider c, RigidBodyShape shape, List<IDynamicTreeProxy> candidates)
    {
        var box = shape.WorldBoundingBox;
        var rb = c.Owner;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape { Collider: { } d } || candidates[i] is not RigidBodyShape other) continue;
            var otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox)) continue;
            if (d == c || !(c.IsTrigger || d.IsTrigger) || d.Owner == rb) continue;
            // A pair of two bodies is tested once, from the collider with the smaller id.
            if (d.Owner != null && d.Id < c.Id) continue;
            if (!LayersCollide(c.Node.Layer, d.Node.Layer) || BodiesIgnored(c, d)) continue;
            var key = PairKey(c, d);
            if (_triggerSet.Contains(key)) continue;
            var a = shape.RigidBody!;
            var b = other.RigidBody!;
            JQuaternion oa = a.Orientation, ob = b.Orientation;
            JVector pa = a.Position, pb = b.Position;
            if (!NarrowPhase.Overlap(shape, other, in oa, in ob, in pa, in pb)) continue;
            _triggerSet.Add(key);
            _triggerPairs.Add(key);
        }
    }

    private void QueueTrigger(EventKind kind, long key)
    {
        var a = ColliderById(KeyLow(key));
        var b = ColliderById(KeyHigh(key));
        if (a == null || b == null) return;
        _events.Add(new PhysicsEvent { Kind = kind, A = a, B = b });
    }

    // ----- contacts -----

    /// <summary>
    /// Groups the solver's contacts by collider pair and reports pairs that appeared (enter), persisted (stay)
    /// or vanished (exit) since the last step, with the relative velocity at the first contact point.
    /// </summary>
    private void CollectContactPairs()
    {
        var step = StepCount;
        _touched.Clear();
        var contacts = _j.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // A contact that slid past Jitter2's break distance within a substep was still used by the
            // solver this step (its bit 4–7 stays set); counting it keeps a fast slide along a wall one
            // continuous contact instead of an exit and a new enter every few steps.
            if ((cd.UsageMask & UsedOrValidAll) == 0) continue;
            if (!_shapeColliders.TryGetValue(cd.Key.Key1, out var c1) || !_shapeColliders.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 == c2) continue;
            var key = PairKey(c1, c2);
            if (!_pairs.TryGetValue(key, out var pair))
            {
                pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
                if (c1.Id < c2.Id) pair.Init(c1, c2);
                else pair.Init(c2, c1);
                _pairs.Add(key, pair);
            }
            if (pair.LastStep != step)
            {
                pair.LastStep = step;
                pair.ViewA.ClearContacts();
                pair.ViewB.ClearContacts();
                _touched.Add(pair);
            }
            AddContacts(ref cd, c1, c2, pair);
        }
        for (var i = 0; i < _touched.Count; i++)
        {
            var pair = _touched[i];
            if (pair.ViewA.ContactCount == 0) continue;
            _events.Add(new PhysicsEvent
            {
                Kind = pair.IsNew ? EventKind.CollisionEnter : EventKind.CollisionStay,
                A = pair.ViewA.ThisCollider,
                B = pair.ViewB.ThisCollider,
                Pair = pair,
            });
            pair.IsNew = false;
        }
        _touched.Clear();
        _vanished.Clear();
        foreach (var kv in _pairs)
        {
            if (kv.Value.LastStep != step) _vanished.Add(kv.Key);
        }
        for (var i = 0; i < _vanished.Count; i++)
        {
            var pair = _pairs[_vanished[i]];
            _pairs.Remove(_vanished[i]);
            QueueCollisionExit(pair);
        }
        _vanished.Clear();
    }

    private static void AddContacts(ref ContactData cd, Collider c1, Collider c2, ContactPair pair)
    {
        var x1 = JitterConvert.ToN(cd.Body1.Data.Position);
        var x2 = JitterConvert.ToN(cd.Body2.Data.Position);
        var mask = cd.UsageMask;
        // The solver normal points from the first shape to the second; each side gets it pointing at itself.
        var aIsFirst = pair.ViewA.ThisCollider == c1;
        if ((mask & (ContactData.MaskContact0 | (ContactData.MaskContact0 << 4))) != 0) AddContact(ref cd.Contact0, x1, x2, c1.Owner, c2.Owner, aIsFirst, pair);
        if ((mask & (ContactData.MaskContact1 | (ContactData.MaskContact1 << 4))) != 0) AddContact(ref cd.Contact1, x1, x2, c1.Owner, c2.Owner, aIsFirst, pair);
        if ((mask & (ContactData.MaskContact2 | (ContactData.MaskContact2 << 4))) != 0) AddContact(ref cd.Contact2, x1, x2, c1.Owner, c2.Owner, aIsFirst, pair);
        if ((mask & (ContactData.MaskContact3 | (ContactData.MaskContact3 << 4))) != 0) AddContact(ref cd.Contact3, x1, x2, c1.Owner, c2.Owner, aIsFirst, pair);
    }

    /// <summary>Slots valid now (bits 0–3) or used by the last solve (bits 4–7).</summary>
    private const uint UsedOrValidAll = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    private static void AddContact(ref ContactData.Contact ct, in Vector3 x1, in Vector3 x2, Rigidbody? rb1, Rigidbody? rb2, bool aIsFirst, ContactPair pair)
    {
        var p1 = x1 + JitterConvert.ToN(ct.RelativePosition1);
        var p2 = x2 + JitterConvert.ToN(ct.RelativePosition2);
        var n = JitterConvert.ToN(ct.Normal);
        var point = 0.5f * (p1 + p2);
        // While the shapes overlap, the normal points from the point on the second body to the one on the first.
        var separation = -Vector3.Dot(p1 - p2, n);
        if (pair.ViewA.ContactCount == 0)
        {
            // Velocities from before the solver resolved the contact: the speed of the impact.
            var v1 = rb1 != null ? rb1.PreStepVelocity + Vector3.Cross(rb1.PreStepAngularVelocity, point - x1) : Vector3.Zero;
            var v2 = rb2 != null ? rb2.PreStepVelocity + Vector3.Cross(rb2.PreStepAngularVelocity, point - x2) : Vector3.Zero;
            pair.ViewA.RelativeVelocity = aIsFirst ? v2 - v1 : v1 - v2;
            pair.ViewB.RelativeVelocity = -pair.ViewA.RelativeVelocity;
        }
        var nA = aIsFirst ? -n : n;
        pair.ViewA.AddContact(new ContactPoint { Point = point, Normal = nA, Separation = separation, ThisCollider = pair.ViewA.ThisCollider, OtherCollider = pair.ViewA.Collider });
        pair.ViewB.AddContact(new ContactPoint { Point = point, Normal = -nA, Separation = separation, ThisCollider = pair.ViewB.ThisCollider, OtherCollider = pair.ViewB.Collider });
    }

    private void QueueCollisionExit(ContactPair pair)
    {
        pair.ViewA.ClearContacts();
        pair.ViewB.ClearContacts();
        _events.Add(new PhysicsEvent
        {
            Kind = EventKind.CollisionExit,
            A = pair.ViewA.ThisCollider,
            B = pair.ViewB.ThisCollider,
            Pair = pair,
        });
        _endedPairs.Add(pair);
    }

    /// <summary>Ends the overlaps and contacts of a collider that leaves the world; their exits go out with the next callbacks.</summary>
    private void EndPairsOf(Collider c)
    {
        // Between steps the overlaps known so far are those of the last step.
        for (var i = 0; i < _triggerPairs.Count; i++)
        {
            var key = _triggerPairs[i];
            if (KeyLow(key) != c.Id && KeyHigh(key) != c.Id) continue;
            _triggerPairs.RemoveAt(i--);
            _triggerSet.Remove(key);
            QueueTrigger(EventKind.TriggerExit, key);
        }
        _vanished.Clear();
        foreach (var kv in _pairs)
        {
            if (KeyLow(kv.Key) == c.Id || KeyHigh(kv.Key) == c.Id) _vanished.Add(kv.Key);
        }
        for (var i = 0; i < _vanished.Count; i++)
        {
            var pair = _pairs[_vanished[i]];
            _pairs.Remove(_vanished[i]);
            QueueCollisionExit(pair);
        }
        _vanished.Clear();
    }

    // ----- dispatch -----

    private void DispatchEvents()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may end more pairs (deactivating nodes); those exits are appended and delivered here too.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        DeliverTrigger(e.A, e.B, true);
                        DeliverTrigger(e.B, e.A, true);
                        break;
                    case EventKind.TriggerExit:
                        DeliverTrigger(e.A, e.B, false);
                        DeliverTrigger(e.B, e.A, false);
                        break;
                    default:
                        DeliverCollision(e.A, e.Pair!.ViewA, e.Kind);
                        DeliverCollision(e.B, e.Pair!.ViewB, e.Kind);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            for (var i = 0; i < _endedPairs.Count; i++)
            {
                _endedPairs[i].Release();
                _pairPool.Push(_endedPairs[i]);
            }
            _endedPairs.Clear();
            _dispatching = false;
        }
    }

    private static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        var n = self.Node;
        DeliverTrigger(n, other, enter);
        var bodyNode = self.Owner?.Node;
        if (bodyNode != null && bodyNode != n) DeliverTrigger(bodyNode, other, enter);
    }

    private static void DeliverTrigger(Node n, Collider other, bool enter)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsAwake) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                c.ReportFailure(enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit), e);
            }
        }
    }

    private static void DeliverCollision(Collider self, Collision view, EventKind kind)
    {
        var n = self.Node;
        DeliverCollision(n, view, kind);
        var bodyNode = self.Owner?.Node;
        if (bodyNode != null && bodyNode != n) DeliverCollision(bodyNode, view, kind);
    }

    private static void DeliverCollision(Node n, Collision view, EventKind kind)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsAwake) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: c.OnCollisionEnter(view); break;
                    case EventKind.CollisionStay: c.OnCollisionStay(view); break;
                    default: c.OnCollisionExit(view); break;
                }
            }
            catch (Exception e)
            {
                c.ReportFailure(kind switch
                {
                    EventKind.CollisionEnter => nameof(Component.OnCollisionEnter),
                    EventKind.CollisionStay => nameof(Component.OnCollisionStay),
                    _ => nameof(Component.OnCollisionExit),
                }, e);
            }
        }
    }
}
