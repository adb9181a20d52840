using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// A body or a collider of one of the physics worlds (3D or 2D). It joins its world when its object becomes active
/// (and, for a collider, while it is enabled) and leaves when it is deactivated, disabled or destroyed; the world
/// sees the change at its next step or query, when it flushes what is pending (<see cref="PhysicsMembers{TBody, TCollider}"/>).
/// </summary>
public abstract class PhysicsMember : Component
{
    // ----- run-time state, owned by the world's bookkeeping -----
    internal bool registered;
    internal bool pending;

    /// <summary>Whether the member belongs in its world now (the flush brings the world in line with this).</summary>
    internal abstract bool ShouldBeInWorld { get; }

    /// <summary>Asks the world to look at this member again at its next flush.</summary>
    private protected abstract void MarkPending();

    internal sealed override void RefreshLifecycle() => MarkPending();

    /// <summary>Whether the member, out of its world, still keeps library parts for rejoining (they go when it is destroyed).</summary>
    internal virtual bool KeepsLibraryParts => false;

    internal sealed override void DestroyNow()
    {
        base.DestroyNow();
        if (registered || pending || KeepsLibraryParts) MarkPending();
    }
}

/// <summary>
/// What a rigid body of either world shares: the colliders that make up its shape, the transform version it last
/// wrote, and whether it has been taken out of play after going non-finite too often.
/// </summary>
public abstract class PhysicsBody<TBody, TCollider> : PhysicsMember
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
{
    // ----- run-time state, owned by the world -----
    internal readonly List<TCollider> colliders = new(2);
    internal int writtenTransformVersion = -1;

    /// <summary>Set when the body kept going non-finite: it leaves the simulation for good.</summary>
    internal bool outOfPlay;

    /// <summary>Steps in a row the body came out non-finite.</summary>
    private protected int badSteps;

    /// <summary>Steps in a row a body may come out of non-finite before it is taken out of play.</summary>
    internal const int BadStepsBeforeRemoval = 3;

    /// <summary>Where the body was last seen whole: a body the step breaks goes back there.</summary>
    private protected Vector3 lastWholePosition;
    private protected Quaternion lastWholeRotation = Quaternion.Identity;

    internal sealed override bool ShouldBeInWorld => !IsDestroyed && !outOfPlay && GameObject.ActiveInHierarchy;

    /// <summary>The bookkeeping of this body's world.</summary>
    private protected abstract PhysicsMembers<TBody, TCollider> Members { get; }

    private protected sealed override void MarkPending() => Members.MarkPending((TBody)this);

    /// <summary>
    /// Makes sure the body is in its world if it belongs there (asked before the lifecycle got to it, from a sibling's
    /// Awake: it joins now rather than drop the request); true when it is in the world.
    /// </summary>
    private protected bool JoinNow()
    {
        if (!IsAttached || GameObject.Scene == null) return false;
        var members = Members;
        if (!registered && ShouldBeInWorld) members.MarkPending((TBody)this);
        members.Flush();
        return registered;
    }

    /// <summary>The body's mass must be worked out again (a collider joined or left it).</summary>
    internal abstract void MarkMassDirty();

    /// <summary>Pushes changed settings to the library body; cheap when nothing changed.</summary>
    internal abstract void ApplySettings();

    /// <summary>A setting changed through its property: it takes effect at once, not at the next step.</summary>
    private protected void ApplySettingsNow()
    {
        if (JoinNow()) ApplySettings();
    }

    /// <summary>Where the boundary with the body's library reports what it refused.</summary>
    private protected abstract PhysicsFaults Faults { get; }

    /// <summary>
    /// The guard on every way in: false when <paramref name="finite"/> holds; otherwise the value is refused (logged once
    /// per body and kind, naming the body) and true is returned, so the caller leaves it as it was.
    /// </summary>
    private protected bool Refuses<T>(string what, bool finite, T value)
    {
        if (finite) return false;
        if (IsAttached) Faults.Refused(this, what, value);
        return true;
    }

    /// <summary>
    /// The library body was just made at the transform's pose: that is its first whole pose, the transform and the body
    /// agree, and every setting goes to the library afresh.
    /// </summary>
    internal void Joined()
    {
        var t = Transform;
        lastWholePosition = t.Position;
        lastWholeRotation = t.Rotation;
        badSteps = 0;
        writtenTransformVersion = t.Version;
        ApplyAllSettings();
    }

    /// <summary>Pushes every setting to a new library body, whatever was pushed to an earlier one.</summary>
    private protected abstract void ApplyAllSettings();

    /// <summary>Keeps a pose the body is in as its last whole one, unless it is not finite.</summary>
    private protected void RememberIfWhole(Vector3 position, Quaternion rotation)
    {
        if (!Finite.Ok(position) || !Finite.Ok(rotation)) return;
        lastWholePosition = position;
        lastWholeRotation = rotation;
    }

    /// <summary>
    /// The transform was moved since the body last wrote it: the body follows at once (a teleport, no sweep). A pose
    /// that is not finite is refused and the transform is put back where the body is.
    /// </summary>
    internal void TakeMovedTransform()
    {
        var t = Transform;
        if (t.Version == writtenTransformVersion) return;
        var p = t.Position;
        var r = t.Rotation;
        if (Finite.Ok(p) && Finite.Ok(r))
        {
            Teleport(p, r);
        }
        else
        {
            Refuses("transform pose", false, (p, r));
            PutTransformBack(t);
        }
        writtenTransformVersion = t.Version;
    }

    /// <summary>Places the library body at a (finite) pose.</summary>
    private protected abstract void Teleport(Vector3 position, Quaternion rotation);

    /// <summary>Writes the library body's pose to the transform.</summary>
    private protected abstract void PutTransformBack(Transform t);

    /// <summary>After the step: a body that moved in it writes its pose back to its transform.</summary>
    internal void AfterStep()
    {
        if (!MovedInStep) return;
        var t = Transform;
        PutTransformBack(t);
        writtenTransformVersion = t.Version;
        EndMove();
    }

    /// <summary>Whether the step moved the body: an awake dynamic body, or a kinematic one moved for this step.</summary>
    private protected abstract bool MovedInStep { get; }

    /// <summary>A kinematic body's move lasts one step: it stays put until it is moved again.</summary>
    private protected abstract void EndMove();

    /// <summary>
    /// Checks what the step made of the body; false when it came out non-finite (it has then been put back where it
    /// was last whole, at rest).
    /// </summary>
    internal abstract bool SettleAfterStep();

    /// <summary>True once the body has come out of too many steps in a row non-finite.</summary>
    internal bool KeepsFailing => badSteps >= BadStepsBeforeRemoval;
}

/// <summary>
/// What a collider of either world shares: the enabled switch, the trigger flag, the body it belongs to (the nearest
/// one on its object or above it; none for static geometry) and the state of its built shape.
/// </summary>
public abstract class PhysicsCollider<TBody, TCollider> : PhysicsMember
    where TBody : PhysicsBody<TBody, TCollider>
    where TCollider : PhysicsCollider<TBody, TCollider>
{
    private bool _enabled = true;

    /// <summary>A trigger reports overlaps (the trigger callbacks) and never pushes anything.</summary>
    public bool isTrigger;

    // ----- run-time state, owned by the world -----
    internal int id;
    internal TBody? attached;
    internal int seenTransformVersion = -1;

    /// <summary>Set while the shape could not be built from non-finite numbers; the collider then has no shape.</summary>
    internal bool refused;

    /// <summary>A disabled collider leaves its world (and ends its pairs) until it is enabled again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) RefreshLifecycle();
        }
    }

    /// <summary>Lower-case alias kept for data files and bindings ("enabled").</summary>
    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public TBody? attachedRigidbody
    {
        get
        {
            if (IsAttached && GameObject.Scene != null) Members.Flush();
            return attached;
        }
    }

    internal sealed override bool ShouldBeInWorld => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    /// <summary>The bookkeeping of this collider's world.</summary>
    private protected abstract PhysicsMembers<TBody, TCollider> Members { get; }

    private protected sealed override void MarkPending() => Members.MarkPending((TCollider)this);

    /// <summary>True when the settings that shape the volume differ from those it was built with.</summary>
    internal abstract bool GeometryChanged();

    /// <summary>False when a setting that shapes the volume is not a finite number: such a volume is not built.</summary>
    internal abstract bool GeometryFinite();

    /// <summary>Records the settings as built (also when they were refused, so they do not look changed again).</summary>
    internal abstract void RememberGeometry();
}
