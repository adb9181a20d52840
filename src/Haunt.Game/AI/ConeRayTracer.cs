using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Casts the many short rays of one cone drawing against only the obstacles within the cone's reach.
/// One broadphase query gathers them (their boxes near the cone; the rays test the shapes exactly); each ray
/// is then tested against those few boxes, balls and capsules directly, behind a cheap test against each
/// one's bounding ball, instead of walking the whole level's tree once per ray. Ray costs therefore stay flat
/// as levels grow, and the cost of all cones grows with their number alone. When the gathered set could be incomplete (the buffer filled up) or holds a shape that is
/// not a primitive, <see cref="Prepare"/> says so and the caller casts through the physics world as usual.
/// Never allocates.
/// </summary>
internal sealed class ConeRayTracer
{
    /// <summary>Obstacles one drawing can take into account before it falls back to world rays.</summary>
    public const int Capacity = 32;

    private enum Kind : byte { Box, Sphere, Capsule }

    private struct Obstacle
    {
        public Kind kind;
        public Vector3 centre;
        public Quaternion inverseRotation;
        public Vector3 halfExtents; // boxes
        public Vector3 axis;        // capsules: half the straight part, in the world
        public float radius;        // spheres and capsules
        public float boundRadius;   // a ball round the whole shape, about the centre: rays that miss it miss the shape
    }

    private readonly Collider[] _found = new Collider[Capacity];
    private readonly Obstacle[] _obstacles = new Obstacle[Capacity];
    private int _count;
    private Vector3 _origin;
    private float _reach;
    private Vector3 _forward;
    private float _halfAngle;

    /// <summary>
    /// Gathers the obstacles within <paramref name="reach"/> of <paramref name="origin"/>. False when the rays must
    /// go through the physics world instead. Without a <paramref name="neighbourhood"/> the physics world is asked
    /// every time; with one, its colliders are asked for again only when the cone has moved or a few drawings have
    /// passed (see <see cref="ConeNeighbourhood"/>), and each drawing reads their current places.
    /// </summary>
    /// <param name="forward">With <paramref name="halfAngleDegrees"/>, the cone the rays stay inside: obstacles wholly
    /// outside it (or beyond the reach) are left out, so the rays test only what they can meet.</param>
    public bool Prepare(PhysicsWorld physics, Vector3 origin, float reach, int obstacleMask, ConeNeighbourhood? neighbourhood = null,
        Vector3 forward = default, float halfAngleDegrees = 180f)
    {
        _count = 0;
        _origin = origin;
        _reach = reach;
        _forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.Zero;
        _halfAngle = halfAngleDegrees * (MathF.PI / 180f);
        if (neighbourhood == null)
        {
            var n = physics.QueryBroadphase(origin, reach, _found, obstacleMask);
            var usable = n < Capacity;
            for (var i = 0; i < n; i++)
            {
                if (usable) usable = Add(_found[i]);
                _found[i] = null!;
            }
            if (!usable) _count = 0;
            return usable;
        }
        var hood = neighbourhood;
        if (hood.NeedsGathering(physics, origin, reach, obstacleMask))
            hood.Gather(physics, origin, reach, obstacleMask);
        if (!hood.complete) return false;
        var colliders = hood.colliders;
        for (var i = 0; i < hood.count; i++)
        {
            var c = colliders[i];
            // Gone, switched off or moved to another layer since the gathering: not in the way any more.
            var go = c.GameObject;
            if (c.IsDestroyed || !c.Enabled || !go.ActiveInHierarchy || (obstacleMask & (1 << go.Layer)) == 0) continue;
            if (!Add(c))
            {
                _count = 0;
                return false;
            }
        }
        return true;
    }

    private bool Add(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var rotation = t.Rotation;
        ref var o = ref _obstacles[_count];
        switch (c)
        {
            case BoxCollider box:
                o.kind = Kind.Box;
                o.centre = t.Position + Vector3.Transform(box.center * scale, rotation);
                o.inverseRotation = Quaternion.Conjugate(rotation);
                o.halfExtents = Vector3.Abs(box.size * scale) * 0.5f;
                o.boundRadius = o.halfExtents.Length();
                break;
            case SphereCollider sphere:
                o.kind = Kind.Sphere;
                o.centre = t.Position + Vector3.Transform(sphere.center * scale, rotation);
                o.radius = MathF.Abs(sphere.radius) * MathF.Max(MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MathF.Abs(scale.Z));
                o.boundRadius = o.radius;
                break;
            case CapsuleCollider capsule:
            {
                Vector3 localAxis;
                float axisScale, sideScale;
                switch (capsule.direction)
                {
                    case 0:
                        localAxis = Vector3.UnitX;
                        axisScale = MathF.Abs(scale.X);
                        sideScale = MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                        break;
                    case 2:
                        localAxis = Vector3.UnitZ;
                        axisScale = MathF.Abs(scale.Z);
                        sideScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                        break;
                    default:
                        localAxis = Vector3.UnitY;
                        axisScale = MathF.Abs(scale.Y);
                        sideScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                        break;
                }
                o.kind = Kind.Capsule;
                o.centre = t.Position + Vector3.Transform(capsule.center * scale, rotation);
                o.radius = MathF.Abs(capsule.radius) * sideScale;
                var straight = MathF.Max(MathF.Abs(capsule.height) * axisScale - 2f * o.radius, 0f);
                o.axis = Vector3.Transform(localAxis, rotation) * (straight * 0.5f);
                o.boundRadius = o.axis.Length() + o.radius;
                break;
            }
            default:
                return false;
        }
        if (InReach(o.centre, o.boundRadius)) _count++;
        return true;
    }

    /// <summary>Whether a ball can meet a ray of this drawing: within the reach, and not wholly outside the cone.</summary>
    private bool InReach(Vector3 centre, float radius)
    {
        var to = centre - _origin;
        var d = to.Length();
        if (d <= radius) return true;
        if (d - radius > _reach) return false;
        if (_forward == Vector3.Zero || _halfAngle >= MathF.PI) return true;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / d, _forward), -1f, 1f));
        return angle - MathF.Asin(radius / d) <= _halfAngle + 1e-3f;
    }

    /// <summary>The nearest gathered obstacle along a unit <paramref name="direction"/>, within <paramref name="maxDistance"/>.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var o = ref _obstacles[i];
            if (Misses(origin, direction, o.centre, o.boundRadius, best)) continue;
            var t = o.kind switch
            {
                Kind.Box => RayBox(origin, direction, o),
                Kind.Sphere => RaySphere(origin - o.centre, direction, o.radius),
                _ => RayCapsule(origin, direction, o),
            };
            if (t < best) best = t;
        }
        distance = best;
        return best <= maxDistance;
    }

    /// <summary>
    /// True when the ray cannot touch the ball before <paramref name="nearest"/>: it passes beside it, or the ball lies
    /// wholly behind the origin or beyond the nearest hit so far. A ray starting inside the ball never misses.
    /// </summary>
    private static bool Misses(Vector3 origin, Vector3 direction, Vector3 centre, float radius, float nearest)
    {
        var toCentre = centre - origin;
        var along = Vector3.Dot(toCentre, direction);
        var r2 = radius * radius;
        var d2 = toCentre.LengthSquared();
        if (d2 <= r2) return false;
        if (along < 0f) return true;
        if (d2 - along * along > r2) return true;
        return along - radius > nearest;
    }

    // Slabs in the box's own frame; a ray that starts inside hits at 0, as the physics world's rays do.
    private static float RayBox(Vector3 origin, Vector3 direction, in Obstacle o)
    {
        var p = Vector3.Transform(origin - o.centre, o.inverseRotation);
        var d = Vector3.Transform(direction, o.inverseRotation);
        var h = o.halfExtents;
        var enter = 0f;
        var exit = float.PositiveInfinity;
        if (!Slab(p.X, d.X, h.X, ref enter, ref exit)) return float.PositiveInfinity;
        if (!Slab(p.Y, d.Y, h.Y, ref enter, ref exit)) return float.PositiveInfinity;
        if (!Slab(p.Z, d.Z, h.Z, ref enter, ref exit)) return float.PositiveInfinity;
        return enter;
    }

    private static bool Slab(float p, float d, float h, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-9f) return p >= -h && p <= h;
        var inv = 1f / d;
        var t0 = (-h - p) * inv;
        var t1 = (h - p) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    private static float RaySphere(Vector3 fromCentre, Vector3 direction, float radius)
    {
        var c = Vector3.Dot(fromCentre, fromCentre) - radius * radius;
        if (c <= 0f) return 0f;
        var b = Vector3.Dot(fromCentre, direction);
        if (b > 0f) return float.PositiveInfinity;
        var disc = b * b - c;
        if (disc < 0f) return float.PositiveInfinity;
        return -b - MathF.Sqrt(disc);
    }

    // The nearest hit on the straight part or either end ball.
    private static float RayCapsule(Vector3 origin, Vector3 direction, in Obstacle o)
    {
        var a = o.centre - o.axis;
        var b = o.centre + o.axis;
        var r = o.radius;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba < 1e-12f) return RaySphere(origin - o.centre, direction, r);
        // Inside: closest point on the segment within the radius.
        var along = MathX.Clamp(Vector3.Dot(origin - a, ba) / baba, 0f, 1f);
        if (Vector3.DistanceSquared(origin, a + ba * along) <= r * r) return 0f;

        var oa = origin - a;
        var bard = Vector3.Dot(ba, direction);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(direction, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var qa = baba - bard * bard;
        var qb = baba * rdoa - baoa * bard;
        var qc = baba * oaoa - baoa * baoa - r * r * baba;
        var best = float.PositiveInfinity;
        if (qa > 1e-12f)
        {
            var h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                var t = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba) best = t;
            }
        }
        var ta = RaySphere(origin - a, direction, r);
        var tb = RaySphere(origin - b, direction, r);
        if (ta < best) best = ta;
        if (tb < best) best = tb;
        return best;
    }
}

/// <summary>
/// The colliders near one cone, kept between its drawings: most cones stand still or walk slowly among walls that
/// never move, and asking the broadphase of the whole level again every drawing was most of a cone's cost in big
/// levels. The gathering reaches <see cref="Slack"/> further than the cone, so it stays complete while the cone
/// moves less than that; it is renewed then, when the cone's reach or mask changes, when colliders have joined or
/// left the physics world (a gate's bars switched on), and after <see cref="MaxAge"/> drawings, which bounds how long
/// a collider that slides in from further away goes unseen by the wedge: a few frames. Colliders that go away or move
/// are followed at once: each drawing reads them.
/// </summary>
internal sealed class ConeNeighbourhood
{
    public const float Slack = 1f;
    public const int MaxAge = 4;

    public readonly Collider[] colliders = new Collider[ConeRayTracer.Capacity];
    public int count = -1;
    public bool complete;
    private Vector3 _at;
    private float _reach;
    private int _mask;
    private int _age;
    private int _worldColliders;

    public bool NeedsGathering(PhysicsWorld physics, Vector3 origin, float reach, int mask) =>
        count < 0 || ++_age > MaxAge || mask != _mask || reach != _reach || Vector3.DistanceSquared(origin, _at) > Slack * Slack
        || physics.ColliderCount != _worldColliders;

    public void Gather(PhysicsWorld physics, Vector3 origin, float reach, int mask)
    {
        for (var i = 0; i < count; i++) colliders[i] = null!;
        count = physics.QueryBroadphase(origin, reach + Slack, colliders, mask);
        _worldColliders = physics.ColliderCount;
        complete = count < colliders.Length;
        _at = origin;
        _reach = reach;
        _mask = mask;
        _age = 0;
    }

    /// <summary>Forgets the gathering (the next drawing asks the physics world afresh).</summary>
    public void Forget()
    {
        for (var i = 0; i < Math.Max(count, 0); i++) colliders[i] = null!;
        count = -1;
    }
}
