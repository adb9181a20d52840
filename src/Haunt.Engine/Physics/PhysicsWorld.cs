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
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable, IPhysicsLibrary<Rigidbody, Collider>, IPhysicsStepper
{
    private readonly GameWorld _world;
    private readonly World _sim;
    private readonly List<Rigidbody> _bodies;
    private readonly List<Collider> _colliders;
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(256);
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly PhysicsStepCycle<Rigidbody, Collider, ContactDetail> _cycle;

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
        Members = new PhysicsMembers<Rigidbody, Collider>(this, Faults, bodies: 64, colliders: 256);
        _bodies = Members.Bodies;
        _colliders = Members.Colliders;
        _contacts = new ContactBook<Rigidbody, Collider, ContactDetail>(this, ContactKinds.Of3D, pairs: 256, events: 64);
        _cycle = new PhysicsStepCycle<Rigidbody, Collider, ContactDetail>(world, this, Members, _contacts, Faults, "Physics");
        _rayPre = RayPreFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    public int Order => FrameOrder.Physics;

    /// <summary>Where the boundary with the library reports what it refused or repaired.</summary>
    internal PhysicsFaults Faults { get; }

    /// <summary>Who is in this world, and who is waiting to join or leave.</summary>
    internal PhysicsMembers<Rigidbody, Collider> Members { get; }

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
        get { Members.Flush(); return _bodies.Count; }
    }

    public int ColliderCount
    {
        get { Members.Flush(); return _colliders.Count; }
    }

    internal World Simulation => _sim;

    // ----- the frame -----

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the frame loop calls this; tests may too).</summary>
    public void Step(float dt) => _cycle.Run(dt);

    void IPhysicsStepper.BeforeSimulation(float dt)
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt);
        SyncColliders();
    }

    void IPhysicsStepper.Simulate(float dt) => _sim.Step(dt, false);

    object IPhysicsStepper.Culprit()
    {
        foreach (var rb in _bodies)
        {
            ref var d = ref rb.body!.Data;
            if (!Finite.Ok(d.Position.ToV()) || !Finite.Ok(d.Velocity.ToV()) || !Finite.Ok(d.AngularVelocity.ToV())) return rb;
        }
        return this;
    }

    void IPhysicsStepper.SyncColliders() => SyncColliders();

    void IPhysicsStepper.FindTriggers() => FindTriggerPairs();

    void IPhysicsStepper.FindTouches() => FindCollisionPairs();

    /// <summary>
    /// Brings the simulation in line with transforms moved since the last step (queries do this themselves).
    /// Cheap when nothing moved.
    /// </summary>
    public void SyncTransforms() => _cycle.SyncTransforms();

    // ----- the library's side of joining and leaving (the bookkeeping is in Members) -----

    bool IPhysicsLibrary<Rigidbody, Collider>.MakeBody(Rigidbody rb)
    {
        var t = rb.Transform;
        if (!Finite.Ok(t.Position) || !Finite.Ok(t.Rotation))
        {
            Faults.Refused(rb, "starting pose", (t.Position, t.Rotation));
            return false; // left out until it is activated again somewhere sensible
        }
        var b = _sim.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f); // drag is ours, applied per step as the game expects
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.body = b;
        return true;
    }

    void IPhysicsLibrary<Rigidbody, Collider>.DropBody(Rigidbody rb)
    {
        _sim.Remove(rb.body!);
        rb.body = null;
    }

    void IPhysicsLibrary<Rigidbody, Collider>.MakeShape(Collider c)
    {
        if (c.attached == null)
        {
            // A collider switched off keeps its static body (shapeless, out of every query) for the next time.
            c.ownBody ??= MakeStaticBody(c);
        }
        else if (c.ownBody != null)
        {
            _sim.Remove(c.ownBody); // static before, it now moves with a body
            c.ownBody = null;
        }
        if (!RejoinKeptShapes(c)) BuildShapes(c);
    }

    private RigidBody MakeStaticBody(Collider c)
    {
        var b = _sim.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        var t = c.Transform;
        // A non-finite placement starts at the origin; building the shape refuses it and leaves it shapeless.
        b.Position = Finite.Ok(t.Position) ? t.Position.ToJ() : JVector.Zero;
        b.Orientation = Finite.Ok(t.Rotation) ? t.Rotation.ToJ() : JQuaternion.Identity;
        return b;
    }

    /// <summary>
    /// Puts back the shapes the collider kept when it left, if they still fit its size and its place on the body it
    /// joins (a weapon's volume switched on for every shot): no new library objects. False when it must be built anew.
    /// </summary>
    private bool RejoinKeptShapes(Collider c)
    {
        if (c.shapes.Count == 0) return false;
        var t = c.Transform;
        RelativePose(c, out var offset, out var rotation);
        var fits = !c.refused && !c.GeometryChanged() && SameScale(t.LossyScale, c.builtScale) && Near(offset, c.builtOffset) &&
                   Near(rotation, c.builtRotation) && (c.ownBody == null || (Finite.Ok(t.Position) && Finite.Ok(t.Rotation)));
        if (!fits)
        {
            c.shapes.Clear();
            return false;
        }
        var body = c.ownBody ?? c.attached!.body!;
        if (c.ownBody != null)
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        foreach (var s in c.shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
        c.seenTransformVersion = t.Version;
        c.attached?.MarkMassDirty();
        return true;
    }

    void IPhysicsLibrary<Rigidbody, Collider>.DropShape(Collider c)
    {
        // The shapes leave the library's tree but stay with the collider, ready for it to rejoin.
        var body = c.ownBody ?? c.attached?.body;
        foreach (var s in c.shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (body != null) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (body == null) c.shapes.Clear();
    }

    void IPhysicsLibrary<Rigidbody, Collider>.ReleaseShape(Collider c)
    {
        c.shapes.Clear();
        if (c.ownBody != null) _sim.Remove(c.ownBody);
        c.ownBody = null;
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
