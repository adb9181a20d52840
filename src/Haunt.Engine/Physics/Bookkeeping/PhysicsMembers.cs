namespace Haunt.Engine;

/// <summary>
/// The part of a physics library a world's bookkeeping reaches: making and dropping the library's side of a body or
/// a collider. The world implements it; the bookkeeping never sees a library type.
/// </summary>
internal interface IPhysicsLibrary<TBody, TCollider>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
{
    /// <summary>
    /// Makes the library body for <paramref name="body"/> at its transform's pose (the body's settings follow); false
    /// when it cannot join (it stays out).
    /// </summary>
    bool MakeBody(TBody body);

    /// <summary>Drops the library body (its colliders have left it already).</summary>
    void DropBody(TBody body);

    /// <summary>
    /// Builds the collider's shape, on its <see cref="PhysicsCollider{TBody, TCollider}.attached"/> body, or on a static
    /// body of its own when it has none.
    /// </summary>
    void MakeShape(TCollider collider);

    /// <summary>
    /// Takes the collider's shape out of the world. The collider keeps it (and any static body of its own, empty), so
    /// that switching it on again rebuilds nothing when its size and place are unchanged.
    /// </summary>
    void DropShape(TCollider collider);

    /// <summary>Lets go of what a collider kept out of the world (it was destroyed).</summary>
    void ReleaseShape(TCollider collider);
}

/// <summary>
/// Who is in a physics world: its bodies and colliders, and those waiting to join or leave. Activation, enabling and
/// destruction only mark a member pending; <see cref="Flush"/> (at the start of each step and of each query) adds and
/// removes them, bodies first, so that colliders activated together with their body join it rather than the static
/// world. A collider belongs to the nearest body on its object or above it; when a body joins or leaves, the colliders
/// under it move to it or away from it. Nothing here allocates once the lists have grown.
/// </summary>
internal sealed class PhysicsMembers<TBody, TCollider>
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
{
    private readonly IPhysicsLibrary<TBody, TCollider> _library;
    private readonly PhysicsFaults _faults;
    private readonly List<TBody> _pendingBodies;
    private readonly List<TCollider> _pendingColliders;
    private readonly List<TCollider> _scratch = new(16);
    private int _nextColliderId;

    public PhysicsMembers(IPhysicsLibrary<TBody, TCollider> library, PhysicsFaults faults, int bodies, int colliders)
    {
        _library = library;
        _faults = faults;
        Bodies = new List<TBody>(bodies);
        Colliders = new List<TCollider>(colliders);
        _pendingBodies = new List<TBody>(Math.Max(8, bodies / 4));
        _pendingColliders = new List<TCollider>(Math.Max(16, colliders / 4));
    }

    /// <summary>The bodies in the world, in the order they joined.</summary>
    public List<TBody> Bodies { get; }

    /// <summary>The colliders in the world, in the order they joined.</summary>
    public List<TCollider> Colliders { get; }

    public void MarkPending(TCollider c)
    {
        if (c.pending) return;
        c.pending = true;
        _pendingColliders.Add(c);
    }

    public void MarkPending(TBody rb)
    {
        if (rb.pending) return;
        rb.pending = true;
        _pendingBodies.Add(rb);
    }

    /// <summary>Adds and removes what was activated, deactivated, enabled, disabled or destroyed since the last call.</summary>
    public void Flush()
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
            if (!c.registered && c.IsDestroyed && c.KeepsLibraryParts) _library.ReleaseShape(c);
        }
        _pendingColliders.Clear();
    }

    private static TBody? FindBody(TCollider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<TBody>();
            if (rb != null && rb.registered && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void AddBody(TBody rb)
    {
        if (!_library.MakeBody(rb)) return;
        rb.Joined();
        rb.registered = true;
        Bodies.Add(rb);
        // Colliders below it that were static, or belonged to a body higher up, now move with this one.
        Rehome(rb.GameObject);
    }

    private void RemoveBody(TBody rb)
    {
        for (var i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            RemoveCollider(c);
            MarkPending(c);
        }
        rb.colliders.Clear();
        _library.DropBody(rb);
        rb.registered = false;
        Bodies.Remove(rb);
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

    private static void Collect(GameObject go, List<TCollider> into)
    {
        go.GetComponents(into);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    private void AddCollider(TCollider c, TBody? rb)
    {
        if (c.id == 0) c.id = ++_nextColliderId; // kept for life, so a collider moving between bodies keeps its pairs
        c.registered = true;
        c.attached = rb;
        rb?.colliders.Add(c);
        _library.MakeShape(c);
        Colliders.Add(c);
    }

    private void RemoveCollider(TCollider c)
    {
        _library.DropShape(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.MarkMassDirty();
        }
        c.attached = null;
        c.registered = false;
        c.seenTransformVersion = -1;
        Colliders.Remove(c);
    }

    /// <summary>
    /// Checks every body the library's step moved: one that came out non-finite has been put back where it was last
    /// whole (and is logged); one that keeps doing so is taken out of play at the next flush.
    /// </summary>
    public void SettleAfterStep()
    {
        var bodies = Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SettleAfterStep()) continue;
            if (rb.KeepsFailing)
            {
                _faults.Report(rb, "out of play", $"{rb} went non-finite {PhysicsBody<TBody, TCollider>.BadStepsBeforeRemoval} steps in a row; it is taken out of play");
                rb.outOfPlay = true;
                MarkPending(rb);
            }
            else
            {
                _faults.Report(rb, "put back", $"{rb} came out of the step non-finite; it was put back where it was last whole, at rest");
            }
        }
    }
}
