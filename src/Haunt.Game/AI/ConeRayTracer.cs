using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Casts the many short rays of one cone drawing against only the obstacles within the cone's reach.
/// One overlap query gathers them; each ray is then tested against those few boxes, balls and capsules
/// directly, instead of walking the whole level's tree once per ray. Ray costs therefore stay flat as
/// levels grow. When the gathered set could be incomplete (the buffer filled up) or holds a shape that is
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
    }

    private readonly Collider[] _found = new Collider[Capacity];
    private readonly Obstacle[] _obstacles = new Obstacle[Capacity];
    private int _count;

    /// <summary>
    /// Gathers the obstacles within <paramref name="reach"/> of <paramref name="origin"/>. False when the rays must
    /// go through the physics world instead.
    /// </summary>
    public bool Prepare(PhysicsWorld physics, Vector3 origin, float reach, int obstacleMask)
    {
        _count = 0;
        var n = physics.OverlapSphereNonAlloc(origin, reach, _found, obstacleMask);
        var usable = n < Capacity;
        for (var i = 0; i < n; i++)
        {
            if (usable) usable = Add(_found[i]);
            _found[i] = null!;
        }
        if (!usable) _count = 0;
        return usable;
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
                break;
            case SphereCollider sphere:
                o.kind = Kind.Sphere;
                o.centre = t.Position + Vector3.Transform(sphere.center * scale, rotation);
                o.radius = MathF.Abs(sphere.radius) * MathF.Max(MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MathF.Abs(scale.Z));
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
                break;
            }
            default:
                return false;
        }
        _count++;
        return true;
    }

    /// <summary>The nearest gathered obstacle along a unit <paramref name="direction"/>, within <paramref name="maxDistance"/>.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var o = ref _obstacles[i];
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
