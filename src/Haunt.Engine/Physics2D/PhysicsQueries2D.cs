/*
 * Answers circle-overlap and ray questions against the 2D simulation. Each query checks its
 * numbers first, then BeginQuery brings the simulation in line with moved transforms and stores
 * the mask and trigger choice that Accepts reads for each candidate. The circle query gathers
 * candidates into a list and tests them one by one, while the ray query lets its callback narrow
 * down a single stored hit. The list, probe, filter and hit are fields reused between calls, so
 * one query must finish before another begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Transform2 = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

/// <summary>The 2D queries: none of them allocates.</summary>
public sealed partial class PhysicsWorld2D
{
    private readonly List<Fixture> _found = new(32);
    /// <summary>
    /// Both delegates are made once in the constructor, so handing a callback to the library
    /// creates nothing per query.
    /// </summary>
    private readonly QueryReportFixtureDelegate _collect;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly CircleShape _probe = new(1f, 1f);
    private int _queryMask;
    private bool _queryTriggers;
    private RaycastHit2D _rayHit;
    private Vector2 _rayOrigin;
    private float _rayLength;

    private bool Collect(Fixture f)
    {
        _found.Add(f);
        return true;
    }

    private void BeginQuery(int mask, bool? triggers)
    {
        if (_cycle.Stepping) throw new InvalidOperationException("2D queries cannot run while the 2D step is running.");
        SyncTransforms();
        _queryMask = mask;
        _queryTriggers = triggers ?? queriesHitTriggers;
    }

    /// <summary>
    /// The layer number picks one bit of the mask: layer 3 tests bit 8, so a mask of 12 accepts it
    /// and a mask of 4 does not.
    /// </summary>
    private bool Accepts(Collider2D c) => (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.isTrigger);

    /// <summary>
    /// Fills <paramref name="results"/> with colliders on the mask that overlap a circle; returns how many, at most the
    /// buffer's length. Never allocates.
    /// </summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = PhysicsWorld.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (Faults.Refuses(this, "overlap circle", Finite.Ok(point) && Finite.Ok(radius), (point, radius))) return 0;
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, null);
        // A radius of 0 is allowed and becomes 0.0001, which makes the query act as a point test.
        var r = MathF.Max(radius, 1e-4f);
        _probe.Radius = r;
        var box = new AABB(new Vector2(point.X - r, point.Y - r).ToA(), new Vector2(point.X + r, point.Y + r).ToA());
        _found.Clear();
        // This matches bounding boxes only, so a fixture near the box's corner can be listed
        // without touching the circle; TestOverlap below decides.
        _sim.QueryAABB(_collect, ref box);
        var probeTransform = new Transform2(point.ToA(), 0f);
        var count = 0;
        for (var i = 0; i < _found.Count && count < results.Length; i++)
        {
            var f = _found[i];
            if (f.Tag is not Collider2D c || !Accepts(c)) continue;
            // Searches only the slots filled by this call, because later ones may still hold the
            // caller's old entries.
            if (Array.IndexOf(results, c, 0, count) >= 0) continue;
            f.Body.GetTransform(out var tf);
            if (!nkast.Aether.Physics2D.Collision.Collision.TestOverlap(_probe, 0, f.Shape, 0, ref probeTransform, ref tf)) continue;
            results[count++] = c;
        }
        _found.Clear();
        return count;
    }

    /// <summary>The nearest collider on the mask along a 2D ray of <paramref name="distance"/> (a ray starting inside a shape does not see it).</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers)
    {
        if (Faults.Refuses(this, "ray", Finite.Ok(origin) && Finite.Ok(direction) && !float.IsNaN(distance), (origin, direction, distance))) return default;
        var dir = direction.Normalized();
        if (dir == Vector2.Zero || !(distance > 0f)) return default;
        BeginQuery(layerMask, null);
        // The default distance is infinite, and infinity times a zero direction component would
        // give NaN for the ray's end.
        _rayLength = MathF.Min(distance, 1e6f);
        _rayOrigin = origin;
        _rayHit = default;
        var end = origin + dir * _rayLength;
        _sim.RayCast(_rayReport, origin.ToA(), end.ToA());
        var hit = _rayHit;
        _rayHit = default;
        return hit;
    }

    private float RayReport(Fixture f, nkast.Aether.Physics2D.Common.Vector2 point, nkast.Aether.Physics2D.Common.Vector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f; // not seen: carry on as if it were not there
        // Fixtures need not arrive nearest first. Each accepted hit replaces the last, and the
        // returned fraction shortens the ray, so the final one is nearest: with length 20, a hit
        // at 0.6 gives way to one at 0.25, distance 5.
        _rayHit = new RaycastHit2D
        {
            collider = c,
            point = point.ToV(),
            normal = normal.ToV(),
            fraction = fraction,
            distance = fraction * _rayLength,
        };
        return fraction; // keep looking, but only nearer than this
    }
}
