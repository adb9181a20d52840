using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

/// <summary>What a 2D contact event carries besides its pair: the normal seen from A, up to two points, the speeds.</summary>
internal struct ContactDetail2D
{
    public Vector2 NormalForA;
    public int PointCount;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
}

/// <summary>
/// The 2D world's side of the contact rules (see <see cref="ContactBook{TBody, TCollider, TDetail}"/>): triggers come
/// from our own overlap pass after every step, solid contacts from the library's touching contacts.
/// </summary>
public sealed partial class PhysicsWorld2D : IContactLibrary<Rigidbody2D, Collider2D, ContactDetail2D>
{
    private readonly ContactBook<Rigidbody2D, Collider2D, ContactDetail2D> _contacts;
    private readonly Collision2D _collision = new();

    private void FindTriggerPairs()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.isTrigger || trigger.fixture == null) continue;
            if (!Finite.Ok(trigger.fixture.Body.Position.ToV())) continue;
            // The box from the shape where its body is now: the fixture's own stored box is not moved along with a
            // static body set to a new place, so a trigger that follows its transform (a scrolling goal) would look
            // for company where it started.
            trigger.fixture.Body.GetTransform(out var xf);
            trigger.fixture.Shape.ComputeAABB(out var box, ref xf, 0);
            _found.Clear();
            _sim.QueryAABB(_collect, ref box);
            for (var k = 0; k < _found.Count; k++)
            {
                if (_found[k].Tag is not Collider2D other || !_contacts.NeedsTest(trigger, other, _matrix, out var key)) continue;
                if (!Finite.Ok(_found[k].Body.Position.ToV())) continue; // a body lost to NaN touches nothing
                if (Overlap(trigger.fixture, _found[k])) _contacts.TriggerOverlaps(key, trigger, other);
            }
        }
        _found.Clear();
        _contacts.EndTriggerSweep();
    }

    private static bool Overlap(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out var ta);
        b.Body.GetTransform(out var tb);
        return nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a.Shape, 0, b.Shape, 0, ref ta, ref tb);
    }

    private void FindCollisionPairs()
    {
        var head = _sim.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            if (a.isTrigger || b.isTrigger) continue;
            ref var e = ref _contacts.Touching(a, b, out var first);
            // One report a pair a step: the first touching contact found speaks for it.
            if (!first) continue;
            ref var d = ref e.Detail;
            c.GetWorldManifold(out var normal, out var points);
            // The library's normal points from A to B; ours, seen from A, points from B to A.
            d.NormalForA = -normal.ToV();
            d.PointCount = Math.Min(c.Manifold.PointCount, 2);
            if (d.PointCount > 0) d.P0 = points[0].ToV();
            if (d.PointCount > 1) d.P1 = points[1].ToV();
            d.VelocityA = a.attached?.body?.LinearVelocity.ToV() ?? Vector2.Zero;
            d.VelocityB = b.attached?.body?.LinearVelocity.ToV() ?? Vector2.Zero;
        }
        _contacts.EndCollisionSweep();
    }

    private bool SolidPair(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (ca.isTrigger || cb.isTrigger) return false; // triggers are ours
        return _matrix.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    // ----- what the contact bookkeeping asks of this library -----

    bool IContactLibrary<Rigidbody2D, Collider2D, ContactDetail2D>.IsAwake(Rigidbody2D body) => body.body!.Awake;

    void IContactLibrary<Rigidbody2D, Collider2D, ContactDetail2D>.DescribeEnd(ref ContactEvent<Rigidbody2D, Collider2D, ContactDetail2D> e)
    {
        // An ended 2D touch says only who it was between.
    }

    object IContactLibrary<Rigidbody2D, Collider2D, ContactDetail2D>.Describe(ref ContactEvent<Rigidbody2D, Collider2D, ContactDetail2D> e, bool towardsA)
    {
        ref var d = ref e.Detail;
        var c = _collision;
        c.Collider = towardsA ? e.B : e.A;
        c.OtherCollider = towardsA ? e.A : e.B;
        c.Rigidbody = towardsA ? e.BodyB : e.BodyA;
        c.Normal = towardsA ? d.NormalForA : -d.NormalForA;
        c.ContactCount = d.PointCount;
        c.point0 = d.P0;
        c.point1 = d.P1;
        c.RelativeVelocity = towardsA ? d.VelocityB - d.VelocityA : d.VelocityA - d.VelocityB;
        return c;
    }

    void IContactLibrary<Rigidbody2D, Collider2D, ContactDetail2D>.Forget()
    {
        var c = _collision;
        c.Collider = null!;
        c.OtherCollider = null!;
        c.Rigidbody = null;
    }
}
