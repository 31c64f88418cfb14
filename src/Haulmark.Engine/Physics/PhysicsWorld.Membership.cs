using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Haulmark.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<PhysicsWheel> _wheels = new();
    private readonly List<Collider?> _colliderById = new() { null };
    private readonly Stack<int> _freeIds = new(16);
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    private readonly List<Collider> _rebind = new(16);
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Collider> _dirtyStatics = new(16);

    /// <summary>Static colliders whose node's world transform changed since the last step (their own move or a parent's).</summary>
    private readonly List<Collider> _movedStatics = new(16);
    private readonly List<Rigidbody> _dirtyBodies = new(16);
    /// <summary>The trigger colliders in the world, in the order they came (the bodies' overlap tests walk them).</summary>
    private readonly List<Collider> _triggers = new(128);

    /// <summary>Most static bodies kept for reuse; more are handed back to the physics library.</summary>
    private const int MaxSpareStatics = 64;

    // Static bodies without shapes, asleep: made at a scene's start for colliders that enter the world during play
    // (PrepareInactiveColliders) or left by static colliders that went (RetireStatic).
    private readonly Stack<RigidBody> _spareStatics = new(MaxSpareStatics);
    private readonly List<Collider> _scratchInactive = new();

    // ----- bodies -----

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.InWorld != null) return;
        rb.InWorld = this;
        TouchCasts();
        var created = _j.CreateRigidBody();
        PresizeContacts(created, BodyContactCapacity);
        rb.ConfigureBody(created);
        _bodies.Add(rb);
        rb.Node.PoseSetByCode += rb.PoseHandler;
        // Colliders below that now have this body as their nearest one join its compound.
        _scratchColliders.Clear();
        rb.Node.GetComponentsInChildren(_scratchColliders);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.InWorld == this && c.Owner != rb && FindOwner(c.Node) == rb) Rebind(c);
        }
        _scratchColliders.Clear();
        rb.ApplyMassProperties();
        RefreshJointsOf(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.InWorld != this) return;
        TouchCasts();
        DetachJointsOf(rb);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Attached);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            UnregisterShapes(c);
            c.Shapes.Clear();
            c.Owner = null;
        }
        rb.Attached.Clear();
        var body = rb.Body;
        rb.ReleaseBody(!_disposed);
        if (!_disposed && body != null)
        {
            body.Tag = null;
            _j.Remove(body);
        }
        rb.InWorld = null;
        rb.Node.PoseSetByCode -= rb.PoseHandler;
        rb.PoseDirty = false;
        _dirtyBodies.Remove(rb);
        _bodies.Remove(rb);
        // Colliders that stay active fall back to the next body up or become static.
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.InWorld == this && c.Enabled && c.Node.ActiveInHierarchy && !c.IsDestroyed) Bind(c);
        }
        _scratchColliders.Clear();
    }

    /// <summary>The nearest body in the world on <paramref name="node"/> or above it.</summary>
    internal static Rigidbody? FindOwner(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var rb = n.GetComponent<Rigidbody>();
            if (rb?.InWorld != null) return rb;
        }
        return null;
    }

    // ----- colliders -----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.InWorld != null) return;
        // Ids name pairs; a collider leaving the world ends all its pairs, so its id can be reused.
        if (_freeIds.Count > 0)
        {
            c.Id = _freeIds.Pop();
            _colliderById[c.Id] = c;
        }
        else
        {
            c.Id = _colliderById.Count;
            _colliderById.Add(c);
        }
        c.InWorld = this;
        ColliderCount++;
        if (c.IsTrigger) _triggers.Add(c);
        // Casts read the collider node's layer as they go, so a layer change makes earlier results stale.
        c.Node.LayerChanged += c.LayerHandler;
        Bind(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.InWorld != this) return;
        c.Node.LayerChanged -= c.LayerHandler;
        Unbind(c);
        _rebind.Remove(c);
        EndPairsOf(c);
        c.InWorld = null;
        ColliderCount--;
        if (c.IsTrigger) _triggers.Remove(c);
        _colliderById[c.Id] = null;
        _freeIds.Push(c.Id);
        c.Id = 0;
    }

    internal Collider? ColliderById(int id) => (uint)id < (uint)_colliderById.Count ? _colliderById[id] : null;

    internal void OnColliderGeometryChanged(Collider c)
    {
        TouchCasts(c);
        if (c.Shapes.Count == 0 || !c.UpdateShapes()) RecreateShapes(c);
        AfterShapeChange(c);
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        TouchCasts(c);
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
        // New shapes drop the solver's cached contacts of the old ones at once.
        RecreateShapes(c);
        AfterShapeChange(c);
    }

    internal void OnColliderMaterialChanged(Collider c)
    {
        if (c.Owner != null) ApplyMaterial(c.Owner);
        else if (c.StaticBody != null) ApplyMaterial(c.StaticBody, c.Material);
    }

    private void AfterShapeChange(Collider c)
    {
        if (c.Owner != null)
        {
            ApplyMaterial(c.Owner);
            c.Owner.ApplyMassProperties();
        }
        else if (c.StaticBody != null)
        {
            // Refreshes the bounds of resized shapes.
            c.StaticBody.Position = c.StaticBody.Position;
            ParkStaticShapes(c);
            Sleep(c.StaticBody);
        }
    }

    private void Bind(Collider c)
    {
        TouchCasts(c);
        var owner = FindOwner(c.Node);
        if (owner != null) AttachToBody(c, owner);
        else MakeStatic(c);
    }

    private void Unbind(Collider c)
    {
        TouchCasts(c);
        UnregisterShapes(c);
        var rb = c.Owner;
        if (rb != null)
        {
            if (rb.Body != null && !_disposed)
            {
                for (var i = 0; i < c.Shapes.Count; i++) rb.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
            rb.Attached.Remove(c);
            c.Owner = null;
            c.Shapes.Clear();
            ApplyMaterial(rb);
            rb.ApplyMassProperties();
        }
        else if (c.StaticBody != null)
        {
            c.Node.PoseSetByCode -= c.PoseHandler;
            c.Node.WorldMoved -= c.MovedHandler;
            if (c.PoseDirty)
            {
                c.PoseDirty = false;
                _dirtyStatics.Remove(c);
            }
            if (c.MoveQueued)
            {
                c.MoveQueued = false;
                _movedStatics.Remove(c);
            }
            if (!_disposed)
            {
                c.StaticBody.Tag = null;
                RetireStatic(c.StaticBody, c);
            }
            c.StaticBody = null;
            var last = _statics.Count - 1;
            var moved = _statics[last];
            _statics[c.StaticIndex] = moved;
            moved.StaticIndex = c.StaticIndex;
            _statics.RemoveAt(last);
            c.StaticIndex = -1;
        }
        c.Shapes.Clear();
    }

    /// <summary>Moves a collider to its nearest body (or to static geometry) while keeping its overlaps and contacts.</summary>
    private void Rebind(Collider c)
    {
        Unbind(c);
        Bind(c);
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        c.Owner = rb;
        rb.Attached.Add(c);
        if (!TryRelativePose(c.Node, rb.Node, out c.RelPosition, out c.RelRotation, out c.RelScale))
        {
            c.RelPosition = default;
            c.RelRotation = Quaternion.Identity;
            c.RelScale = Vector3.One;
        }
        c.ShapeOrigin = rb.ShapeOrigin;
        EnsureShapes(c);
        AddShapes(c, rb.Body!);
        ApplyMaterial(rb);
        rb.ApplyMassProperties();
    }

    /// <summary>
    /// At a scene's start: every primitive collider of <paramref name="scene"/> that is not in the world (under an
    /// inactive node: a job's next checkpoint, a machine that comes later) gets its shapes now, a static body is
    /// kept ready for each one that would be static, and the world's tables make room for them, so that activating
    /// them during play makes nothing. Mesh colliders are left to make their triangles when they come.
    /// </summary>
    internal void PrepareInactiveColliders(Scene scene)
    {
        if (_disposed) return;
        _scratchInactive.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectInactive(roots[i]);
        int statics = 0, shapes = 0;
        for (var i = 0; i < _scratchInactive.Count; i++)
        {
            var c = _scratchInactive[i];
            c.CreateShapes();
            shapes += c.Shapes.Count;
            if (FindOwner(c.Node) == null) statics++;
        }
        for (var i = _spareStatics.Count; i < Math.Min(statics, MaxSpareStatics); i++)
        {
            var body = NewStaticBody();
            Sleep(body);
            _spareStatics.Push(body);
        }
        _colliderById.EnsureCapacity(_colliderById.Count + _scratchInactive.Count);
        _triggers.EnsureCapacity(_triggers.Count + _scratchInactive.Count);
        _statics.EnsureCapacity(_statics.Count + statics);
        _shapeColliders.EnsureCapacity(_shapeColliders.Count + shapes);
        _scratchInactive.Clear();
    }

    private void CollectInactive(Node node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { InWorld: null, IsDestroyed: false, Shapes.Count: 0 } c and not MeshCollider) _scratchInactive.Add(c);
        }
        for (var i = 0; i < node.ChildCount; i++) CollectInactive(node.GetChild(i));
    }

    private RigidBody NewStaticBody()
    {
        var body = _j.CreateRigidBody();
        body.MotionType = MotionType.Static;
        PresizeContacts(body, StaticContactCapacity);
        return body;
    }

    /// <summary>
    /// A static collider leaving the world (a job's checkpoint used up) leaves its body behind without shapes, asleep,
    /// for the next collider that becomes static: removing a body from the physics library and making a new one
    /// both allocate.
    /// </summary>
    private void RetireStatic(RigidBody body, Collider c)
    {
        if (_spareStatics.Count >= MaxSpareStatics)
        {
            _j.Remove(body);
            return;
        }
        for (var i = 0; i < c.Shapes.Count; i++) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        Sleep(body);
        _spareStatics.Push(body);
    }

    // Shapes made ahead (PrepareInactiveColliders) are brought to the collider's present geometry and pose; any
    // other collider comes without shapes and gets new ones.
    private static void EnsureShapes(Collider c)
    {
        if (c.Shapes.Count > 0 && c.UpdateShapes()) return;
        c.Shapes.Clear();
        c.CreateShapes();
    }

    private void MakeStatic(Collider c)
    {
        var node = c.Node;
        var body = _spareStatics.Count > 0 ? _spareStatics.Pop() : NewStaticBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.RelPosition = default;
        c.RelRotation = Quaternion.Identity;
        c.RelScale = node.LossyScale;
        c.ShapeOrigin = default;
        c.SyncedPosition = node.Position;
        c.SyncedRotation = node.Rotation;
        c.SyncedVersion = node.TransformVersion;
        body.Position = JitterConvert.ToJ(c.SyncedPosition);
        body.Orientation = JitterConvert.ToJ(c.SyncedRotation);
        c.StaticBody = body;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        node.PoseSetByCode += c.PoseHandler;
        node.WorldMoved += c.MovedHandler;
        EnsureShapes(c);
        AddShapes(c, body);
        ApplyMaterial(body, c.Material);
        ParkStaticShapes(c);
        Sleep(body);
    }

    /// <summary>
    /// Puts a static body's island to sleep. With sleeping switched off for the world (the trucks' wheels hold them
    /// up with forces alone), a static body's island would otherwise stay in the active set and be walked by every
    /// step's body update and island pass; a city has a thousand of them. Placing the body or giving it shapes wakes
    /// the island again, so this comes after both.
    /// </summary>
    private void Sleep(Jitter2.Dynamics.RigidBody body) => _j.ForceSleepIsland(body.Island);

    /// <summary>
    /// Static shapes do not move by themselves: taking them out of the tree's per-step bounds update keeps a
    /// city of ground triangles and buildings cheap. Moving one by code refreshes its tree entry explicitly.
    /// </summary>
    private void ParkStaticShapes(Collider c)
    {
        var tree = _j.DynamicTree;
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            tree.Update(s);
            tree.DeactivateProxy(s);
        }
    }

    internal void RecreateShapes(Collider c)
    {
        TouchCasts(c);
        var body = c.Owner?.Body ?? c.StaticBody;
        if (body == null) return;
        UnregisterShapes(c);
        for (var i = 0; i < c.Shapes.Count; i++) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        c.CreateShapes();
        AddShapes(c, body);
        if (c.StaticBody != null) Sleep(c.StaticBody);
    }

    private void AddShapes(Collider c, RigidBody body)
    {
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeColliders[s.ShapeId] = c;
        }
    }

    private void UnregisterShapes(Collider c)
    {
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapeColliders.Remove(s.ShapeId);
            ((IColliderShape)s).Detach();
        }
    }

    private static void ApplyMaterial(RigidBody body, PhysicsMaterial? m)
    {
        body.Friction = m?.DynamicFriction ?? DefaultFriction;
        body.Restitution = Math.Clamp(m?.Bounciness ?? 0f, 0f, 1f);
    }

    /// <summary>A body's solver friction and bounce come from its first solid collider's material.</summary>
    private static void ApplyMaterial(Rigidbody rb)
    {
        if (rb.Body == null) return;
        PhysicsMaterial? m = null;
        for (var i = 0; i < rb.Attached.Count; i++)
        {
            if (rb.Attached[i].IsTrigger) continue;
            m = rb.Attached[i].Material;
            break;
        }
        ApplyMaterial(rb.Body, m);
    }

    // ----- wheels -----

    internal void AddWheel(PhysicsWheel w)
    {
        if (!_disposed && !_wheels.Contains(w)) _wheels.Add(w);
    }

    internal void RemoveWheel(PhysicsWheel w) => _wheels.Remove(w);

    // ----- per-step synchronisation with the scene graph -----

    private void ProcessRebinds()
    {
        for (var i = 0; i < _rebind.Count; i++)
        {
            var c = _rebind[i];
            if (c.InWorld == this) Rebind(c);
        }
        _rebind.Clear();
    }

    /// <summary>Follows colliders that moved inside a body's compound, or left it for another body.</summary>
    private void SyncCompound(Rigidbody rb)
    {
        var moved = false;
        for (var i = 0; i < rb.Attached.Count; i++)
        {
            var c = rb.Attached[i];
            if (!TryRelativePose(c.Node, rb.Node, out var p, out var r, out var s))
            {
                if (!_rebind.Contains(c)) _rebind.Add(c);
                continue;
            }
            if (p == c.RelPosition && r == c.RelRotation && s == c.RelScale) continue;
            c.RelPosition = p;
            c.RelRotation = r;
            c.RelScale = s;
            if (!c.UpdateShapes()) RecreateShapes(c);
            moved = true;
        }
        if (moved)
        {
            TouchCasts(rb);
            rb.ApplyMassProperties();
        }
    }

    /// <summary>Moves static colliders whose node moved, and hands them to a body that appeared above them.</summary>
    /// <summary>
    /// Brings the static colliders whose node moved (by code, or with a parent) into the physics world. Only the
    /// queued ones are looked at: a static collider's transform version moves on only through the notification that
    /// queues it, so the others cannot have changed.
    /// </summary>
    private void SyncStatics()
    {
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.MoveQueued = false;
            if (c.StaticBody != null) SyncStatic(c);
        }
        _movedStatics.Clear();
        _dirtyStatics.Clear();
        ProcessRebinds();
    }

    internal void QueueStaticMove(Collider c)
    {
        if (c.MoveQueued || c.StaticBody == null) return;
        c.MoveQueued = true;
        _movedStatics.Add(c);
    }

    private void SyncStatic(Collider c)
    {
        c.PoseDirty = false;
        var node = c.Node;
        var version = node.TransformVersion;
        if (version == c.SyncedVersion) return;
        c.SyncedVersion = version;
        TouchCasts(c);
        if (FindOwner(node) != null)
        {
            if (!_rebind.Contains(c)) _rebind.Add(c);
            return;
        }
        var p = node.Position;
        var r = node.Rotation;
        var s = node.LossyScale;
        if (s != c.RelScale)
        {
            c.RelScale = s;
            if (!c.UpdateShapes()) RecreateShapes(c);
        }
        var body = c.StaticBody!;
        if (p != c.SyncedPosition || r != c.SyncedRotation)
        {
            c.SyncedPosition = p;
            c.SyncedRotation = r;
            // Each pose setter of the library re-enters every shape in the tree, walking the tree twice for its
            // pairs: the orientation goes in directly and the position's setter makes the one move for both.
            body.Data.Orientation = JitterConvert.ToJ(r);
            if (c.IsTrigger)
            {
                // A trigger touches nothing (its overlaps are found by their own query), so it needs no contact
                // cache cleared and no neighbour woken: its pose and its tree entries are all there is to move.
                body.Data.Position = JitterConvert.ToJ(p);
                ParkStaticShapes(c);
            }
            else
            {
                body.Position = JitterConvert.ToJ(p);
                // The move has put the shapes' new bounds in the tree; they only leave the per-step update again.
                for (var i = 0; i < c.Shapes.Count; i++) _j.DynamicTree.DeactivateProxy(c.Shapes[i]);
            }
        }
        else
        {
            ParkStaticShapes(c);
        }
        Sleep(body);
    }

    internal void MarkStaticPose(Collider c)
    {
        if (c.PoseDirty || c.StaticBody == null) return;
        c.PoseDirty = true;
        _dirtyStatics.Add(c);
    }

    internal void MarkBodyPose(Rigidbody rb)
    {
        if (rb.PoseDirty || rb.WritingPose) return;
        rb.PoseDirty = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>
    /// Brings nodes whose pose code set since the last step into the physics world, so that casts see them
    /// (a move of a parent node is picked up by the next step).
    /// </summary>
    private void SyncPosesSetByCode()
    {
        if (_dirtyStatics.Count > 0)
        {
            for (var i = 0; i < _dirtyStatics.Count; i++)
            {
                var c = _dirtyStatics[i];
                if (c.StaticBody != null) SyncStatic(c);
            }
            _dirtyStatics.Clear();
            ProcessRebinds();
        }
        if (_dirtyBodies.Count > 0)
        {
            for (var i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                if (rb.Body != null) rb.SyncTeleport();
            }
            _dirtyBodies.Clear();
        }
    }

    /// <summary>
    /// Pose of <paramref name="n"/> in the frame of <paramref name="bodyNode"/> (unscaled axes, m), composed from
    /// the local transforms in between, and its scale; false when <paramref name="n"/> is not below that body
    /// or a nearer body sits in between.
    /// </summary>
    internal static bool TryRelativePose(Node n, Node bodyNode, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        if (n == bodyNode)
        {
            pos = default;
            rot = Quaternion.Identity;
            scale = bodyNode.LossyScale;
            return true;
        }
        var parent = n.Parent;
        if (parent == null || n.GetComponent<Rigidbody>()?.InWorld != null || !TryRelativePose(parent, bodyNode, out var pp, out var pr, out var ps))
        {
            pos = default;
            rot = Quaternion.Identity;
            scale = Vector3.One;
            return false;
        }
        pos = pp + Vector3.Transform(n.LocalPosition * ps, pr);
        rot = Quaternion.Normalize(pr * n.LocalRotation);
        scale = ps * n.LocalScale;
        return true;
    }
}
