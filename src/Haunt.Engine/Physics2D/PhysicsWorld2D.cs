using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Transform2 = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Haunt.Engine;

public sealed partial class GameWorld
{
    /// <summary>The 2D physics of this world (the XY plane): bodies, colliders, contact callbacks and queries.</summary>
    public PhysicsWorld2D Physics2D => System(static w => new PhysicsWorld2D(w));
}

/// <summary>
/// The 2D physics of a world. It steps in the fixed step right after the 3D physics (order 110) and follows the same
/// rules: kinematic and static bodies take their transforms, dynamic ones write theirs back, triggers come from our
/// own overlap pass (so a kinematic piece entering a static volume reports too) and solid contacts from the library.
/// A pair reports only when at least one side has a body; Enter in the first step, Stay while it lasts, Exit in the
/// first step it is gone or the other side left the world. Solid contacts need a dynamic body on one side.
/// </summary>
public sealed class PhysicsWorld2D : IWorldSystem, IDisposable
{
    private struct PairState
    {
        public Collider2D A;
        public Collider2D B;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public int Stamp;
    }

    private struct ContactEvent
    {
        public ContactCallback Kind;
        public Collider2D A;
        public Collider2D B;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public Vector2 NormalForA;
        public int PointCount;
        public Vector2 P0;
        public Vector2 P1;
        public Vector2 VelocityA;
        public Vector2 VelocityB;
    }

    private readonly GameWorld _world;
    private readonly AWorld _sim;
    private readonly List<Rigidbody2D> _bodies = new(16);
    private readonly List<Collider2D> _colliders = new(64);
    private readonly List<Rigidbody2D> _pendingBodies = new(8);
    private readonly List<Collider2D> _pendingColliders = new(16);
    private readonly List<Collider2D> _scratch = new(8);
    private readonly List<Fixture> _found = new(32);
    private readonly Dictionary<long, PairState> _triggerPairs = new(64);
    private readonly Dictionary<long, PairState> _collisionPairs = new(64);
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly QueryReportFixtureDelegate _collect;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly CircleShape _probe = new(1f, 1f);
    private readonly Collision2D _collision = new();
    private ContactEvent[] _events = new ContactEvent[32];
    private int _eventCount;
    private int _stamp;
    private int _nextId;
    private int _syncedEpoch = -1;
    private bool _stepping;
    private bool _dispatching;
    private Vector2 _gravity = new(0f, -9.81f);
    private int _queryMask;
    private bool _queryTriggers;
    private RaycastHit2D _rayHit;
    private Vector2 _rayOrigin;
    private float _rayLength;

    internal PhysicsWorld2D(GameWorld world)
    {
        _world = world;
        _sim = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
        // One thread, so runs repeat exactly.
        _sim.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _sim.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _sim.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _sim.ContactManager.ContactFilter = SolidPair;
        _collect = Collect;
        _rayReport = RayReport;
        Faults = new PhysicsFaults(world, "2D physics");
    }

    /// <summary>Where the boundary with the library reports what it refused or repaired.</summary>
    internal PhysicsFaults Faults { get; }

    public override string ToString() => "the 2D physics world";

    public int Order => FrameOrder.Physics2D;

    public Vector2 gravity
    {
        get => _gravity;
        set
        {
            if (Finite.Ok(value)) _gravity = value;
            else Faults.Refused(this, "gravity", value);
        }
    }

    /// <summary>Whether queries see triggers (they do by default).</summary>
    public bool queriesHitTriggers = true;

    public LayerCollisionMatrix CollisionMatrix => _matrix;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _matrix.Set(layer1, layer2, !ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !_matrix.Collides(layer1, layer2);

    public int ColliderCount
    {
        get { FlushPending(); return _colliders.Count; }
    }

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one 2D step (the frame loop calls this; tests may too).</summary>
    public void Step(float dt)
    {
        if (_stepping || _dispatching) throw new InvalidOperationException("2D physics cannot step from inside its own step or callbacks.");
        _stepping = true;
        try
        {
            FlushPending();
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt, _gravity);
            SyncColliders();
            SimulateGuarded(dt);
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
            SyncColliders();
            _syncedEpoch = _world.transformEpoch;
            _stamp++;
            FindTriggerPairs();
            FindCollisionPairs();
        }
        finally
        {
            _stepping = false;
        }
        _dispatching = true;
        try
        {
            Dispatch();
        }
        finally
        {
            _dispatching = false;
        }
    }

    /// <summary>
    /// Runs the library's step and checks every body: one that came out non-finite is put back where it was last
    /// whole, one that keeps doing so is taken out of play, and an exception from inside the library is logged once.
    /// </summary>
    private void SimulateGuarded(float dt)
    {
        try
        {
            _sim.Step(dt);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Faults.Report(this, "step exception " + ex.GetType().Name, $"the step threw: {ex}");
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.SettleAfterStep()) continue;
            if (rb.KeepsFailing)
            {
                Faults.Report(rb, "out of play", $"{rb} went non-finite {Rigidbody.BadStepsBeforeRemoval} steps in a row; it is taken out of play");
                rb.outOfPlay = true;
                MarkPending(rb);
            }
            else
            {
                Faults.Report(rb, "put back", $"{rb} came out of the step non-finite; it was put back where it was last whole, at rest");
            }
        }
    }

    /// <summary>Brings the 2D world in line with transforms moved since the last step (queries do this themselves).</summary>
    public void SyncTransforms()
    {
        FlushPending();
        if (_syncedEpoch == _world.transformEpoch) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.writtenTransformVersion) continue;
            var p = t.Position;
            var angle = AetherMath.AngleAboutZ(t.Rotation);
            if (!Finite.Ok(p) || !Finite.Ok(angle)) continue; // the step refuses it and puts the transform back
            rb.body!.SetTransform(new Vector2(p.X, p.Y).ToA(), angle);
            rb.writtenTransformVersion = t.Version;
        }
        SyncColliders();
        _syncedEpoch = _world.transformEpoch;
    }

    // ----- joining and leaving -----

    internal void MarkPending(Collider2D c)
    {
        if (c.pending) return;
        c.pending = true;
        _pendingColliders.Add(c);
    }

    internal void MarkPending(Rigidbody2D rb)
    {
        if (rb.pending) return;
        rb.pending = true;
        _pendingBodies.Add(rb);
    }

    internal void FlushPending()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.pending = false;
            var want = rb.ShouldBeInWorld;
            if (want && !rb.registered) AddBody(rb);
            else if (!want && rb.registered) RemoveBody(rb);
        }
        _pendingBodies.Clear();
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.pending = false;
            var want = c.ShouldBeInWorld;
            var target = want ? FindBody(c) : null;
            if (c.registered && (!want || target != c.attached)) RemoveCollider(c);
            if (want && !c.registered) AddCollider(c, target);
        }
        _pendingColliders.Clear();
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.registered && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void AddBody(Rigidbody2D rb)
    {
        var p = rb.Transform.Position;
        var angle = AetherMath.AngleAboutZ(rb.Transform.Rotation);
        if (!Finite.Ok(p) || !Finite.Ok(angle))
        {
            Faults.Refused(rb, "starting pose", (p, rb.Transform.Rotation));
            return; // left out until it is activated again somewhere sensible
        }
        var b = _sim.CreateBody(new Vector2(p.X, p.Y).ToA(), angle, BodyType.Dynamic);
        rb.Placed(new Vector2(p.X, p.Y), angle);
        b.Tag = rb;
        b.IgnoreGravity = true; // ours, scaled per body
        rb.body = b;
        rb.registered = true;
        rb.writtenTransformVersion = rb.Transform.Version;
        rb.ResetApplied();
        rb.ApplySettings();
        _bodies.Add(rb);
        Rehome(rb.GameObject);
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        for (var i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            RemoveCollider(c);
            MarkPending(c);
        }
        rb.colliders.Clear();
        _sim.Remove(rb.body!);
        rb.body = null;
        rb.registered = false;
        _bodies.Remove(rb);
        if (!rb.GameObject.IsDestroyed && rb.GameObject.ActiveInHierarchy) Rehome(rb.GameObject);
    }

    private void Rehome(GameObject root)
    {
        _scratch.Clear();
        Collect(root, _scratch);
        foreach (var c in _scratch)
            if (c.registered || c.ShouldBeInWorld) MarkPending(c);
        _scratch.Clear();
    }

    private static void Collect(GameObject go, List<Collider2D> into)
    {
        go.GetComponents(into);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    private void AddCollider(Collider2D c, Rigidbody2D? rb)
    {
        if (c.id == 0) c.id = ++_nextId;
        c.registered = true;
        c.attached = rb;
        if (rb == null)
        {
            var p = c.Transform.Position;
            var angle = AetherMath.AngleAboutZ(c.Transform.Rotation);
            // A non-finite placement starts at the origin; building the shape refuses it and leaves it shapeless.
            var at = Finite.Ok(p) ? new Vector2(p.X, p.Y) : Vector2.Zero;
            var b = _sim.CreateBody(at.ToA(), Finite.Ok(angle) ? angle : 0f, BodyType.Static);
            b.Tag = c;
            c.ownBody = b;
        }
        else
        {
            rb.colliders.Add(c);
        }
        Build(c);
        _colliders.Add(c);
    }

    private void RemoveCollider(Collider2D c)
    {
        if (c.fixture != null && c.ownBody == null) c.attached?.body?.Remove(c.fixture);
        c.fixture = null;
        if (c.ownBody != null) _sim.Remove(c.ownBody);
        c.ownBody = null;
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.massDirty = true;
        }
        c.attached = null;
        c.registered = false;
        c.seenTransformVersion = -1;
        _colliders.Remove(c);
    }

    private static Vector2 Scale2(Transform t) => new(t.LossyScale.X, t.LossyScale.Y);

    private static void RelativePose(Collider2D c, out Vector2 place, out float angle)
    {
        var rb = c.attached;
        if (rb == null || rb.GameObject == c.GameObject)
        {
            place = Vector2.Zero;
            angle = 0f;
            return;
        }
        var bt = rb.Transform;
        var ct = c.Transform;
        var bodyAngle = AetherMath.AngleAboutZ(bt.Rotation);
        var d = ct.Position - bt.Position;
        place = BoxCollider2D.Rotate(new Vector2(d.X, d.Y), -bodyAngle);
        angle = AetherMath.AngleAboutZ(ct.Rotation) - bodyAngle;
    }

    private void Build(Collider2D c)
    {
        var body = c.ownBody ?? c.attached!.body!;
        if (c.fixture != null) body.Remove(c.fixture);
        c.fixture = null;
        var t = c.Transform;
        RelativePose(c, out var place, out var angle);
        var scale = Scale2(t);
        c.builtScale = scale;
        c.builtOffset = place;
        c.builtAngle = angle;
        c.builtTrigger = c.isTrigger;
        c.seenTransformVersion = t.Version;
        var ownAngle = AetherMath.AngleAboutZ(t.Rotation);
        c.refused = !c.GeometryFinite() || !Finite.Ok(scale) || !Finite.Ok(place) || !Finite.Ok(angle) ||
                    (c.ownBody != null && (!Finite.Ok(t.Position) || !Finite.Ok(ownAngle)));
        if (c.refused)
        {
            // A shape made of NaN would poison the broad phase and every query that passes it: it stays out until sane.
            c.RememberGeometry();
            Faults.Refused(c, "size or placement", (scale, t.Position, t.Rotation));
            if (c.attached != null) c.attached.massDirty = true;
            return;
        }
        if (c.ownBody != null)
        {
            var p = t.Position;
            body.SetTransform(new Vector2(p.X, p.Y).ToA(), ownAngle);
        }
        var f = c.CreateFixture(body, scale, place, angle);
        f.Tag = c;
        f.IsSensor = c.isTrigger;
        c.fixture = f;
        c.attached?.ApplySettings();
        if (c.attached != null) c.attached.massDirty = true;
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            var changed = c.GeometryChanged() || c.builtTrigger != c.isTrigger || c.refused;
            if (t.Version == c.seenTransformVersion && !changed) continue;
            c.seenTransformVersion = t.Version;
            if (c.ownBody != null)
            {
                if (changed || !SameScale(Scale2(t), c.builtScale)) Build(c);
                else
                {
                    var p = t.Position;
                    var turn = AetherMath.AngleAboutZ(t.Rotation);
                    if (Finite.Ok(p) && Finite.Ok(turn)) c.ownBody.SetTransform(new Vector2(p.X, p.Y).ToA(), turn);
                    else Faults.Refused(c, "transform pose", (p, t.Rotation));
                }
                continue;
            }
            RelativePose(c, out var place, out var angle);
            if (changed || !SameScale(Scale2(t), c.builtScale) || !Finite.Ok(place) || Vector2.DistanceSquared(place, c.builtOffset) > 1e-10f || MathF.Abs(angle - c.builtAngle) > 1e-6f)
                Build(c);
        }
    }

    private static bool SameScale(Vector2 a, Vector2 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y);

    private bool SolidPair(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (ca.isTrigger || cb.isTrigger) return false; // triggers are ours
        return _matrix.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    // ----- pairs -----

    private static long PairKey(Collider2D a, Collider2D b) =>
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

    private static bool Asleep(Rigidbody2D? a, Rigidbody2D? b)
    {
        var any = false;
        if (a?.body is { } ba) { any = true; if (ba.Awake) return false; }
        if (b?.body is { } bb) { any = true; if (bb.Awake) return false; }
        return any;
    }

    private bool Collect(Fixture f)
    {
        _found.Add(f);
        return true;
    }

    private void FindTriggerPairs()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.isTrigger || trigger.fixture == null) continue;
            if (!Finite.Ok(trigger.fixture.Body.Position.ToV())) continue;
            trigger.fixture.GetAABB(out var box, 0);
            _found.Clear();
            _sim.QueryAABB(_collect, ref box);
            for (var k = 0; k < _found.Count; k++)
            {
                if (_found[k].Tag is not Collider2D other || ReferenceEquals(other, trigger)) continue;
                if (other.isTrigger && other.id < trigger.id) continue;
                if (!Finite.Ok(_found[k].Body.Position.ToV())) continue; // a body lost to NaN touches nothing
                if (trigger.attached == null && other.attached == null) continue;
                if (trigger.attached != null && ReferenceEquals(trigger.attached, other.attached)) continue;
                if (!_matrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer)) continue;
                var key = PairKey(trigger, other);
                ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                var exists = !Unsafe.IsNullRef(ref known);
                if (exists && known.Stamp == _stamp) continue;
                if (!Overlap(trigger.fixture, _found[k])) continue;
                if (exists)
                {
                    known.Stamp = _stamp;
                    if (!Asleep(known.BodyA, known.BodyB)) AddEvent(ContactCallback.TriggerStay2D, known);
                }
                else
                {
                    var pair = new PairState { A = trigger, B = other, BodyA = trigger.attached, BodyB = other.attached, Stamp = _stamp };
                    _triggerPairs.Add(key, pair);
                    AddEvent(ContactCallback.TriggerEnter2D, pair);
                }
            }
        }
        _found.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == _stamp) continue;
            AddEvent(ContactCallback.TriggerExit2D, pair);
            _triggerPairs.Remove(key);
        }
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
            var key = PairKey(a, b);
            ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_collisionPairs, key);
            ContactCallback kind;
            PairState pair;
            if (Unsafe.IsNullRef(ref known))
            {
                pair = new PairState { A = a, B = b, BodyA = a.attached, BodyB = b.attached, Stamp = _stamp };
                _collisionPairs.Add(key, pair);
                kind = ContactCallback.CollisionEnter2D;
            }
            else
            {
                if (known.Stamp == _stamp) continue;
                known.Stamp = _stamp;
                pair = known;
                if (Asleep(pair.BodyA, pair.BodyB)) continue;
                kind = ContactCallback.CollisionStay2D;
            }
            ref var e = ref AddEvent(kind, pair);
            c.GetWorldManifold(out var normal, out var points);
            // The library's normal points from A to B; ours, seen from A, points from B to A.
            e.NormalForA = -normal.ToV();
            e.PointCount = Math.Min(c.Manifold.PointCount, 2);
            if (e.PointCount > 0) e.P0 = points[0].ToV();
            if (e.PointCount > 1) e.P1 = points[1].ToV();
            e.VelocityA = a.attached?.body?.LinearVelocity.ToV() ?? Vector2.Zero;
            e.VelocityB = b.attached?.body?.LinearVelocity.ToV() ?? Vector2.Zero;
        }
        foreach (var (key, pair) in _collisionPairs)
        {
            if (pair.Stamp == _stamp) continue;
            AddEvent(ContactCallback.CollisionExit2D, pair);
            _collisionPairs.Remove(key);
        }
    }

    private void Dispatch()
    {
        var n = _eventCount;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _events[i];
            if (e.Kind is ContactCallback.TriggerEnter2D or ContactCallback.TriggerStay2D or ContactCallback.TriggerExit2D)
            {
                DeliverTrigger(e.Kind, e.A, e.BodyA, e.B);
                DeliverTrigger(e.Kind, e.B, e.BodyB, e.A);
            }
            else
            {
                DeliverCollision(ref e, true);
                DeliverCollision(ref e, false);
            }
        }
        for (var i = 0; i < n; i++) _events[i] = default;
        _eventCount = 0;
    }

    private static bool CanReceive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private static void DeliverTrigger(ContactCallback kind, Collider2D self, Rigidbody2D? body, Collider2D other)
    {
        var go = self.GameObject;
        if (!CanReceive(go) || !self.registered) return;
        Send(go, kind, other);
        if (body != null && !ReferenceEquals(body.GameObject, go) && CanReceive(body.GameObject)) Send(body.GameObject, kind, other);
    }

    private static void Send(GameObject go, ContactCallback kind, Collider2D other)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.awoken && !b.faulted && b.Listens(kind)) b.InvokeContact(kind, other);
    }

    private void DeliverCollision(ref ContactEvent e, bool towardsA)
    {
        var self = towardsA ? e.A : e.B;
        var go = self.GameObject;
        if (!CanReceive(go) || !self.registered) return;
        var c = _collision;
        c.Collider = towardsA ? e.B : e.A;
        c.OtherCollider = self;
        c.Rigidbody = towardsA ? e.BodyB : e.BodyA;
        c.Normal = towardsA ? e.NormalForA : -e.NormalForA;
        c.ContactCount = e.PointCount;
        c.point0 = e.P0;
        c.point1 = e.P1;
        c.RelativeVelocity = towardsA ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB;
        var body = towardsA ? e.BodyA : e.BodyB;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.awoken && !b.faulted && b.Listens(e.Kind)) b.InvokeContact(e.Kind, c);
        if (body != null && !ReferenceEquals(body.GameObject, go) && CanReceive(body.GameObject))
        {
            var more = body.GameObject.Components;
            for (var i = 0; i < more.Count; i++)
                if (more[i] is Behaviour b && !b.IsDestroyed && b.awoken && !b.faulted && b.Listens(e.Kind)) b.InvokeContact(e.Kind, c);
        }
        c.Collider = null!;
        c.OtherCollider = null!;
        c.Rigidbody = null;
    }

    // ----- queries -----

    private void BeginQuery(int mask, bool? triggers)
    {
        if (_stepping) throw new InvalidOperationException("2D queries cannot run while the 2D step is running.");
        SyncTransforms();
        _queryMask = mask;
        _queryTriggers = triggers ?? queriesHitTriggers;
    }

    private bool Accepts(Collider2D c) => (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.isTrigger);

    /// <summary>
    /// Fills <paramref name="results"/> with colliders on the mask that overlap a circle; returns how many, at most the
    /// buffer's length. Never allocates.
    /// </summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = PhysicsWorld.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Finite.Ok(point) || !Finite.Ok(radius))
        {
            Faults.Refused(this, "overlap circle", (point, radius));
            return 0;
        }
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, null);
        var r = MathF.Max(radius, 1e-4f);
        _probe.Radius = r;
        var box = new AABB(new Vector2(point.X - r, point.Y - r).ToA(), new Vector2(point.X + r, point.Y + r).ToA());
        _found.Clear();
        _sim.QueryAABB(_collect, ref box);
        var probeTransform = new Transform2(point.ToA(), 0f);
        var count = 0;
        for (var i = 0; i < _found.Count && count < results.Length; i++)
        {
            var f = _found[i];
            if (f.Tag is not Collider2D c || !Accepts(c)) continue;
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
        if (!Finite.Ok(origin) || !Finite.Ok(direction) || float.IsNaN(distance))
        {
            Faults.Refused(this, "ray", (origin, direction, distance));
            return default;
        }
        var dir = direction.Normalized();
        if (dir == Vector2.Zero || !(distance > 0f)) return default;
        BeginQuery(layerMask, null);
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

    public void Dispose() => _sim.Clear();
}

/// <summary>The 2D queries of the calling thread's world, for game code that has no world at hand.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D Current => GameWorld.RequireCurrent().Physics2D;

    public static Vector2 gravity
    {
        get => Current.gravity;
        set => Current.gravity = value;
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = PhysicsWorld.AllLayers) =>
        Current.OverlapCircleNonAlloc(point, radius, results, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers) =>
        Current.Raycast(origin, direction, distance, layerMask);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);
}
