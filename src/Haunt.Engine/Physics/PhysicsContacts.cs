using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haunt.Engine;

/// <summary>What a 3D contact event carries besides its pair: up to four points seen from A, the push, the speeds.</summary>
internal struct ContactDetail
{
    public int ContactCount;
    public ContactBuffer Points; // seen from A: normals point from B to A
    public Vector3 ImpulseOnA;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
}

/// <summary>
/// The 3D world's side of the contact rules (see <see cref="ContactBook{TBody, TCollider, TDetail}"/>): triggers come
/// from our own overlap pass over the library's tree after every step, solid contacts from the library's contact
/// manifolds.
/// </summary>
public sealed partial class PhysicsWorld : IContactLibrary<Rigidbody, Collider, ContactDetail>
{
    private readonly ContactBook<Rigidbody, Collider, ContactDetail> _contacts;
    private readonly List<Collider> _triggers = new(128);
    private readonly Collision _collision = new();

    // ----- triggers -----

    private void FindTriggerPairs()
    {
        _triggers.Clear();
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].isTrigger && colliders[i].shapes.Count > 0) _triggers.Add(colliders[i]);

        var tree = _sim.DynamicTree;
        for (var ti = 0; ti < _triggers.Count; ti++)
        {
            var trigger = _triggers[ti];
            if (!Finite.Ok(trigger.shapes[0].RigidBody.Position.ToV())) continue;
            var box = trigger.shapes[0].WorldBoundingBox;
            for (var s = 1; s < trigger.shapes.Count; s++) JBoundingBox.CreateMerged(box, trigger.shapes[s].WorldBoundingBox, out box);
            _candidates.Clear();
            tree.Query(_candidates, box);
            for (var ci = 0; ci < _candidates.Count; ci++)
            {
                var proxy = _candidates[ci];
                var other = ShapeOwner.Of(proxy);
                if (other == null || !_contacts.NeedsTest(trigger, other, _matrix, out var key)) continue;
                var shape = (RigidBodyShape)proxy;
                // A body lost to NaN has a box that overlaps everything and a shape the overlap test calls touching.
                if (!Finite.Ok(shape.RigidBody.Position.ToV())) continue;
                if (Overlaps(trigger, shape)) _contacts.TriggerOverlaps(key, trigger, other);
            }
        }
        _candidates.Clear();
        _contacts.EndTriggerSweep();
    }

    private static bool Overlaps(Collider trigger, RigidBodyShape other)
    {
        var ob = other.WorldBoundingBox;
        var otherBody = other.RigidBody;
        var oOri = otherBody.Orientation;
        var oPos = otherBody.Position;
        var shapes = trigger.shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (JBoundingBox.Disjoint(s.WorldBoundingBox, ob)) continue;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(s, other, body.Orientation, oOri, body.Position, oPos)) return true;
        }
        return false;
    }

    // ----- solid contacts -----

    private void FindCollisionPairs()
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            foreach (var arbiter in body.Contacts)
            {
                // An arbiter between two of our bodies shows up on both: take it once, from its first body.
                if (!ReferenceEquals(arbiter.Body1, body) && arbiter.Body1.Tag is Rigidbody) continue;
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                var c1 = OwnerOfShape(data.Key.Key1);
                var c2 = OwnerOfShape(data.Key.Key2);
                if (c1 == null || c2 == null) continue;
                RecordContact(c1, c2, arbiter, ref data);
            }
        }
        _contacts.EndCollisionSweep();
    }

    private static Vector3 VelocityOf(Rigidbody? rb) => rb?.body is { } b ? b.Velocity.ToV() : Vector3.Zero;

    private void RecordContact(Collider c1, Collider c2, Arbiter arbiter, ref ContactData data)
    {
        ref var e = ref _contacts.Touching(c1, c2, out var first);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e)) return;
        if (first)
        {
            e.Detail.VelocityA = VelocityOf(e.BodyA);
            e.Detail.VelocityB = VelocityOf(e.BodyB);
        }
        // Further pieces of the same pair (a mesh's triangles) add their points to the event made by the first.
        // The event is seen from its A; the library's normal points from its first body to its second.
        ref var d = ref e.Detail;
        var aIsFirst = ReferenceEquals(e.A, c1);
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        // The low four bits are the points still intact after the step, the next four those the solver used in it: a
        // body stopped just short of a wall (a speculative contact) leaves only the second kind, and it did touch.
        var used = (data.UsageMask | (data.UsageMask >> 4)) & 0xFu;
        for (var k = 0; k < 4 && d.ContactCount < Collision.MaxContacts; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref data, k);
            var onFirst = (p1 + c.RelativePosition1).ToV();
            var onSecond = (p2 + c.RelativePosition2).ToV();
            var n = c.Normal.ToV();
            var normalForA = aIsFirst ? -n : n;
            var separation = Vector3.Dot(onSecond - onFirst, n);
            d.Points[d.ContactCount++] = new ContactPoint((onFirst + onSecond) * 0.5f, normalForA, separation, e.A, e.B);
            d.ImpulseOnA += normalForA * c.Impulse;
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    // ----- what the contact bookkeeping asks of this library -----

    bool IContactLibrary<Rigidbody, Collider, ContactDetail>.IsAwake(Rigidbody body) => body.body!.IsActive;

    void IContactLibrary<Rigidbody, Collider, ContactDetail>.DescribeEnd(ref ContactEvent<Rigidbody, Collider, ContactDetail> e)
    {
        e.Detail.VelocityA = VelocityOf(e.BodyA);
        e.Detail.VelocityB = VelocityOf(e.BodyB);
    }

    object IContactLibrary<Rigidbody, Collider, ContactDetail>.Describe(ref ContactEvent<Rigidbody, Collider, ContactDetail> e, bool towardsA)
    {
        var self = towardsA ? e.A : e.B;
        var other = towardsA ? e.B : e.A;
        ref var d = ref e.Detail;
        var c = _collision;
        c.Collider = other;
        c.ThisCollider = self;
        c.Rigidbody = towardsA ? e.BodyB : e.BodyA;
        c.ContactCount = d.ContactCount;
        for (var k = 0; k < d.ContactCount; k++)
        {
            var p = d.Points[k];
            c.contacts[k] = towardsA ? p : new ContactPoint(p.Point, -p.Normal, p.Separation, self, other);
        }
        c.Impulse = towardsA ? d.ImpulseOnA : -d.ImpulseOnA;
        c.RelativeVelocity = towardsA ? d.VelocityB - d.VelocityA : d.VelocityA - d.VelocityB;
        return c;
    }

    void IContactLibrary<Rigidbody, Collider, ContactDetail>.Forget()
    {
        var c = _collision;
        c.contacts = default;
        c.Collider = null!;
        c.ThisCollider = null!;
        c.Rigidbody = null;
    }
}
