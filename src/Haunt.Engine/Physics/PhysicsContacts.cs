using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haunt.Engine;

/// <summary>
/// Which pairs report, and when. Triggers come from our own overlap pass after every step, because the library
/// never tests pairs in which no body is dynamic: a kinematic character walking into a static volume must still
/// report. Solid contacts come from the library's contact manifolds.
/// <list type="bullet">
/// <item>A pair reports only if at least one of its colliders belongs to a rigid body (static against static never
/// reports), the two are not on the same body, and the layer matrix lets their layers collide.</item>
/// <item>Enter comes in the step in which the overlap (or touch) is first found, Stay in each following step while it
/// lasts, Exit in the first step it is gone. A collider that is disabled, deactivated or destroyed ends its pairs:
/// the other side gets Exit in the next step; the side that left gets nothing.</item>
/// <item>Stay stops while every body of the pair sleeps; the pair does not end.</item>
/// <item>Both sides are told: behaviours on the collider's object and, if different, on its body's object.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct PairState
    {
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public int Stamp;
    }

    private struct ContactEvent
    {
        public ContactCallback Kind;
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public int ContactCount;
        public ContactBuffer Points; // seen from A: normals point from B to A
        public Vector3 ImpulseOnA;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    private readonly Dictionary<long, PairState> _triggerPairs = new(256);
    private readonly Dictionary<long, PairState> _collisionPairs = new(256);
    private readonly Dictionary<long, int> _eventOfPair = new(64);
    private readonly List<Collider> _triggers = new(128);
    private ContactEvent[] _events = new ContactEvent[64];
    private int _eventCount;
    private int _stamp;
    private readonly Collision _collision = new();

    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private ref ContactEvent AddEvent(ContactCallback kind, in PairState pair)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e = default;
        e.Kind = kind;
        e.A = pair.A;
        e.B = pair.B;
        e.BodyA = pair.BodyA;
        e.BodyB = pair.BodyB;
        return ref e;
    }

    private static bool Asleep(Rigidbody? a, Rigidbody? b)
    {
        // Static sides do not count; a pair with one awake body keeps reporting.
        var anyBody = false;
        if (a?.body is { } ba)
        {
            anyBody = true;
            if (ba.IsActive) return false;
        }
        if (b?.body is { } bb)
        {
            anyBody = true;
            if (bb.IsActive) return false;
        }
        return anyBody;
    }

    // ----- triggers -----

    private void FindTriggerPairs()
    {
        _stamp++;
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
                if (other == null || ReferenceEquals(other, trigger)) continue;
                // Two triggers meet once, from the side with the smaller id.
                if (other.isTrigger && other.id < trigger.id) continue;
                if (trigger.attached == null && other.attached == null) continue;
                if (trigger.attached != null && ReferenceEquals(trigger.attached, other.attached)) continue;
                if (!_matrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer)) continue;
                var key = PairKey(trigger, other);
                ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                var exists = !Unsafe.IsNullRef(ref known);
                if (exists && known.Stamp == _stamp) continue; // already found through another piece
                var shape = (RigidBodyShape)proxy;
                // A body lost to NaN has a box that overlaps everything and a shape the overlap test calls touching.
                if (!Finite.Ok(shape.RigidBody.Position.ToV())) continue;
                if (!Overlaps(trigger, shape)) continue;
                if (exists)
                {
                    known.Stamp = _stamp;
                    if (!Asleep(known.BodyA, known.BodyB)) AddEvent(ContactCallback.TriggerStay, known);
                }
                else
                {
                    var pair = new PairState { A = trigger, B = other, BodyA = trigger.attached, BodyB = other.attached, Stamp = _stamp };
                    _triggerPairs.Add(key, pair);
                    AddEvent(ContactCallback.TriggerEnter, pair);
                }
            }
        }
        _candidates.Clear();

        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == _stamp) continue;
            AddEvent(ContactCallback.TriggerExit, pair);
            _triggerPairs.Remove(key);
        }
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
        _eventOfPair.Clear();

        foreach (var (key, pair) in _collisionPairs)
        {
            if (pair.Stamp == _stamp) continue;
            ref var e = ref AddEvent(ContactCallback.CollisionExit, pair);
            e.VelocityA = VelocityOf(pair.BodyA);
            e.VelocityB = VelocityOf(pair.BodyB);
            _collisionPairs.Remove(key);
        }
    }

    private static Vector3 VelocityOf(Rigidbody? rb) => rb?.body is { } b ? b.Velocity.ToV() : Vector3.Zero;

    private void RecordContact(Collider c1, Collider c2, Arbiter arbiter, ref ContactData data)
    {
        var key = PairKey(c1, c2);
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_collisionPairs, key);
        int eventIndex;
        if (!Unsafe.IsNullRef(ref known) && known.Stamp == _stamp)
        {
            // Another piece of the same pair (a mesh's triangles): add its points to the event already made.
            if (!_eventOfPair.TryGetValue(key, out eventIndex)) return;
        }
        else
        {
            ContactCallback kind;
            PairState pair;
            if (Unsafe.IsNullRef(ref known))
            {
                pair = new PairState { A = c1, B = c2, BodyA = c1.attached, BodyB = c2.attached, Stamp = _stamp };
                _collisionPairs.Add(key, pair);
                kind = ContactCallback.CollisionEnter;
            }
            else
            {
                known.Stamp = _stamp;
                pair = known;
                if (Asleep(pair.BodyA, pair.BodyB)) return;
                kind = ContactCallback.CollisionStay;
            }
            eventIndex = _eventCount;
            ref var made = ref AddEvent(kind, pair);
            made.VelocityA = VelocityOf(pair.BodyA);
            made.VelocityB = VelocityOf(pair.BodyB);
            _eventOfPair[key] = eventIndex;
        }

        ref var e = ref _events[eventIndex];
        // The event is seen from its A; the library's normal points from its first body to its second.
        var aIsFirst = ReferenceEquals(e.A, c1);
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        // The low four bits are the points still intact after the step, the next four those the solver used in it: a
        // body stopped just short of a wall (a speculative contact) leaves only the second kind, and it did touch.
        var used = (data.UsageMask | (data.UsageMask >> 4)) & 0xFu;
        for (var k = 0; k < 4 && e.ContactCount < Collision.MaxContacts; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref data, k);
            var onFirst = (p1 + c.RelativePosition1).ToV();
            var onSecond = (p2 + c.RelativePosition2).ToV();
            var n = c.Normal.ToV();
            var normalForA = aIsFirst ? -n : n;
            var separation = Vector3.Dot(onSecond - onFirst, n);
            e.Points[e.ContactCount++] = new ContactPoint((onFirst + onSecond) * 0.5f, normalForA, separation, e.A, e.B);
            e.ImpulseOnA += normalForA * c.Impulse;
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

    // ----- delivery -----

    private void DispatchEvents()
    {
        // Callbacks may step nothing, but they may destroy, move or add anything: the events were settled first.
        var n = _eventCount;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _events[i];
            if (e.Kind is ContactCallback.TriggerEnter or ContactCallback.TriggerStay or ContactCallback.TriggerExit)
            {
                DeliverTrigger(e.Kind, e.A, e.BodyA, e.B);
                DeliverTrigger(e.Kind, e.B, e.BodyB, e.A);
            }
            else
            {
                DeliverCollision(ref e, towardsA: true);
                DeliverCollision(ref e, towardsA: false);
            }
        }
        for (var i = 0; i < n; i++) _events[i] = default;
        _eventCount = 0;
    }

    private static bool CanReceive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private static void DeliverTrigger(ContactCallback kind, Collider self, Rigidbody? body, Collider other)
    {
        var go = self.GameObject;
        if (!CanReceive(go) || (self.IsDestroyed && kind != ContactCallback.TriggerExit)) return;
        if (!self.registered) return; // the side that left hears nothing
        SendTrigger(go, kind, other);
        if (body != null && !ReferenceEquals(body.GameObject, go) && CanReceive(body.GameObject)) SendTrigger(body.GameObject, kind, other);
    }

    private static void SendTrigger(GameObject go, ContactCallback kind, Collider other)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.awoken && !b.faulted && b.Listens(kind)) b.InvokeContact(kind, other);
    }

    private void DeliverCollision(ref ContactEvent e, bool towardsA)
    {
        var self = towardsA ? e.A : e.B;
        var other = towardsA ? e.B : e.A;
        var body = towardsA ? e.BodyA : e.BodyB;
        var go = self.GameObject;
        if (!CanReceive(go) || !self.registered) return;
        var c = _collision;
        c.Collider = other;
        c.ThisCollider = self;
        c.Rigidbody = towardsA ? e.BodyB : e.BodyA;
        c.ContactCount = e.ContactCount;
        for (var k = 0; k < e.ContactCount; k++)
        {
            var p = e.Points[k];
            c.contacts[k] = towardsA ? p : new ContactPoint(p.Point, -p.Normal, p.Separation, self, other);
        }
        c.Impulse = towardsA ? e.ImpulseOnA : -e.ImpulseOnA;
        c.RelativeVelocity = towardsA ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB;
        SendCollision(go, e.Kind, c);
        if (body != null && !ReferenceEquals(body.GameObject, go) && CanReceive(body.GameObject)) SendCollision(body.GameObject, e.Kind, c);
        c.contacts = default;
        c.Collider = null!;
        c.ThisCollider = null!;
        c.Rigidbody = null;
    }

    private static void SendCollision(GameObject go, ContactCallback kind, Collision c)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.awoken && !b.faulted && b.Listens(kind)) b.InvokeContact(kind, c);
    }
}
