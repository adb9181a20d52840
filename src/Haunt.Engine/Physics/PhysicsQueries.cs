using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haunt.Engine;

/// <summary>The queries: none of them allocates, except the convenience overloads that return a new array.</summary>
public sealed partial class PhysicsWorld
{
    // "Unlimited" rays still need a finite length for the tree's box tests.
    private const float UnlimitedDistance = 1e7f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly SphereShape _probeSphere = new(1f);
    private readonly Collider[] _one = new Collider[1];
    private int _queryMask;
    private bool _queryTriggers;

    private bool SeesTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        if (_cycle.Stepping) throw new InvalidOperationException("Physics queries cannot run while the physics step is running.");
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = SeesTriggers(triggers);
    }

    private bool Accepts(Collider? c) =>
        c != null && (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.isTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(ShapeOwner.Of(proxy));

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => Accepts(ShapeOwner.Of(proxy));

    // A sweep that starts inside something does not report it, so a caster standing in a volume can look past it.
    private static bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    // ----- rays -----

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along a ray, within <paramref name="maxDistance"/>.
    /// A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (Faults.Refuses(this, "ray", Finite.Ok(origin) && Finite.Ok(direction) && !float.IsNaN(maxDistance), (origin, direction, maxDistance))) return false;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        var max = MathF.Min(maxDistance, UnlimitedDistance);
        if (!_sim.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        var owner = ShapeOwner.Of(proxy);
        if (owner == null) return false;
        hit.collider = owner;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal.ToV().Normalized();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when something on the mask lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        var len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, d / len, out hit, len, layerMask, queryTriggerInteraction);
    }

    // ----- sphere casts -----

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and reports
    /// the first collider it would touch; <c>distance</c> is how far the ball's centre travelled. Colliders the ball
    /// already overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (Faults.Refuses(this, "sphere cast", Finite.Ok(origin) && Finite.Ok(direction) && !float.IsNaN(maxDistance) && Finite.Ok(radius),
                (origin, radius, direction, maxDistance))) return false;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        var max = MathF.Min(maxDistance, UnlimitedDistance);
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!_sim.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        var owner = ShapeOwner.Of(proxy);
        if (owner == null) return false;
        hit.collider = owner;
        hit.distance = lambda;
        hit.point = pointB.ToV();
        // The library's normal points from the ball into what it hit; ours points out of the hit surface.
        hit.normal = -normal.ToV().Normalized();
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    // ----- overlaps -----

    /// <summary>
    /// Fills <paramref name="results"/> with colliders on the mask that overlap a ball and returns how many it wrote:
    /// at most the buffer's length; further colliders are left out. Each collider appears once. Never allocates.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return OverlapSphere(position, radius, results.AsSpan(), layerMask, queryTriggerInteraction);
    }

    /// <summary>The span form of <see cref="OverlapSphereNonAlloc"/>.</summary>
    public int OverlapSphere(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (Faults.Refuses(this, "overlap sphere", Finite.Ok(position) && Finite.Ok(radius), (position, radius))) return 0;
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        var r = MathF.Max(radius, 1e-4f);
        _probeSphere.Radius = r;
        var centre = position.ToJ();
        var box = new JBoundingBox(centre - new JVector(r), centre + new JVector(r));
        _candidates.Clear();
        _sim.DynamicTree.Query(_candidates, box);
        var count = 0;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            var proxy = _candidates[i];
            var owner = ShapeOwner.Of(proxy);
            if (!Accepts(owner)) continue;
            if (Contains(results, count, owner!)) continue;
            var shape = (RigidBodyShape)proxy;
            var sb = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(box, sb)) continue;
            var body = shape.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            if (!NarrowPhase.Overlap(_probeSphere, shape, identity, ori, centre, pos)) continue;
            results[count++] = owner!;
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>Every collider overlapping the ball, in a new array (allocates: prefer the buffer form in per-frame code).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[Math.Max(16, _colliders.Count)];
        var n = OverlapSphere(position, radius, buffer.AsSpan(), layerMask, queryTriggerInteraction);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>True when any collider on the mask overlaps the ball.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = OverlapSphere(position, radius, _one.AsSpan(), layerMask, queryTriggerInteraction) > 0;
        _one[0] = null!;
        return found;
    }

    private static bool Contains(Span<Collider> results, int count, Collider c)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(results[i], c)) return true;
        return false;
    }
}
