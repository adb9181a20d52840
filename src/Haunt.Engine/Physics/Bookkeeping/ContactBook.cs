using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haunt.Engine;

/// <summary>Two colliders found touching, and since which step: the colliders and their bodies as they were then.</summary>
internal struct PhysicsPair<TBody, TCollider>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
{
    public TCollider A;
    public TCollider B;
    public TBody? BodyA;
    public TBody? BodyB;
    public int Stamp;
}

/// <summary>One callback to deliver after the step: its kind, the pair, and what the library adds (contact points...).</summary>
internal struct ContactEvent<TBody, TCollider, TDetail>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
    where TDetail : struct
{
    public ContactCallback Kind;
    public TCollider A;
    public TCollider B;
    public TBody? BodyA;
    public TBody? BodyB;
    public TDetail Detail;
}

/// <summary>The callbacks of one world: the 3D ones or the 2D ones.</summary>
internal readonly record struct ContactKinds(
    ContactCallback TriggerEnter, ContactCallback TriggerStay, ContactCallback TriggerExit,
    ContactCallback CollisionEnter, ContactCallback CollisionStay, ContactCallback CollisionExit)
{
    public static readonly ContactKinds Of3D = new(
        ContactCallback.TriggerEnter, ContactCallback.TriggerStay, ContactCallback.TriggerExit,
        ContactCallback.CollisionEnter, ContactCallback.CollisionStay, ContactCallback.CollisionExit);

    public static readonly ContactKinds Of2D = new(
        ContactCallback.TriggerEnter2D, ContactCallback.TriggerStay2D, ContactCallback.TriggerExit2D,
        ContactCallback.CollisionEnter2D, ContactCallback.CollisionStay2D, ContactCallback.CollisionExit2D);

    public bool IsTrigger(ContactCallback kind) => kind == TriggerEnter || kind == TriggerStay || kind == TriggerExit;
}

/// <summary>What the contact bookkeeping asks of a world's library: whether a body is awake, and the collision a side hears.</summary>
internal interface IContactLibrary<TBody, TCollider, TDetail>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
    where TDetail : struct
{
    /// <summary>Whether the library has the (registered) body awake.</summary>
    bool IsAwake(TBody body);

    /// <summary>Fills what the end of a touch reports (the 3D world: the bodies' velocities at that moment).</summary>
    void DescribeEnd(ref ContactEvent<TBody, TCollider, TDetail> e);

    /// <summary>The world's reused collision object, filled as the side <paramref name="towardsA"/> sees the event.</summary>
    object Describe(ref ContactEvent<TBody, TCollider, TDetail> e, bool towardsA);

    /// <summary>Empties the reused collision object after its callbacks, so it holds on to nothing.</summary>
    void Forget();
}

/// <summary>
/// Which pairs report, and when, in either world. Triggers come from the world's own overlap pass after every step,
/// because neither library tests pairs in which no body is dynamic: a kinematic character walking into a static
/// volume must still report. Solid contacts come from the library's contacts.
/// <list type="bullet">
/// <item>A pair reports only if at least one of its colliders belongs to a rigid body (static against static never
/// reports), the two are not on the same body, and the layer matrix lets their layers collide.</item>
/// <item>Enter comes in the step in which the overlap (or touch) is first found, Stay in each following step while it
/// lasts, Exit in the first step it is gone. A collider that is disabled, deactivated or destroyed ends its pairs:
/// the other side gets Exit in the next step; the side that left gets nothing.</item>
/// <item>Stay stops while every body of the pair sleeps; the pair does not end.</item>
/// <item>Both sides are told: behaviours on the collider's object and, if different, on its body's object.</item>
/// </list>
/// Events are settled during the step and delivered after it, so callbacks may destroy, move or add anything.
/// Nothing here allocates once the tables have grown.
/// </summary>
internal sealed class ContactBook<TBody, TCollider, TDetail>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
    where TDetail : struct
{
    private readonly IContactLibrary<TBody, TCollider, TDetail> _library;
    private readonly ContactKinds _kinds;
    private readonly Dictionary<long, PhysicsPair<TBody, TCollider>> _triggerPairs;
    private readonly Dictionary<long, PhysicsPair<TBody, TCollider>> _collisionPairs;
    private readonly Dictionary<long, int> _eventOfPair = new(64);
    private ContactEvent<TBody, TCollider, TDetail>[] _events;
    private int _eventCount;
    private int _stamp;

    public ContactBook(IContactLibrary<TBody, TCollider, TDetail> library, ContactKinds kinds, int pairs, int events)
    {
        _library = library;
        _kinds = kinds;
        _triggerPairs = new Dictionary<long, PhysicsPair<TBody, TCollider>>(pairs);
        _collisionPairs = new Dictionary<long, PhysicsPair<TBody, TCollider>>(pairs);
        _events = new ContactEvent<TBody, TCollider, TDetail>[events];
    }

    /// <summary>A new step: what is found from now on is found in it.</summary>
    public void BeginStep() => _stamp++;

    private static long PairKey(TCollider a, TCollider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private ref ContactEvent<TBody, TCollider, TDetail> AddEvent(ContactCallback kind, in PhysicsPair<TBody, TCollider> pair)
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

    private bool Asleep(TBody? a, TBody? b)
    {
        // Static sides do not count; a pair with one awake body keeps reporting.
        var anyBody = false;
        if (a is { registered: true })
        {
            anyBody = true;
            if (_library.IsAwake(a)) return false;
        }
        if (b is { registered: true })
        {
            anyBody = true;
            if (_library.IsAwake(b)) return false;
        }
        return anyBody;
    }

    // ----- triggers -----

    /// <summary>
    /// True when a trigger and a collider it may overlap can pair at all and were not already found through another
    /// piece of either in this step: only then is their overlap worth testing.
    /// </summary>
    public bool NeedsTest(TCollider trigger, TCollider other, LayerCollisionMatrix matrix, out long key)
    {
        key = 0;
        if (ReferenceEquals(other, trigger)) return false;
        // Two triggers meet once, from the side with the smaller id.
        if (other.isTrigger && other.id < trigger.id) return false;
        if (trigger.attached == null && other.attached == null) return false;
        if (trigger.attached != null && ReferenceEquals(trigger.attached, other.attached)) return false;
        if (!matrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer)) return false;
        key = PairKey(trigger, other);
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        return Unsafe.IsNullRef(ref known) || known.Stamp != _stamp;
    }

    /// <summary>The trigger and the other collider overlap in this step (their overlap was tested after <see cref="NeedsTest"/>).</summary>
    public void TriggerOverlaps(long key, TCollider trigger, TCollider other)
    {
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        if (!Unsafe.IsNullRef(ref known))
        {
            known.Stamp = _stamp;
            if (!Asleep(known.BodyA, known.BodyB)) AddEvent(_kinds.TriggerStay, known);
            return;
        }
        var pair = new PhysicsPair<TBody, TCollider> { A = trigger, B = other, BodyA = trigger.attached, BodyB = other.attached, Stamp = _stamp };
        _triggerPairs.Add(key, pair);
        AddEvent(_kinds.TriggerEnter, pair);
    }

    /// <summary>Ends the trigger pairs this step did not find again.</summary>
    public void EndTriggerSweep()
    {
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == _stamp) continue;
            AddEvent(_kinds.TriggerExit, pair);
            _triggerPairs.Remove(key);
        }
    }

    // ----- solid contacts -----

    /// <summary>
    /// Two solid colliders touch in this step: the event for the pair, made on its first piece (<paramref name="first"/>)
    /// and the same one for further pieces (a mesh's triangles), or a null reference when the pair sleeps and says nothing.
    /// </summary>
    public ref ContactEvent<TBody, TCollider, TDetail> Touching(TCollider a, TCollider b, out bool first)
    {
        first = false;
        var key = PairKey(a, b);
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_collisionPairs, key);
        if (!Unsafe.IsNullRef(ref known) && known.Stamp == _stamp)
        {
            if (!_eventOfPair.TryGetValue(key, out var index)) return ref Unsafe.NullRef<ContactEvent<TBody, TCollider, TDetail>>();
            return ref _events[index];
        }
        ContactCallback kind;
        PhysicsPair<TBody, TCollider> pair;
        if (Unsafe.IsNullRef(ref known))
        {
            pair = new PhysicsPair<TBody, TCollider> { A = a, B = b, BodyA = a.attached, BodyB = b.attached, Stamp = _stamp };
            _collisionPairs.Add(key, pair);
            kind = _kinds.CollisionEnter;
        }
        else
        {
            known.Stamp = _stamp;
            pair = known;
            if (Asleep(pair.BodyA, pair.BodyB)) return ref Unsafe.NullRef<ContactEvent<TBody, TCollider, TDetail>>();
            kind = _kinds.CollisionStay;
        }
        var made = _eventCount;
        AddEvent(kind, pair);
        _eventOfPair[key] = made;
        first = true;
        return ref _events[made];
    }

    /// <summary>Ends the touches this step did not find again.</summary>
    public void EndCollisionSweep()
    {
        _eventOfPair.Clear();
        foreach (var (key, pair) in _collisionPairs)
        {
            if (pair.Stamp == _stamp) continue;
            ref var e = ref AddEvent(_kinds.CollisionExit, pair);
            _library.DescribeEnd(ref e);
            _collisionPairs.Remove(key);
        }
    }

    // ----- delivery -----

    /// <summary>Delivers the events of the step, in the order they were found, to both sides.</summary>
    public void Dispatch()
    {
        var n = _eventCount;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _events[i];
            if (_kinds.IsTrigger(e.Kind))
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

    private void DeliverTrigger(ContactCallback kind, TCollider self, TBody? body, TCollider other)
    {
        var go = self.GameObject;
        if (!CanReceive(go) || (self.IsDestroyed && kind != _kinds.TriggerExit)) return;
        if (!self.registered) return; // the side that left hears nothing
        Send(go, kind, other);
        if (body != null && !ReferenceEquals(body.GameObject, go) && CanReceive(body.GameObject)) Send(body.GameObject, kind, other);
    }

    private void DeliverCollision(ref ContactEvent<TBody, TCollider, TDetail> e, bool towardsA)
    {
        var self = towardsA ? e.A : e.B;
        var body = towardsA ? e.BodyA : e.BodyB;
        var go = self.GameObject;
        if (!CanReceive(go) || !self.registered) return;
        var collision = _library.Describe(ref e, towardsA);
        Send(go, e.Kind, collision);
        if (body != null && !ReferenceEquals(body.GameObject, go) && CanReceive(body.GameObject)) Send(body.GameObject, e.Kind, collision);
        _library.Forget();
    }

    private static void Send(GameObject go, ContactCallback kind, object arg)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.awoken && !b.faulted && b.Listens(kind)) b.InvokeContact(kind, arg);
    }
}
