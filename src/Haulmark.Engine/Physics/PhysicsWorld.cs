using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

/// <summary>
/// The physics of one <see cref="Engine.World"/>, on Jitter2: created when the first body or collider of the
/// world becomes active, stepped once per fixed step, single-threaded and deterministic for equal inputs.
/// Each step: pending re-bindings, body teleports and kinematic moves, moved static colliders, physics
/// wheels, forces, joint anchors; the solver; pose write-back, joint forces; trigger overlaps and contact pairs compared with the last
/// step. <see cref="DispatchCallbacks"/> then delivers enter / stay / exit callbacks.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStage
{
    /// <summary>Friction of colliders without a material.</summary>
    public const float DefaultFriction = 0.6f;

    private readonly Jitter2.World _j;
    private readonly Jitter2.World.WorldStep _preSubStep;
    private readonly uint[] _collisionMask = new uint[Layers.Count];
    private bool _disposed;

    internal PhysicsWorld(World owner)
    {
        Owner = owner;
        Array.Fill(_collisionMask, uint.MaxValue);
        _j = new Jitter2.World
        {
            // Sleeping would freeze bodies that wheels hold up with forces alone; the game has few dynamic bodies.
            AllowDeactivation = false,
            // Repeatable solver order: the same inputs give bit-identical results, also across processes.
            SolveMode = SolveMode.Deterministic,
            // The game steps at 0.02 s; two substeps keep contacts stiff at that step.
            SubstepCount = 2,
            Gravity = JitterConvert.ToJ(new Vector3(0f, -9.81f, 0f)),
        };
        _j.DynamicTree.Filter = CandidatePair;
        WarmFirstContact();
        _j.BroadPhaseFilter = new LayerPairFilter(this);
        _j.NarrowPhaseFilter = new RestingContactFilter();
        _preSubStep = PreSubStep;
        _j.PreSubStep += _preSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        WarmNarrowPhase();
        WarmContacts();
        // The runtime makes a type's default equality comparer on its first use; removing a collider, a body or a shape
        // from the lists and tables is the first use for these. Made now, not when a game event first removes one.
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<ulong>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
        _ = EqualityComparer<RigidBodyShape>.Default;
    }

    // The physics library's per-body set of contact records and list of the moving bodies it touches: made empty,
    // they allocate at the body's first contact and grow as contacts add up. Sized ahead when a body is made (see
    // PresizeContacts); looked up once, and skipped when a later version of the library names them otherwise.
    private static readonly System.Reflection.FieldInfo? BodyContactsField =
        typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private static readonly System.Reflection.FieldInfo? BodyConnectionsField =
        typeof(Jitter2.Dynamics.RigidBody).GetField("InternalConnections", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>Contacts a moving body's set holds before it grows, and a static body's.</summary>
    private const int BodyContactCapacity = 16, StaticContactCapacity = 3;

    /// <summary>Moving bodies a moving body can touch at once before its list grows (static ones are not listed).</summary>
    private const int BodyConnectionCapacity = 8;

    /// <summary>
    /// Gives a body's set of contact records room for <paramref name="capacity"/> contacts, and a moving body's list
    /// of touching bodies room too, so that its first contacts (the truck's first knock on a kerb or on another
    /// truck, the kerb's first) make nothing.
    /// </summary>
    internal static void PresizeContacts(Jitter2.Dynamics.RigidBody body, int capacity)
    {
        if (BodyContactsField?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(capacity);
        if (body.MotionType != MotionType.Static && BodyConnectionsField?.GetValue(body) is List<Jitter2.Dynamics.RigidBody> touching)
            touching.EnsureCapacity(BodyConnectionCapacity);
    }

    /// <summary>Contact records the physics library is given ahead, to reuse when bodies first touch.</summary>
    private const int WarmContactCount = 256;

    /// <summary>
    /// The physics library keeps the contact records of pairs that separated for reuse and grows its tables of
    /// pairs as they come. Making and removing <see cref="WarmContactCount"/> records between two bodies here fills
    /// its pool and sizes its tables, so that the first contacts of a game (a truck's first knock on a kerb) make
    /// nothing. The ids are far above any shape's.
    /// </summary>
    private void WarmContacts()
    {
        var a = _j.CreateRigidBody();
        var b = _j.CreateRigidBody();
        var records = new Arbiter[WarmContactCount];
        for (var i = 0; i < records.Length; i++)
        {
            var id = ulong.MaxValue - 2 * (ulong)i;
            _j.GetOrCreateArbiter(id - 1, id, a, b, out records[i]);
        }
        for (var i = 0; i < records.Length; i++) _j.Remove(records[i]);
        _j.Remove(a);
        _j.Remove(b);
        // The deterministic solver sorts the live contacts into a list each step, which grows with the most contacts
        // seen so far.
        Presize(_j, "sortedContacts", WarmContactCount);
        // New contacts pass through these on the step they start in.
        Presize(_j, "dispatchArbiters", WarmContactCount);
        Presize(_j, "retiredArbiters", WarmContactCount);
    }

    /// <summary>
    /// Lets two boxes rest on a slab against each other and part again, before the world holds anything: the physics
    /// library makes the working objects of its contact solver and of its island bookkeeping (joining and splitting
    /// islands, per thread) the first time bodies touch and part, which would otherwise be the frames of the first
    /// knocks in a game. Runs before the filters are set, which pass only the engine's own shapes.
    /// </summary>
    private void WarmFirstContact()
    {
        var slab = _j.CreateRigidBody();
        slab.AddShape(new Jitter2.Collision.Shapes.BoxShape(4f, 1f, 4f));
        slab.MotionType = MotionType.Static;
        // Static bodies sleep in this world (see Sleep); a body landing on one wakes its island.
        _j.ForceSleepIsland(slab.Island);
        var box = _j.CreateRigidBody();
        box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
        box.Position = new JVector(0f, 0.95f, 0f);
        // A second moving body against the first joins their islands; parting them splits the island again.
        var other = _j.CreateRigidBody();
        other.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
        other.Position = new JVector(0.95f, 0.95f, 0f);
        _j.Step(0.01f, false);
        _j.Step(0.01f, false);
        box.Position = new JVector(0f, 10f, 0f);
        other.Position = new JVector(0f, 20f, 0f);
        _j.Step(0.01f, false);
        _j.Step(0.01f, false);
        _j.Remove(other);
        _j.Remove(box);
        _j.Remove(slab);
    }

    /// <summary>
    /// Sets the capacity of the physics library's list or set in the field <paramref name="field"/> of
    /// <paramref name="owner"/> to at least <paramref name="capacity"/>. Sizing the library's own tables ahead needs its
    /// internals: a field missing in another version of the library is left as it is (it then grows as it always did).
    /// </summary>
    private static void Presize(object owner, string field, int capacity)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = owner.GetType().GetField(field, flags)?.GetValue(owner);
        var ensure = table?.GetType().GetMethod("EnsureCapacity", [typeof(int)]);
        ensure?.Invoke(table, [capacity]);
    }

    [ThreadStatic] private static bool _narrowPhaseWarm;

    /// <summary>
    /// Runs the physics library's deep-contact query once on this thread: it makes its working polytope (about
    /// 150 kB) on first use, which would otherwise happen in the middle of a game, the first time a truck hits
    /// something hard.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        if (_narrowPhaseWarm) return;
        _narrowPhaseWarm = true;
        var a = new Jitter2.Collision.Shapes.BoxShape(1f);
        var b = new Jitter2.Collision.Shapes.BoxShape(1f);
        JQuaternion q = JQuaternion.Identity;
        JVector pa = JVector.Zero, pb = new JVector(0.1f, 0.2f, 0.05f);
        NarrowPhase.Collision(a, b, in q, in q, in pa, in pb, out _, out _, out _, out _);
        NarrowPhase.MprEpa(a, b, in q, in q, in pa, in pb, out _, out _, out _, out _, 1e-4f);
        pb = new JVector(3f, 0f, 0f);
        NarrowPhase.Distance(a, b, in q, in q, in pa, in pb, out _, out _, out _, out _);
    }

    /// <summary>The world this physics belongs to.</summary>
    public World Owner { get; }

    /// <summary>Gravity, m/s².</summary>
    public Vector3 Gravity
    {
        get => JitterConvert.ToN(_j.Gravity);
        set => _j.Gravity = JitterConvert.ToJ(value);
    }

    /// <summary>Whether casts report trigger colliders when they do not say otherwise (default false).</summary>
    public bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set
        {
            if (_queriesHitTriggers == value) return;
            _queriesHitTriggers = value;
            TouchCasts();
        }
    }

    private bool _queriesHitTriggers;

    /// <summary>Solver substeps per physics step (1 or more).</summary>
    public int Substeps
    {
        get => _j.SubstepCount;
        set => _j.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Number of bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Islands in the physics engine's active set (static geometry sleeps, so these are the moving bodies').</summary>
    internal int ActiveIslandCount => _j.Islands.Active.Length;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Number of physics steps run.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Version of everything a cast on the layers of <paramref name="layerMask"/> can see. It changes whenever such a
    /// cast's result may have changed: a collider on one of those layers joins or leaves the world, changes shape or
    /// trigger flag, or moves (a static collider or body moved by code, a body the solver moved, a compound whose
    /// parts moved, a body's centre of mass shifted); any node's layer or the trigger default changes; a body joins
    /// or leaves. Two casts with the same arguments and mask at the same version give the same result, so a caller
    /// may keep a hit instead of casting again. What happens on other layers does not count: a ray onto the ground
    /// layer keeps its version while the vehicles above it move.
    /// </summary>
    public long CastVersion(int layerMask)
    {
        // Poses code set since the last cast count from now on, as the next cast would take them in.
        if (!_disposed) SyncPosesSetByCode();
        // Every layer's count only grows, so the sum over the mask changes exactly when one of them does.
        long sum = 0;
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            sum += _layerCastVersions[BitOperations.TrailingZeroCount(bits)];
        }
        return sum;
    }

    private readonly long[] _layerCastVersions = new long[Layers.Count];

    /// <summary>Marks the earlier results of casts onto the layers of <paramref name="layerMask"/> as possibly stale.</summary>
    internal void TouchCasts(int layerMask = Physics.AllLayers)
    {
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1) _layerCastVersions[BitOperations.TrailingZeroCount(bits)]++;
    }

    /// <summary>Marks the results of casts onto the layer of <paramref name="c"/> as possibly stale.</summary>
    internal void TouchCasts(Collider c) => TouchCasts(1 << c.Node.Layer);

    /// <summary>Marks the results of casts onto the layers of the colliders of <paramref name="rb"/> as possibly stale.</summary>
    internal void TouchCasts(Rigidbody rb)
    {
        var mask = 0;
        for (var i = 0; i < rb.Attached.Count; i++) mask |= 1 << rb.Attached[i].Node.Layer;
        TouchCasts(mask);
    }

    // ----- layer collision matrix -----

    /// <summary>Stops (or restores) contacts and trigger overlaps between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _collisionMask[layerA] &= ~(1u << layerB);
            _collisionMask[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collisionMask[layerA] |= 1u << layerB;
            _collisionMask[layerB] |= 1u << layerA;
        }
    }

    /// <summary>True when contacts between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_collisionMask[layerA] & (1u << layerB)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_collisionMask[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    // ----- stepping -----

    /// <inheritdoc />
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        StepCount++;
        var profiler = Owner.Profiler;
        long mark = profiler != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _dirtyBodies.Clear();
        ProcessRebinds();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            SyncCompound(b);
            b.SyncBeforeStep(dt);
        }
        ProcessRebinds();
        SyncStatics();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].WheelCount = 0;
        if (profiler != null) mark = profiler.Lap("bodies and moved statics synced", mark);
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].ResolveBody();
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].StepWheel(this, dt);
        if (profiler != null) mark = profiler.Lap("physics wheels", mark);
        SyncJointsBeforeStep();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].CapturePreStep();
        TrimBroadPhase();
        if (profiler != null) mark = profiler.Lap("joints, forces", mark);
        _j.Step(dt, false);
        if (profiler != null)
        {
            mark = profiler.Lap("library step", mark);
            var timings = _j.DebugTimings;
            profiler.AddPhysicsPartMilliseconds("  library: narrow phase", timings[(int)Jitter2.World.Timings.NarrowPhase]);
            profiler.AddPhysicsPartMilliseconds("  library: solver", timings[(int)Jitter2.World.Timings.Solve]);
            profiler.AddPhysicsPartMilliseconds("  library: broad phase", timings[(int)Jitter2.World.Timings.BroadPhase]);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].MovedInStep()) TouchCasts(_bodies[i]);
            _bodies[i].EndStepForces();
            _bodies[i].SyncAfterStep();
        }
        SyncJointsAfterStep(dt);
        CollectTriggerPairs();
        CollectContactPairs();
        if (profiler != null) profiler.Lap("poses back, trigger and contact pairs", mark);
    }

    /// <inheritdoc />
    public void DispatchCallbacks() => DispatchEvents();

    private void PreSubStep(TimeStep timeStep)
    {
        var h = timeStep.SubstepDt;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].ApplySubstep(h);
    }

    /// <inheritdoc />
    public void BeforeFixedSteps()
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].RestoreSimulatedPose();
    }

    /// <inheritdoc />
    public void AfterFixedSteps(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].ShowInterpolated(alpha);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A disposed world's casts hit nothing: no earlier result stands.
        TouchCasts();
        _j.Dispose();
    }

    /// <summary>
    /// Contacts and trigger overlaps only between layers the matrix lets collide and between bodies not told to
    /// ignore each other (joined bodies, <see cref="IgnoreCollision"/>); triggers never make contacts.
    /// </summary>
    private sealed class LayerPairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape { Collider: { } ca } || proxyB is not IColliderShape { Collider: { } cb }) return false;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!world.LayersCollide(ca.Node.Layer, cb.Node.Layer)) return false;
            return !BodiesIgnored(ca, cb);
        }
    }

    /// <summary>True when the bodies of two colliders ignore each other.</summary>
    internal static bool BodiesIgnored(Collider a, Collider b)
    {
        var ra = a.Owner;
        var rb = b.Owner;
        return ra != null && rb != null && ra.IgnoresCollisionWith(rb);
    }

    /// <summary>
    /// Jitter2 lets contacts sink by its allowed penetration before it corrects them. Shifting the point on
    /// the first shape by that amount along the normal makes resting bodies sit on the surface instead.
    /// </summary>
    private sealed class RestingContactFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            pointA += normal * ContactData.Contact.AllowedPenetration;
            return true;
        }
    }
}
