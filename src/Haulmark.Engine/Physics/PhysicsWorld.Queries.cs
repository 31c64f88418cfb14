using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Haulmark.Engine;

public sealed partial class PhysicsWorld
{
    // Cast filters are created once: a delegate per cast would allocate on every wheel of every step.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    // The cast in progress (casts do not nest: the filters run no game code).
    private int _castMask;
    private bool _castTriggers;
    private Rigidbody? _castExclude;
    private float _castMax;
    private Vector3 _castOrigin;
    private Vector3 _castDirection;
    private Collider? _triangleHit;
    private float _triangleDistance;
    private Vector3 _triangleNormal;
    private Vector3 _trianglePoint;
    private float _castRadius;

    /// <summary>
    /// Nearest hit of a ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="maxDistance"/> m, against colliders on the layers of <paramref name="layerMask"/>.
    /// A collider that contains the origin is not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>
    /// Nearest hit of a sphere of <paramref name="radius"/> m swept from <paramref name="origin"/> along
    /// <paramref name="direction"/> within <paramref name="maxDistance"/> m. The hit's distance is how far the
    /// sphere travelled; its point lies on the surface touched. Colliders the sphere overlaps at the start are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => SphereCastExcluding(origin, radius, direction, out hit, maxDistance, layerMask, triggers, null);

    internal bool RaycastExcluding(in Vector3 origin, in Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggers triggers, Rigidbody? exclude)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, exclude)) return false;
        var o = JitterConvert.ToJ(_castOrigin);
        var d = JitterConvert.ToJ(_castDirection);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(_castMax)) found = _j.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else if (_castMax <= SHORT_RAY) found = RayShort(o, d, out proxy, out normal, out lambda);
        else found = _j.DynamicTree.RayCast(o, d, MathF.BitIncrement(_castMax), _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (found && proxy is IColliderShape { Collider: { } rayCollider } && !(_triangleHit != null && _triangleDistance <= lambda))
        {
            hit.Collider = rayCollider;
            hit.Distance = lambda;
            hit.Point = _castOrigin + _castDirection * lambda;
            hit.Normal = SafeNormalize(JitterConvert.ToN(normal));
        }
        else if (_triangleHit != null)
        {
            hit.Collider = _triangleHit;
            hit.Distance = _triangleDistance;
            hit.Point = _castOrigin + _castDirection * _triangleDistance;
            hit.Normal = _triangleNormal;
        }
        EndCast();
        return hit.Collider != null;
    }

    internal bool SphereCastExcluding(in Vector3 origin, float radius, in Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggers triggers, Rigidbody? exclude)
    {
        if (!(radius > 0)) return RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, triggers, exclude);
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, exclude)) return false;
        _castRadius = radius;
        var o = JitterConvert.ToJ(_castOrigin);
        var d = JitterConvert.ToJ(_castDirection);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        if (float.IsPositiveInfinity(_castMax)) found = _j.DynamicTree.SweepCastSphere(radius, in o, in d, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        else found = SweepFinite(o, d, radius, out proxy, out pointB, out normal, out lambda);
        if (found && proxy is IColliderShape { Collider: { } sweepCollider } && !(_triangleHit != null && _triangleDistance <= lambda))
        {
            hit.Collider = sweepCollider;
            hit.Distance = lambda;
            hit.Point = JitterConvert.ToN(pointB);
            // The sweep normal points from the moving sphere into the surface.
            hit.Normal = -SafeNormalize(JitterConvert.ToN(normal));
        }
        else if (_triangleHit != null)
        {
            hit.Collider = _triangleHit;
            hit.Distance = _triangleDistance;
            hit.Point = _trianglePoint;
            hit.Normal = _triangleNormal;
        }
        EndCast();
        return hit.Collider != null;
    }

    /// <summary>
    /// Fills the candidates with what the tree holds within the box round the segment from <paramref name="from"/> to
    /// <paramref name="to"/>, widened by <paramref name="radius"/> m on every side.
    /// </summary>
    private void QuerySegment(in JVector from, in JVector to, float radius)
    {
        var r = new JVector(radius);
        var box = new JBoundingBox(JVector.Min(from, to) - r, JVector.Max(from, to) + r);
        _candidates.Clear();
        var sink = new ProxySink { Items = _candidates };
        _j.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>Longest ray, m, cast by <see cref="RayShort"/>; longer rays walk the tree along the ray.</summary>
    private const float SHORT_RAY = 8f;

    /// <summary>
    /// A short ray (a wheel's ground ray) over the candidates whose bounds meet the box round the segment: the tree's
    /// ray walk tests every node's box with six divisions, the box query with six comparisons, and a short segment's
    /// box meets few leaves. The nearest accepted hit is kept, as the ray walk keeps it.
    /// </summary>
    private bool RayShort(in JVector o, in JVector d, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        lambda = MathF.BitIncrement(_castMax);
        QuerySegment(o, o + d * _castMax, 0f);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var candidate = _candidates[i];
            // Triangles are tested (and recorded) by the pre-filter.
            if (candidate is not IRayCastable shape || !RayPre(candidate)) continue;
            if (!shape.RayCast(in o, in d, out var n, out var t)) continue;
            if (!(t < lambda) || !(t > 0) || t > _castMax) continue;
            proxy = candidate;
            normal = n;
            lambda = t;
        }
        _candidates.Clear();
        return proxy != null;
    }

    /// <summary>
    /// A finite sphere cast over the candidates whose bounds meet the swept box: a bounded cast touches few
    /// shapes, and this is cheaper than the tree's general sweep traversal.
    /// </summary>
    private bool SweepFinite(in JVector o, in JVector d, float radius, out IDynamicTreeProxy? proxy, out JVector pointB, out JVector normal, out float lambda)
    {
        proxy = null;
        pointB = normal = default;
        lambda = float.PositiveInfinity;
        var sweep = d * _castMax;
        QuerySegment(o, o + sweep, radius);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var rotation = JQuaternion.Identity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var candidate = _candidates[i];
            // Triangles are tested (and recorded) by the pre-filter.
            if (!SweepPre(candidate) || candidate is not ISweepTestable shape) continue;
            if (!shape.Sweep(in sphere, in rotation, in o, in sweep, out _, out var pb, out var n, out var t)) continue;
            var distance = t * _castMax;
            if (!(t > 0) || distance > _castMax || distance >= lambda) continue;
            proxy = candidate;
            pointB = pb;
            normal = n;
            lambda = distance;
        }
        _candidates.Clear();
        return proxy != null;
    }

    private bool BeginCast(in Vector3 origin, in Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, Rigidbody? exclude)
    {
        if (_disposed || !(maxDistance > 0)) return false;
        SyncPosesSetByCode();
        var len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        _castOrigin = origin;
        _castDirection = direction / len;
        _castMax = maxDistance;
        _castMask = layerMask;
        _castTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        _castExclude = exclude;
        _triangleHit = null;
        _triangleDistance = maxDistance;
        _castRadius = 0f;
        return true;
    }

    private void EndCast()
    {
        _castExclude = null;
        _triangleHit = null;
    }

    private bool Accepts(Collider c) =>
        (_castMask & (1 << c.Node.Layer)) != 0
        && (_castTriggers || !c.IsTrigger)
        && (_castExclude == null || c.Owner != _castExclude);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: { } collider } || !Accepts(collider)) return false;
        if (proxy is not ColliderTriangle tri) return true;
        // Triangles are tested here, edges included, so that a ray through a shared edge of a mesh still hits.
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        if (CastMath.RayTriangle(_castOrigin, _castDirection, JitterConvert.ToN(ja), JitterConvert.ToN(jb), JitterConvert.ToN(jc), _triangleDistance, out var t, out var n))
        {
            _triangleHit = collider;
            _triangleDistance = t;
            _triangleNormal = n;
        }
        return false;
    }

    // A ray starting inside a collider does not hit it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0 && result.Lambda <= _castMax;

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: { } collider } || !Accepts(collider)) return false;
        if (proxy is not ColliderTriangle tri) return true;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        if (CastMath.SphereTriangle(_castOrigin, _castDirection, _castRadius, JitterConvert.ToN(ja), JitterConvert.ToN(jb), JitterConvert.ToN(jc),
                _triangleDistance, out var t, out var p, out var n))
        {
            _triangleHit = collider;
            _triangleDistance = t;
            _trianglePoint = p;
            _triangleNormal = n;
        }
        return false;
    }

    // A sphere that already overlaps a collider at the start does not hit it.
    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0 && result.Lambda <= _castMax;

    private static Vector3 SafeNormalize(in Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}
