using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haunt.Engine;

public sealed partial class GameWorld
{
    /// <summary>The 3D physics of this world: bodies, colliders, contact callbacks and queries.</summary>
    public PhysicsWorld Physics => System(static w => new PhysicsWorld(w));

    /// <summary>Counts every change of any transform, so physics can tell cheaply whether it must re-read them.</summary>
    internal int transformEpoch;
}

/// <summary>
/// The 3D physics of a world. It steps once per fixed step after the behaviours' FixedUpdate (order 100):
/// kinematic and static bodies first take their transforms, the simulation runs single-threaded and
/// deterministic, dynamic bodies write their pose back, and then the trigger and collision callbacks run.
/// Queries see every transform as it is now, including moves made since the last step.
/// Everything here runs on the world's thread; nothing is safe to call from another thread.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    private readonly GameWorld _world;
    private readonly World _sim;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _pendingBodies = new(16);
    private readonly List<Collider> _pendingColliders = new(64);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(256);
    private readonly LayerCollisionMatrix _matrix = new();
    private int _nextColliderId;
    private int _syncedEpoch = -1;
    private bool _stepping;
    private bool _dispatching;

    internal PhysicsWorld(GameWorld world)
    {
        _world = world;
        _sim = new World
        {
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = new SolidPairFilter(this),
        };
        _sim.Gravity = new JVector(0f, -9.81f, 0f);
        Faults = new PhysicsFaults(world, "physics");
        _rayPre = RayPreFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    public int Order => FrameOrder.Physics;

    /// <summary>Where the boundary with the library reports what it refused or repaired.</summary>
    internal PhysicsFaults Faults { get; }

    /// <summary>Gravity for dynamic bodies, world units per second squared.</summary>
    public Vector3 gravity
    {
        get => _sim.Gravity.ToV();
        set
        {
            if (Finite.Ok(value)) _sim.Gravity = value.ToJ();
            else Faults.Refused(this, "gravity", value);
        }
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (they do by default).</summary>
    public bool queriesHitTriggers = true;

    /// <summary>The layer mask that queries use when none is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    /// <summary>Which layers collide with which (both for contacts and for trigger reports).</summary>
    public LayerCollisionMatrix CollisionMatrix => _matrix;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _matrix.Set(layer1, layer2, !ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !_matrix.Collides(layer1, layer2);

    /// <summary>Bodies and colliders currently in the simulation (for tools and tests).</summary>
    public int BodyCount
    {
        get { FlushPending(); return _bodies.Count; }
    }

    public int ColliderCount
    {
        get { FlushPending(); return _colliders.Count; }
    }

    internal World Simulation => _sim;

    // ----- the frame -----

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the frame loop calls this; tests may too).</summary>
    public void Step(float dt)
    {
        if (_stepping || _dispatching) throw new InvalidOperationException("Physics cannot step from inside its own step or callbacks.");
        _stepping = true;
        try
        {
            FlushPending();
            var bodies = _bodies;
            for (var i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt);
            SyncColliders();
            SimulateGuarded(dt);
            for (var i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
            // Our own write-back moved transforms; the bodies already agree with them.
            SyncColliders();
            _syncedEpoch = _world.transformEpoch;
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
            DispatchEvents();
        }
        finally
        {
            _dispatching = false;
        }
    }

    /// <summary>
    /// Runs the library's step and checks every body it moved. A body that came out non-finite is put back where the
    /// step found it; one that keeps doing so is taken out of play. An exception from inside the library is logged
    /// (once, with the bodies it left broken) and the frame goes on: what it broke is repaired the same way.
    /// </summary>
    private void SimulateGuarded(float dt)
    {
        try
        {
            _sim.Step(dt, false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            var culprit = FirstNonFiniteBody();
            Faults.Report(culprit ?? (object)this, "step exception " + ex.GetType().Name,
                $"the step threw{(culprit != null ? $" at {culprit}" : "")}: {ex}");
        }
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.SettleAfterStep()) continue;
            if (rb.KeepsFailing)
            {
                Faults.Report(rb, "out of play", $"{rb} went non-finite {Rigidbody.BadStepsBeforeRemoval} steps in a row; it is taken out of play");
                rb.outOfPlay = true;
                MarkPending(rb);
            }
            else
            {
                Faults.Report(rb, "put back", $"{rb} came out of the step non-finite; it was put back where the step found it, at rest");
            }
        }
    }

    private Rigidbody? FirstNonFiniteBody()
    {
        foreach (var rb in _bodies)
        {
            ref var d = ref rb.body!.Data;
            if (!Finite.Ok(d.Position.ToV()) || !Finite.Ok(d.Velocity.ToV()) || !Finite.Ok(d.AngularVelocity.ToV())) return rb;
        }
        return null;
    }

    /// <summary>
    /// Brings the simulation in line with transforms moved since the last step (queries do this themselves).
    /// Cheap when nothing moved.
    /// </summary>
    public void SyncTransforms()
    {
        FlushPending();
        if (_syncedEpoch == _world.transformEpoch) return;
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.writtenTransformVersion) continue;
            var b = rb.body!;
            if (Finite.Ok(t.Position) && Finite.Ok(t.Rotation))
            {
                b.Position = t.Position.ToJ();
                b.Orientation = t.Rotation.ToJ();
                rb.writtenTransformVersion = t.Version;
            }
            // Otherwise the step refuses it and puts the transform back where the body is.
        }
        SyncColliders();
        _syncedEpoch = _world.transformEpoch;
    }

    // ----- joining and leaving -----

    internal void MarkPending(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        _pendingColliders.Add(c);
    }

    internal void MarkPending(Rigidbody rb)
    {
        if (rb.pending) return;
        rb.pending = true;
        _pendingBodies.Add(rb);
    }

    /// <summary>Adds and removes what was activated, deactivated, enabled, disabled or destroyed since the last call.</summary>
    internal void FlushPending()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        // Bodies first, so that colliders activated together with their body join it rather than the static world.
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

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.registered && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void AddBody(Rigidbody rb)
    {
        if (!Finite.Ok(rb.Transform.Position) || !Finite.Ok(rb.Transform.Rotation))
        {
            Faults.Refused(rb, "starting pose", (rb.Transform.Position, rb.Transform.Rotation));
            return; // left out until it is activated again somewhere sensible
        }
        var b = _sim.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f); // drag is ours, applied per step as the game expects
        var t = rb.Transform;
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.body = b;
        rb.registered = true;
        rb.Placed(t.Position, t.Rotation);
        rb.writtenTransformVersion = t.Version;
        rb.ResetAppliedSettings();
        rb.ApplySettings();
        _bodies.Add(rb);
        // Colliders below it that were static, or belonged to a body higher up, now move with this one.
        RehomeColliders(rb.GameObject);
    }

    private void RemoveBody(Rigidbody rb)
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
        if (!rb.GameObject.IsDestroyed && rb.GameObject.ActiveInHierarchy) RehomeColliders(rb.GameObject);
    }

    private void RehomeColliders(GameObject root)
    {
        _scratchColliders.Clear();
        CollectColliders(root, _scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.registered || c.ShouldBeInWorld) MarkPending(c);
        _scratchColliders.Clear();
    }

    private static void CollectColliders(GameObject go, List<Collider> into)
    {
        go.GetComponents(into);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectColliders(t.GetChild(i).GameObject, into);
    }

    private void AddCollider(Collider c, Rigidbody? rb)
    {
        if (c.id == 0) c.id = ++_nextColliderId; // kept for life, so a collider moving between bodies keeps its pairs
        c.registered = true;
        c.attached = rb;
        if (rb == null)
        {
            var b = _sim.CreateRigidBody();
            b.Tag = c;
            b.MotionType = MotionType.Static;
            var t = c.Transform;
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
            c.ownBody = b;
        }
        else
        {
            rb.colliders.Add(c);
        }
        BuildShapes(c);
        _colliders.Add(c);
    }

    private void RemoveCollider(Collider c)
    {
        var body = c.ownBody ?? c.attached?.body;
        foreach (var s in c.shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (c.ownBody == null && body != null) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        if (c.ownBody != null) _sim.Remove(c.ownBody);
        c.ownBody = null;
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            c.attached.MarkMassDirty();
        }
        c.attached = null;
        c.registered = false;
        c.seenTransformVersion = -1;
        _colliders.Remove(c);
    }

    // ----- shapes following their transforms -----

    private void SyncColliders()
    {
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (t.Version == c.seenTransformVersion && !c.GeometryChanged()) continue;
            c.seenTransformVersion = t.Version;
            if (c.ownBody != null)
            {
                if (!SameScale(t.LossyScale, c.builtScale) || c.GeometryChanged() || c.refused)
                {
                    BuildShapes(c);
                }
                else if (Finite.Ok(t.Position) && Finite.Ok(t.Rotation))
                {
                    c.ownBody.Position = t.Position.ToJ();
                    c.ownBody.Orientation = t.Rotation.ToJ();
                }
                else
                {
                    Faults.Refused(c, "transform pose", (t.Position, t.Rotation));
                }
                continue;
            }
            RelativePose(c, out var offset, out var rotation);
            if (!SameScale(t.LossyScale, c.builtScale) || c.GeometryChanged() || c.refused || !Near(offset, c.builtOffset) || !Near(rotation, c.builtRotation))
                BuildShapes(c);
        }
    }

    private static bool SameScale(Vector3 a, Vector3 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Z.Equals(b.Z);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>Where a collider sits in its body's frame.</summary>
    private static void RelativePose(Collider c, out Vector3 offset, out Quaternion rotation)
    {
        var rb = c.attached;
        if (rb == null || rb.GameObject == c.GameObject)
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var ct = c.Transform;
        offset = Vector3.Transform(ct.Position - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    private void BuildShapes(Collider c)
    {
        var body = c.ownBody ?? c.attached!.body!;
        foreach (var s in c.shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        var t = c.Transform;
        RelativePose(c, out var offset, out var rotation);
        var scale = t.LossyScale;
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rotation;
        c.seenTransformVersion = t.Version;
        c.refused = !c.GeometryFinite() || !Finite.Ok(scale) || !Finite.Ok(offset) || !Finite.Ok(rotation) ||
                    (c.ownBody != null && (!Finite.Ok(t.Position) || !Finite.Ok(t.Rotation)));
        if (c.refused)
        {
            // A volume made of NaN would poison the tree and every query that passes it: it stays out until it is sane.
            c.RememberGeometry();
            Faults.Refused(c, "size or placement", (scale, t.Position, t.Rotation));
            c.attached?.MarkMassDirty();
            return;
        }
        if (c.ownBody != null)
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        try
        {
            c.CreateShapes(scale, offset, rotation, c.shapes);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            c.shapes.Clear();
            _world.Log.Error($"Collider {c} could not be built: {ex.Message}");
        }
        foreach (var s in c.shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
        c.attached?.MarkMassDirty();
    }

    internal Collider? OwnerOfShape(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    // ----- solid contacts: the library filters pairs through us -----

    /// <summary>Drops library contacts for triggers and for layers that do not collide.</summary>
    private sealed class SolidPairFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public SolidPairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = ShapeOwner.Of(shapeA);
            var b = ShapeOwner.Of(shapeB);
            if (a == null || b == null) return true;
            if (a.isTrigger || b.isTrigger) return false;
            return _owner._matrix.Collides(a.GameObject.Layer, b.GameObject.Layer);
        }
    }

    public override string ToString() => "the 3D physics world";

    public void Dispose()
    {
        if (!_sim.IsDisposed) _sim.Dispose();
    }
}

/// <summary>Which pairs of the 32 layers collide; all of them do until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] _rows = new int[32];

    public LayerCollisionMatrix() => Array.Fill(_rows, -1);

    public bool Collides(int a, int b) => (_rows[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int MaskFor(int layer) => _rows[layer & 31];

    public void Set(int a, int b, bool collide)
    {
        if (a is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "A layer is 0..31.");
        if (b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "A layer is 0..31.");
        if (collide)
        {
            _rows[a] |= 1 << b;
            _rows[b] |= 1 << a;
        }
        else
        {
            _rows[a] &= ~(1 << b);
            _rows[b] &= ~(1 << a);
        }
    }

    public void Reset() => Array.Fill(_rows, -1);
}
